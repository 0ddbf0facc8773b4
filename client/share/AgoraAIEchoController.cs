using Agora.Rtc;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;

/// <summary>
/// Switches the AI echo-cancellation plug-in on or off for the engine the service keeps. The plug-in is on
/// while <see cref="AIEchoCancelEngine"/> holds its handle; asking for the current state again does nothing.
/// </summary>
public static class AgoraAIEchoController
{
    public const string PluginLibName = AiEchoPlugin.LibraryName;

    /// <summary>The plug-in's handle; 0 while it is off.</summary>
    public static IntPtr AIEchoCancelEngine;

    public static IntPtr CreateSamplePlugin(IntPtr engineHandle) => AiEchoPlugin.Current.CreateSamplePlugin(engineHandle);

    public static void DestroySamplePlugin(IntPtr plugin) => AiEchoPlugin.Current.DestroySamplePlugin(plugin);

    public static bool EnablePlugin(IntPtr plugin) => AiEchoPlugin.Current.EnablePlugin(plugin);

    public static bool DisablePlugin(IntPtr plugin) => AiEchoPlugin.Current.DisablePlugin(plugin);

    public static void EnableAgoraAIEchoCancel(bool benable)
    {
        if (benable)
        {
            if (AIEchoCancelEngine != IntPtr.Zero) return;
            // the plug-in attaches to a live engine's handle; without one there is nothing to attach to
            if (RtcEngine.Instance is not { } engine || engine.GetNativeHandler() is var handle && handle == IntPtr.Zero)
            {
                Debug.LogError("Enable AgoraAIEchoCancel Plugin : no RTC engine");
                return;
            }
            AIEchoCancelEngine = CreateSamplePlugin(handle);
            bool ok = EnablePlugin(AIEchoCancelEngine);
            Debug.Log("Enable AgoraAIEchoCancel Plugin :" + (ok ? "True" : "False"));
            return;
        }
        if (AIEchoCancelEngine == IntPtr.Zero) return;
        bool off = DisablePlugin(AIEchoCancelEngine);
        Debug.Log("Disable AgoraAIEchoCancel Plugin :" + (off ? "True" : "False"));
        DestroySamplePlugin(AIEchoCancelEngine);
        AIEchoCancelEngine = IntPtr.Zero;
    }
}
