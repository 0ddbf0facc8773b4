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
        if (message.Data is WsMediaFile file)
            KodMediaFiles.FetchToCache(file, announce: false,
                path => MessageDispatcher.Post(nameof(VrDispMessageType.KODGetPDFPath), this, path, 0f));
    }
}
