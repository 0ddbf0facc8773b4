/*
 * Gives a stream's orientation; landscape is zero and also TRTCVideoEncParam's starting value.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCVideoResolutionMode
{
    TRTCVideoResolutionModeLandscape = 0,
    TRTCVideoResolutionModePortrait = 1,
}
