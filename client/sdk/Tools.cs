using System.Text;
using NorvexVR.Engine;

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

    /// <summary>
    /// A texture from an ASTC file held in memory (16-byte header, then the blocks): null when the magic is
    /// wrong; a block size outside 4, 5, 6, 8 (any height), 10 and 12 is logged and read as 8x8. A missing
    /// array, one shorter than the header, or too few blocks for the size throws and makes no texture.
    /// </summary>
    public static Texture2D? ASTCByteToTexture(byte[] ASTCByte)
    {
        ArgumentNullException.ThrowIfNull(ASTCByte);
        if (ASTCByte.Length < 16)
            throw new ArgumentException($"An ASTC file has a 16-byte header; got {ASTCByte.Length} bytes.", nameof(ASTCByte));
        if (ASTCByte[0] != 0x13 || ASTCByte[1] != 0xAB || ASTCByte[2] != 0xA1 || ASTCByte[3] != 0x5C) return null;
        int bw = ASTCByte[4], bh = ASTCByte[5];
        TextureFormat format;
        if (bw == bh && bw is 4 or 5 or 6 or 10 or 12)
            format = bw switch
            {
                4 => TextureFormat.ASTC_4x4,
                5 => TextureFormat.ASTC_5x5,
                6 => TextureFormat.ASTC_6x6,
                10 => TextureFormat.ASTC_10x10,
                _ => TextureFormat.ASTC_12x12,
            };
        else
        {
            if (bw != 8) Debug.LogError(string.Format("unknown astc format: {0}x{1}", bw, bh));
            format = TextureFormat.ASTC_8x8;
        }
        int width = ASTCByte[7] + 256 * ASTCByte[8] + 65536 * ASTCByte[9];
        int height = ASTCByte[10] + 256 * ASTCByte[11] + 65536 * ASTCByte[12];
        // Checked before the texture is made, so a bad header cannot allocate a picture the data does not hold.
        format.TryGetAstcBlock(out int fw, out int fh);
        long need = AstcDecoder.DataSize(Math.Max(width, 1), Math.Max(height, 1), fw, fh);
        if (width <= 0 || height <= 0 || ASTCByte.Length - 16 < need)
            throw new ArgumentException($"ASTC data of {width}x{height} in {fw}x{fh} blocks needs {need} bytes after the header, got {ASTCByte.Length - 16}.", nameof(ASTCByte));
        var data = new byte[ASTCByte.Length - 16];
        Array.Copy(ASTCByte, 16, data, 0, data.Length);
        var texture = new Texture2D(width, height, format, false);
        texture.LoadRawTextureData(data);
        texture.Apply();
        return texture;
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
