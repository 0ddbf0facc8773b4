using NorvexVR.Engine;

/// <summary>Asks the system to open a local scene file; a path outside the data and cache folders is refused with a log line.</summary>
public class GetPathToScene : MessageListenerAction
{
    public SharedString Path = new();
    public SharedString Sign = new();
    public SharedString SceneName = new();
    public SharedString IconUrl = new();
    public SharedString CryptAPI = new();

    public override void OnEnter()
    {
        if (LocalPathRoots.Inside(Path.Value) is not { } path)
        {
            LogWarning($"scene path '{Path.Value}' is outside the data and cache folders; not opened");
            return;
        }
        var scene = new WsSceneInfo
        {
            id = SceneName.Value, scene = path, name = SceneName.Value, version = Sign.Value,
            isremote = true, isupdate = false, icon = IconUrl.Value, iskod = true, cryptAPI = CryptAPI.Value,
        };
        MessageDispatcher.Post(VrDispMessageType.LoadLocalPathScene.ToString(), false, scene, 0f);
    }
}
