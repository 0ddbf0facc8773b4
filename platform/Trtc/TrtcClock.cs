using NorvexVR.Engine;

namespace NorvexVR.Platform.Trtc;

/// <summary>
/// Seconds since 1970 as tickets count them, moved by the engine's clock: the calendar is read once, and from
/// then on the engine's real time since start-up adds to it, so a test's clock ages tickets.
/// </summary>
public static class TrtcClock
{
    static readonly Lazy<double> anchor = new(() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0 - Time.realtimeSinceStartupAsDouble);

    public static long UnixNow() => (long)Math.Floor(anchor.Value + Time.realtimeSinceStartupAsDouble);
}
