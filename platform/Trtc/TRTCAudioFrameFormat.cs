/*
 * Tags the sample layout of a TRTCAudioFrame, which starts as PCM.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCAudioFrameFormat
{
    TRTCAudioFrameFormatNone = 0,
    TRTCAudioFrameFormatPCM = 1,
}
