using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;

/// <summary>Brings a drive PDF into the file cache and announces its local path as <c>KODGetPDFPath</c>.</summary>
public class VRSDKPDFKODController : Behaviour
{
    protected override void Start() =>
        MessageDispatcher.AddListener(nameof(VrDispMessageType.KODGetOnePDF), OnGetOnePDF, immediate: true);

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.KODGetOnePDF), OnGetOnePDF, immediate: true);

    void OnGetOnePDF(IMessage message)
    {
        if (message.Data is not WsMediaFile file) return;
        KodMediaFiles.Complete(file);
        string sign = file.fileMd5!;
        // The same file is already on its way.
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        LocalFileCache.GetLocalPath(file.url ?? "", file.name ?? "", sign, r =>
        {
            if (r.Error is not null) { KodMediaFiles.ShowFailure(file, r.Error); return; }
            if (file.isupdate || string.IsNullOrEmpty(r.localpath)) return;
            MessageDispatcher.Post(nameof(VrDispMessageType.KODGetPDFPath), this, r.localpath, 0f);
        }, null, true, false, false, false, 0);
    }
}
