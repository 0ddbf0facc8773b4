namespace NorvexVR.Platform.Rtc;

/// <summary>The four entry points of the AI echo-cancellation plug-in library, each on one pointer-sized handle.</summary>
public interface IAiEchoPlugin
{
    /// <summary>True when the entry points come from the native library, false for the stand-in.</summary>
    bool IsNative { get; }
    IntPtr CreateSamplePlugin(IntPtr engineHandle);
    void DestroySamplePlugin(IntPtr plugin);
    bool EnablePlugin(IntPtr plugin);
    bool DisablePlugin(IntPtr plugin);
}
