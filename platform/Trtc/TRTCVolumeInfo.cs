/*
 * Pairs a user id with an unsigned volume that is 0 until set.
 */
namespace NorvexVR.Platform.Trtc;

public class TRTCVolumeInfo
{
    public string userId = "";
    public uint volume;
}
