/*
 * Marks how a frame carries its picture; TRTCVideoFrame starts as Buffer, not the zero value.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCVideoBufferType
{
    TRTCVideoBufferType_Unknown = 0,
    TRTCVideoBufferType_Buffer = 1,
}
