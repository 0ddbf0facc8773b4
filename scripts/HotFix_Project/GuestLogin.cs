using System.Globalization;
using FrameWork;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The built-in login: once the system scene is open (the built-in main scene or the server's), the user is logged in locally as a guest, the room fields
/// point at the standalone room and the connect message goes to the room link.
/// </summary>
public static class GuestLogin
{
    /// <summary>The scene showing while the scripts start; the next scene is the system scene.</summary>
    public const string StartScene = "SceneStart";
    public const string Marker = "HotFix_Project: guest logged in, connecting to the standalone room";
    public const string RoomId = "standalone";
    public const string ChannelId = "1";
    public const string InRoomMarker = "HotFix_Project: in the standalone room";
    /// <summary>Any address without "127.0.0.1": the in-app room then plays the whole server (that address means the offline room).</summary>
    public const string RoomServer = "standalone.local";

    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Scenes.sceneLoaded += OnSceneLoaded;
    }

    static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == StartScene) return;
        Scenes.sceneLoaded -= OnSceneLoaded;
        installed = false;
        // a later load of the system scripts replaces this copy: only the current one logs in
        if (ILManager.assembly == typeof(GuestLogin).Assembly) Run();
    }

    /// <summary>Logs in as a guest, fills the room fields and posts the connect message.</summary>
    public static void Run()
    {
        if (mStaticThings.I is not { } state) return;
        if (string.IsNullOrEmpty(state.mAvatarID))
            state.mAvatarID = "guest" + System.Random.Shared.Next(10000, 100000).ToString(CultureInfo.InvariantCulture);
        state.mNickName = "Guest";
        state.mWsID = state.mAvatarID;
        MessageDispatcher.Post(nameof(VrDispMessageType.Logedin), null, state.mAvatarID, 0f);

        state.localroomserver = true;
        state.nowRoomID = RoomId;
        state.nowRoomChID = ChannelId;
        state.nowRoomStartChID = ChannelId;
        state.nowRoomServerUrl = RoomServer;
        state.nowRoomVoiceUpEnabled = false;
        Debug.Log(Marker);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRDoRecieveConnection), OnRoomAnswered, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomConnected), OnRoomConnected, immediate: true);
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.ConnectSocketIO, false);
    }

    // The room answered connect-ready: the scripts confirm, the room link announces the connection, and the
    // own avatar joins the room's members, from which on the own frames are sent.
    static void OnRoomAnswered(IMessage message)
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRDoRecieveConnection), OnRoomAnswered, immediate: true);
        SingleMsg.AutoAllocate((int)MsgEnum_SocketIO.SetConnectReady);
        TwoParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendNewAvatar, false, false);
    }

    static void OnRoomConnected(IMessage message)
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.RoomConnected), OnRoomConnected, immediate: true);
        Debug.Log(InRoomMarker);
    }
}
