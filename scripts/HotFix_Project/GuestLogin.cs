using System.Globalization;
using FrameWork;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The built-in login: once the system scene is open (the built-in main scene or the server's), the user is
/// logged in locally as a guest and the home menu shows the rooms; <c>--enter ROOM</c> goes straight in.
/// </summary>
public static class GuestLogin
{
    /// <summary>The scene showing while the scripts start; the next scene is the system scene.</summary>
    public const string StartScene = "SceneStart";
    public const string Marker = "HotFix_Project: guest logged in";
    public const string RoomId = "standalone";
    public const string ChannelId = "1";
    /// <summary>Any address whose host is not 127.0.0.1: the in-app room then plays the whole server (that host means the offline room).</summary>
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

    /// <summary>Logs in as a guest, lists the rooms and shows the home menu.</summary>
    public static void Run()
    {
        if (mStaticThings.I is not { } state) return;
        // On a cloud-render host the viewer's login may have come first: its user stays, and so does its room.
        bool viewerLoggedIn = state.isCloudRender && state.islogedin;
        if (!viewerLoggedIn)
        {
            if (string.IsNullOrEmpty(state.mAvatarID))
                state.mAvatarID = "guest" + System.Random.Shared.Next(10000, 100000).ToString(CultureInfo.InvariantCulture);
            string id = state.mAvatarID;
            state.mNickName = RoomFlow.Switch(RoomFlow.NameSwitch) ?? "Guest " + (id.Length > 4 ? id[^4..] : id);
            state.mWsID = state.mAvatarID;
            AvatarChoice.Apply();
            MessageDispatcher.Post(nameof(VrDispMessageType.Logedin), null, state.mAvatarID, 0f);
            Debug.Log(Marker);
        }

        RoomFlow.Install(keepVisit: viewerLoggedIn);
        RoomFlow.ListRooms();
        // a cloud-render host waits for the viewer's login, which names the room
        if (state.isCloudRender) HomeMenu.HomePanelHidden = true;
        HomeMenu.Show();
        if (RoomFlow.RoomToEnterAtStart() is { } room) RoomFlow.Enter(room, null);
    }
}
