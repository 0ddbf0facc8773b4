namespace FrameWork;

/// <summary>GUI ids of the lower menu.</summary>
public enum MsgEnum_UnderMenu
{
    Start = 400,
    RefuseUserList = 401,
    SetAdminShow = 402,
    ShowMicButton = 403,
    Last = 404,
}
