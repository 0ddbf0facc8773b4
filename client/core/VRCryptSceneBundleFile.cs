/// <summary>An obscured scene bundle about to be opened.</summary>
public class VRCryptSceneBundleFile
{
    // remoteScene: the cache database's scene row (NorvexVR.Caches.WsRemoteScene); lands with the local cache.
    public WsMediaFile? mediafiel;
    public string? cryptAPI;
}
