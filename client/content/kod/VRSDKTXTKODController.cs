using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using NorvexVR.Net;

/// <summary>Brings a drive text file into the file cache, reads it and announces its text as <c>KODGetTxtString</c>.</summary>
public class VRSDKTXTKODController : Behaviour
{
    protected override void Start() =>
        MessageDispatcher.AddListener(nameof(VrDispMessageType.KODGetOneTxt), OnGetOneTxt, immediate: true);

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.KODGetOneTxt), OnGetOneTxt, immediate: true);

    void OnGetOneTxt(IMessage message)
    {
        if (message.Data is not WsMediaFile file) return;
        KodMediaFiles.Complete(file);
        string sign = file.fileMd5!;
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        LocalFileCache.GetLocalPath(file.url ?? "", file.name ?? "", sign, r =>
        {
            if (r.Error is not null) { KodMediaFiles.ShowFailure(file, r.Error); return; }
            if (file.isupdate || string.IsNullOrEmpty(r.localpath)) return;
            WebRequest.GetTxt("File://" + r.localpath, null, read =>
            {
                if (read.Error is not null)
                {
                    Debug.LogWarning("VRSDKTXTKODController: cannot read the cached text of " + file.name + ": " + read.Error);
                    return;
                }
                MessageDispatcher.Post(nameof(VrDispMessageType.KODGetTxtString), this, read.txt, 0f);
            });
        }, _ => { }, true, true, true, false, 0);
    }
}
