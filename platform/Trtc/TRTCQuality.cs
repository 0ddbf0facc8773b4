/*
 * Grades quality from 1, the best, down to 6; an unset value reads as unknown.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCQuality
{
    TRTCQuality_Unknown = 0,
    TRTCQuality_Excellent = 1,
    TRTCQuality_Good = 2,
    TRTCQuality_Poor = 3,
    TRTCQuality_Bad = 4,
    TRTCQuality_Vbad = 5,
    TRTCQuality_Down = 6,
}
