/// <summary>An obscured scene bundle about to be opened.</summary>
public class VRCryptSceneBundleFile
{
    public NorvexVR.Caches.WsRemoteScene? remoteScene;
    public WsMediaFile? mediafiel;
    public string? cryptAPI;
}
