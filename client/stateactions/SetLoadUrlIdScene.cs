using NorvexVR.Engine;

/// <summary>Asks for the scene of a server and id to be downloaded and opened.</summary>
public class SetLoadUrlIdScene : PostingAction
{
    public SharedString server = new();
    public SharedString id = new();
    public SharedBool isnowserver = new();
    public SharedBool update = new();

    public override void OnEnter()
    {
        Send(VrDispMessageType.DownloadURLIDScene, new URLIDSceneInfo { server = server.Value, id = id.Value, isnowserver = isnowserver.Value, update = update.Value });
        Finish();
    }
}
