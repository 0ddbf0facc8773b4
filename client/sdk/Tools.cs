using System.Text;

namespace QuenbySDK;

/// <summary>Small helpers for scripts and the SDK's file operations.</summary>
public static class Tools
{
    static Tools() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>The values of an enumeration as integers, ordered as unsigned numbers; null when <paramref name="enumType"/> is no enumeration.</summary>
    public static List<int>? EnumToList(Type enumType)
    {
        if (enumType is null || !enumType.IsEnum) return null;
        var list = new List<int>();
        foreach (var v in Enum.GetValuesAsUnderlyingType(enumType))
            list.Add(Convert.ToInt32(v));
        return list;
    }

    /// <summary>The bytes of <paramref name="value"/> in the encoding registered under <paramref name="name"/> (an unknown name throws).</summary>
    public static byte[] GetBytes(string value, string name) => Encoding.GetEncoding(name).GetBytes(value);

    /// <summary>
    /// Fills in a media-file record's missing <c>mtime</c> (empty), <c>name</c> (the last path item of the
    /// url without its query) and <c>fileMd5</c> (MD5 of url_name_mtime); filled fields stay as they are.
    /// </summary>
    public static void FormatMediaFileData(WsMediaFile mediafile)
    {
        var url = mediafile.url ?? "";
        if (string.IsNullOrEmpty(mediafile.mtime)) mediafile.mtime = "";
        if (string.IsNullOrEmpty(mediafile.name))
        {
            var path = url;
            int q = path.IndexOf('?');
            if (q >= 0) path = path[..q];
            mediafile.name = path[(path.LastIndexOf('/') + 1)..];
        }
        if (string.IsNullOrEmpty(mediafile.fileMd5))
            mediafile.fileMd5 = VRUtils.GetMD5(url + "_" + mediafile.name + "_" + mediafile.mtime);
    }
}
