/*
 * Pairs a user id with a grade that stays TRTCQuality_Unknown until set.
 */
namespace NorvexVR.Platform.Trtc;

public class TRTCQualityInfo
{
    public string userId = "";
    public TRTCQuality quality;
}
