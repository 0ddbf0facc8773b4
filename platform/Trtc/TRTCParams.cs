namespace NorvexVR.Platform.Trtc;

/// <summary>What entering a room needs: the app, the user, the user's ticket and the room.</summary>
public class TRTCParams
{
    public uint sdkAppId;
    public string userId = "";
    public string userSig = "";
    public uint roomId;
    /// <summary>A room named by text; used instead of <see cref="roomId"/> when not empty.</summary>
    public string strRoomId = "";
}
