namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Settings of other subsystems that the scene and instance domains read, set by those subsystems: the
/// publish settings' multi-instance flag and the cloud-render host's cache-scene state.
/// </summary>
public static class ScriptHostSwitches
{
    /// <summary>Several clients run on this machine: no domain starts or stops a debug listener.</summary>
    public static bool MultiInstance { get; set; }

    /// <summary>True while this cloud-render host shows a cache scene ahead of a viewer's login.</summary>
    public static Func<bool>? CloudRenderCacheScene { get; set; }

    internal static bool InCloudRenderCacheScene =>
        mStaticThings.I is { isCloudRender: true } && CloudRenderCacheScene?.Invoke() == true;
}
