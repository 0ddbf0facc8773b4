namespace FrameWork;

/// <summary>GUI ids of the room socket; every outgoing room message travels as SendMsg.</summary>
public enum MsgEnum_SocketIO
{
    Start = 800,
    SetConnectReady = 801,
    setCheckMarkOK = 802,
    SendNewAvatar = 803,
    mRecieveCheckDelay = 804,
    SetAuthFaild = 805,
    SendMsg = 806,
    SendWsAvatar = 807,
    ConnectOfflineSocketIO = 808,
    ConnectSocketIO = 809,
    DisConeectTemp = 810,
    DisConnectSocketIO = 811,
    setCheckAvatarMarkOK = 812,
    Last = 813,
}
