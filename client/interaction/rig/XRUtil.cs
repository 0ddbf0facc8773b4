using NorvexVR.Platform.Headset;

/// <summary>Facts about the XR layer.</summary>
public static class XRUtil
{
    /// <summary>True when at least one XR display is running.</summary>
    public static bool isPresent() => HeadsetRuntime.Current.DisplayRunning;
}
