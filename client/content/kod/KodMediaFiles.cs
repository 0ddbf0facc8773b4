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
    /// <summary>
    /// Completes the record and brings its file into the file cache, once per sign (a file already on its way is
    /// left to that transfer); <paramref name="cached"/> gets the local path of a file that is not an update.
    /// <paramref name="announce"/> shows the transfer on the info line and to the room.
    /// </summary>
    internal static void FetchToCache(WsMediaFile file, bool announce, Action<string> cached)
    {
        Complete(file);
        string sign = file.fileMd5!;
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        NorvexVR.Caches.LocalFileCache.GetLocalPath(file.url ?? "", file.name ?? "", sign, r =>
        {
            if (r.Error is not null) { ShowFailure(file, r.Error); return; }
            if (file.isupdate || string.IsNullOrEmpty(r.localpath)) return;
            cached(r.localpath);
        }, announce ? _ => { }
        : null, true, announce, announce, false, 0);
    }

    internal static void ShowFailure(WsMediaFile file, string error)
    {
        if (error == "cancel") return;
        string line = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LanguageDataBase.GetLanguageString("VRController", "VROrderController_0"), file.name) + error;
        InfoController.Show(line, InfoColor.black, 3f);
    }
}
