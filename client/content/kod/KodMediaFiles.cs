using NorvexVR.Engine;

namespace NorvexVR.KodFileSystem;

/// <summary>What the drive fetchers share: completing a file record and reporting a failed fetch.</summary>
internal static class KodMediaFiles
{
    /// <summary>
    /// Completes <paramref name="file"/> in place the way the script SDK's loaders do: a missing name comes
    /// from the address (after the last "/", query cut), a missing time becomes the empty text, and a
    /// missing sign becomes the MD5 of address, name and time.
    /// </summary>
    internal static void Complete(WsMediaFile file)
    {
        if (string.IsNullOrEmpty(file.mtime)) file.mtime = "";
        if (string.IsNullOrEmpty(file.name))
        {
            string url = file.url ?? "";
            int q = url.IndexOf('?');
            if (q >= 0) url = url[..q];
            file.name = url[(url.LastIndexOf('/') + 1)..];
        }
        if (string.IsNullOrEmpty(file.fileMd5)) file.fileMd5 = VRUtils.GetMD5(file.url + "_" + file.name + "_" + file.mtime);
    }

    /// <summary>The info line of a failed fetch; a cancelled one stays silent.</summary>
    internal static void ShowFailure(WsMediaFile file, string error)
    {
        if (error == "cancel") return;
        string line = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LanguageDataBase.GetLanguageString("VRController", "VROrderController_0"), file.name) + error;
        InfoController.Show(line, InfoColor.black, 3f);
    }
}
