/*
 * Numbers device kinds with unknown at -1, so an unset value reads as a microphone.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCDeviceType
{
    TRTCDeviceTypeUnknow = -1,
    TRTCDeviceTypeMic = 0,
    TRTCDeviceTypeSpeaker = 1,
    TRTCDeviceTypeCamera = 2,
}
