/*
 * Numbers the kinds of device change from 0, so an unset value reads as an add.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCDeviceState
{
    TRTCDeviceStateAdd = 0,
    TRTCDeviceStateRemove = 1,
    TRTCDeviceStateActive = 2,
}
