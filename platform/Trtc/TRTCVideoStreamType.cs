namespace NorvexVR.Platform.Trtc;

/// <summary>A member's streams: the camera's big and small pictures and the sub stream a screen share uses.</summary>
public enum TRTCVideoStreamType
{
    TRTCVideoStreamTypeBig = 0,
    TRTCVideoStreamTypeSmall = 1,
    TRTCVideoStreamTypeSub = 2,
}
