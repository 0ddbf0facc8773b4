/*
 * Holds one speed test's figures, with the grade unknown until set.
 */
namespace NorvexVR.Platform.Trtc;

public class TRTCSpeedTestResult
{
    public string ip = "";
    public TRTCQuality quality;
    public float upLostRate;
    public float downLostRate;
    public int rtt;

    /// <summary>
    /// A shallow copy is independent here, as the fields are values and an immutable string.
    /// </summary>
    public TRTCSpeedTestResult Copy() => (TRTCSpeedTestResult)MemberwiseClone();
}
