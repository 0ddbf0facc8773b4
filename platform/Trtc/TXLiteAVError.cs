namespace NorvexVR.Platform.Trtc;

/// <summary>Error codes the stand-in service reports; 0 is none.</summary>
public enum TXLiteAVError
{
    ERR_NULL = 0,
    ERR_ROOM_ENTER_FAIL = -1,
    ERR_APP_ID_INVALID = -2,
    ERR_ROOM_ID_INVALID = -3,
    ERR_USER_ID_INVALID = -4,
    ERR_USER_SIG_INVALID = -5,
    ERR_NOT_IN_ROOM = -6,
    ERR_SCREEN_CAPTURE_START_FAIL = -7,
    ERR_SCREEN_CAPTURE_NO_SOURCE = -8,
    ERR_LINK_LOST = -9,
}
