/*
 * Names pixel layouts; TRTCVideoFrame starts as RGBA32, the byte order TestPatternScreen.Fill
 * writes.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCVideoPixelFormat
{
    TRTCVideoPixelFormat_Unknown = 0,
    TRTCVideoPixelFormat_I420 = 1,
    TRTCVideoPixelFormat_BGRA32 = 2,
    TRTCVideoPixelFormat_RGBA32 = 3,
}
