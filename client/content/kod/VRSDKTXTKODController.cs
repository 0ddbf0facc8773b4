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
        KodMediaFiles.FetchToCache(file, announce: true, path => WebRequest.GetTxt("File://" + path, null, read =>
        {
            // A failed read ends here with a warning only, so listeners for KODGetTxtString
            // receive nothing for this request.
            if (read.Error is not null)
            {
                Debug.LogWarning("VRSDKTXTKODController: cannot read the cached text of " + file.name + ": " + read.Error);
                return;
            }
            MessageDispatcher.Post(nameof(VrDispMessageType.KODGetTxtString), this, read.txt, 0f);
        }));
    }
}
