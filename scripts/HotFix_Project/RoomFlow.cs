using System.Globalization;
using FrameWork;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace HotFix_Project;

/// <summary>Where the user is: at the home menu, on the way into a room, or in one.</summary>
public enum RoomPlace
{
    Home,
    Entering,
    InRoom,
}

/// <summary>
/// The visit: the room list (the standalone room in a standalone build, the room server named with
/// <c>--room-server ADDRESS:PORT</c>), entering one room with the guest name, leaving it, and the view switch.
/// </summary>
public static class RoomFlow
{
    public const string RoomServerSwitch = "--room-server";
    public const string ChannelSwitch = "--room";
    public const string EnterSwitch = "--enter";
    public const string NameSwitch = "--name";
    public const string EnteringMarker = "HotFix_Project: entering room ";
    public const string InRoomMarker = "HotFix_Project: in the room ";
    public const string HomeMarker = "HotFix_Project: at the home menu";
    public const string MembersMarker = "HotFix_Project: members ";
    public const string ViewMarker = "HotFix_Project: own view installed";
    public const string LinkLostMarker = "HotFix_Project: room link lost, reconnecting";
    public const string LinkBackMarker = "HotFix_Project: room link back, members ";
    /// <summary>The view request the view controller takes: 10 third person, 0 first person.</summary>
    public const string ViewRequest = "SwitcPersionViewModeReq";
    public const string ViewAnswer = "SwitchPersionViewModeRev";
    /// <summary>Seconds between member-count polls of room servers while at the home menu.</summary>
    public const float PollSeconds = 3f;

    public static readonly List<RoomEntry> Rooms = [];
    public static RoomPlace Place { get; private set; } = RoomPlace.Home;
    public static RoomEntry? Current { get; private set; }
    /// <summary>Whether a view controller answered a switch request since the start.</summary>
    public static bool ViewAnswered { get; private set; }
    public static PersionViewModeState ViewMode { get; private set; } = PersionViewModeState.FirstPersion;
    /// <summary>The room server's link was lost while in its room and has not answered again yet.</summary>
    public static bool LinkLost { get; private set; }

    /// <summary>Raised after the place, the room list, the counts or the view changed.</summary>
    public static event Action? Changed;

    static bool installed;
    static bool viewAsked;
    static bool thirdWanted;
    static bool ownModelLoaded;
    static bool placed;
    static bool answered;
    static string loggedMembers = "";
    static Vector3 homePosition;
    static Quaternion homeRotation = Quaternion.identity;
    static float pollClock = PollSeconds;

    /// <summary>Listens to the room link; <paramref name="keepVisit"/> keeps a visit already under way (a cloud-render login's room).</summary>
    public static void Install(bool keepVisit = false)
    {
        Rooms.Clear();
        if (!keepVisit)
        {
            Place = RoomPlace.Home;
            Current = null;
            ViewAnswered = false;
            LinkLost = false;
        }
        if (installed) return;
        installed = true;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRDoRecieveConnection), OnRoomAnswered, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomConnected), OnRoomConnected, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomDisConnected), OnRoomLeft, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomConnectedError), OnRoomFailed, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomConnectTimeOut), OnRoomFailed, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomConnectedClose), OnLinkLost, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomConnectedError), OnLinkLost, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.NetworkConnectState), OnLinkState, immediate: true);
        MessageDispatcher.AddListener(ViewAnswer, OnViewAnswer, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRLoadAvatarDone), OnAvatarLoaded, immediate: true);
        BigScreenShare.Install();
        GameShare.Install();
    }

    /// <summary>Fills the room list from the build and the command line.</summary>
    public static void ListRooms()
    {
        Rooms.Clear();
        if (VRPublishSettingController.I is not { } publish || publish.PublishNetworkState == NetworkState.Standalone)
            Rooms.Add(RoomEntry.Standalone());
        if (Switch(RoomServerSwitch) is { } server)
        {
            // The room link takes an address whose host is 127.0.0.1 for its offline room.
            if (OfflineRoomAddress.IsOffline(server))
                Debug.LogWarning("HotFix_Project: room server " + server + " would open the offline room; use another loopback address such as 127.0.0.2");
            Rooms.Add(RoomEntry.OnServer(server, Switch(ChannelSwitch) ?? "1"));
        }
        Changed?.Invoke();
    }

    /// <summary>The value after <paramref name="name"/> on the command line, or null.</summary>
    public static string? Switch(string name)
    {
        string[] args = Application.GetCommandLineArgs();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && args[i + 1].Length > 0) return args[i + 1];
        return null;
    }

    /// <summary>The room <c>--enter</c> names: "first", a room id, or a room server address.</summary>
    public static RoomEntry? RoomToEnterAtStart()
    {
        string? wanted = Switch(EnterSwitch);
        if (wanted is null) return null;
        if (wanted == "first") return Rooms.FirstOrDefault();
        return Rooms.FirstOrDefault(r => r.Id == wanted || r.Server == wanted);
    }

    /// <summary>Enters <paramref name="room"/> as <paramref name="name"/>; ignored while already on the way or inside.</summary>
    public static void Enter(RoomEntry room, string? name)
    {
        if (Place != RoomPlace.Home || mStaticThings.I is not { } state) return;
        if (!string.IsNullOrWhiteSpace(name)) state.mNickName = name.Trim();
        state.localroomserver = room.Local;
        state.nowRoomID = room.Id;
        state.nowRoomChID = room.Channel;
        state.nowRoomStartChID = room.Channel;
        state.nowRoomServerUrl = room.Server;
        state.nowRoomVoiceUpEnabled = false;
        Current = room;
        answered = false;
        LinkLost = false;
        Place = RoomPlace.Entering;
        Debug.Log(EnteringMarker + room.Id);
        InfoController.Show(SystemTexts.Format("Entering", room.Label), InfoColor.black, 3f);
        Changed?.Invoke();
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.ConnectSocketIO, false);
    }

    /// <summary>Enters the room the global state names (a cloud-render login set it), leaving any other first.</summary>
    public static void EnterFromState()
    {
        if (mStaticThings.I is not { } state) return;
        Install(keepVisit: true);
        var room = new RoomEntry
        {
            Id = state.nowRoomID ?? "",
            Server = state.nowRoomServerUrl ?? "",
            Channel = string.IsNullOrEmpty(state.nowRoomChID) ? "1" : state.nowRoomChID,
            Local = OfflineRoomAddress.IsOffline(state.nowRoomServerUrl),
        };
        bool ours = state.localroomserver;
        Leave();
        Enter(room, null);
        state.localroomserver = ours;
    }

    /// <summary>Leaves the current room (or gives up entering it); the room link answers with RoomDisConnected.</summary>
    public static void Leave()
    {
        if (Place == RoomPlace.Home) return;
        SingleMsg.AutoAllocate((int)MsgEnum_SocketIO.DisConnectSocketIO);
        // A link that was never opened posts nothing: come home anyway.
        if (Place != RoomPlace.Home) BackHome();
    }

    /// <summary>Whether this build moves the own view itself (desktop or phone); a headset moves the rig with the head.</summary>
    public static bool OwnViewWanted =>
        AppConfigLoad.aPPConfigs?.SimulatedHeadset != 1 && string.IsNullOrEmpty(NorvexVR.Platform.Headset.HeadsetRuntime.Current.LoadedDeviceName);

    /// <summary>
    /// Without a headset: once the rig is published, gives it a body to walk with and installs the own view
    /// (first and third person, the desktop keys). Returns whether the view is there.
    /// </summary>
    public static bool EnsureOwnView()
    {
        if (ThirdPersionController.Instance is { } live && EngineObject.IsAlive(live)) return true;
        if (!OwnViewWanted || mStaticThings.I is not { } state || state.MainVRROOT is not { } rig || !EngineObject.IsAlive(rig)) return false;
        state.isVRApp = false;
        if (rig.sceneObject.GetComponent<CharacterController>() is null)
        {
            var body = rig.sceneObject.AddComponent<CharacterController>();
            body.height = 1.8f;
            body.radius = 0.3f;
            body.center = new Vector3(0f, 0.9f, 0f);
        }
        OwnViewSetup.Install();
        Debug.Log(ViewMarker);
        return true;
    }

    /// <summary>Asks the view controller for third (or first) person; without one the view stays as it is.</summary>
    public static void RequestView(bool third)
    {
        viewAsked = true;
        MessageDispatcher.Post(ViewRequest, null, third ? 10 : 0);
    }

    /// <summary>The own view now: the view seam's mode, or the last answer.</summary>
    public static bool IsThirdPerson =>
        (ViewAnswered ? ViewMode : AvatarServices.View.curModeState) is PersionViewModeState.ThirdPersion or PersionViewModeState.SwitchToThirdPersion;

    /// <summary>Members of the current room by name (own first), from the room's member registry.</summary>
    public static List<string> MemberNames()
    {
        var names = new List<string>();
        string? self = mStaticThings.I?.mAvatarID;
        foreach (var (id, frame) in mStaticThings.AllStaticAvatarsDic)
        {
            string name = string.IsNullOrEmpty(frame?.name) ? id : frame!.name!;
            if (id == self) names.Insert(0, name);
            else names.Add(name);
        }
        return names;
    }

    /// <summary>Per frame from the menu: places the own rig once in a room, logs member changes, polls room servers' member counts while at home.</summary>
    public static void Tick(float seconds)
    {
        bool view = EnsureOwnView();
        if (Place == RoomPlace.InRoom && !placed) PlaceAtSpot();
        // the view takes third person only once the rig stands on its spot and the own avatar is there
        bool onSpot = placed || mStaticThings.I?.MainVRROOT is null;
        if (thirdWanted && Place == RoomPlace.InRoom && onSpot && (!view || OwnDriverReady()))
        {
            thirdWanted = false;
            RequestView(third: true);
        }
        if (ownModelLoaded) ShowOwnModelInThirdPerson();
        if (Place == RoomPlace.InRoom) LogMembers();
        if (Place != RoomPlace.Home) return;
        pollClock += seconds;
        if (pollClock < PollSeconds) return;
        pollClock = 0f;
        foreach (RoomEntry room in Rooms)
            if (!room.Local) PollMembers(room);
    }

    static void PollMembers(RoomEntry room)
    {
        string url = VRUtils.getrealRoomGetServer(room.Server) + "/avatars";
        var query = new Dictionary<string, object?> { ["room"] = room.Channel, ["id"] = mStaticThings.I?.mAvatarID ?? "" };
        WebRequest.GetTxt(url, query, answer =>
        {
            int count = -2;
            if (string.IsNullOrEmpty(answer.Error))
            {
                try { count = (JObject.Parse(answer.txt ?? "")["alist"] as JArray)?.Count ?? -2; }
                catch (Newtonsoft.Json.JsonException) { }
            }
            if (room.Members == count) return;
            room.Members = count;
            Changed?.Invoke();
        });
    }

    // The room answered connect-ready: confirm, and announce the own avatar as a member.
    // Members arrive on spots around the table in the order they joined: the first where the scene put the rig,
    // the second 6 m ahead facing it, further ones beside them.
    // The member list last seen (ids and names in the registry's order); the version goes up when it changes.
    static readonly List<(string Id, string? Name)> seenMembers = [];

    /// <summary>Goes up each time the members or their names change (looked at once a frame in a room).</summary>
    public static int MembersVersion { get; private set; }

    static bool MembersChanged()
    {
        var all = mStaticThings.AllStaticAvatarsDic;
        bool same = all.Count == seenMembers.Count;
        int i = 0;
        foreach (var (id, frame) in all)
        {
            if (!same) break;
            var (seenId, seenName) = seenMembers[i++];
            same = id == seenId && frame?.name == seenName;
        }
        if (same) return false;
        seenMembers.Clear();
        foreach (var (id, frame) in all) seenMembers.Add((id, frame?.name));
        MembersVersion++;
        return true;
    }

    static void LogMembers()
    {
        if (!MembersChanged() || mStaticThings.AllStaticAvatarsDic.Count == 0) return;
        string names = string.Join(", ", MemberNames());
        if (names == loggedMembers) return;
        loggedMembers = names;
        Debug.Log(MembersMarker + names);
    }

    static void PlaceAtSpot()
    {
        if (mStaticThings.I is not { } state || state.MainVRROOT is not { } rig) return;
        int index = mStaticThings.AllStaticAvatarList.IndexOf(state.mAvatarID ?? "");
        if (index < 0) return;
        placed = true;
        homePosition = rig.position;
        homeRotation = rig.rotation;
        if (index == 0) return;
        float side = (index / 2) * 1.2f * (index % 4 < 2 ? 1f : -1f);
        bool across = index % 2 == 1;
        rig.position = across ? new Vector3(homePosition.x + side, homePosition.y, homePosition.z + 6f) : new Vector3(homePosition.x + side, homePosition.y, homePosition.z);
        rig.rotation = across ? Quaternion.Euler(0f, 180f, 0f) * homeRotation : homeRotation;
        Debug.Log("HotFix_Project: placed on spot " + index.ToString(CultureInfo.InvariantCulture));
    }

    static void OnRoomAnswered(IMessage message)
    {
        // A room server's link reports RoomConnected when its socket opens, before this answer.
        if (Place == RoomPlace.Home) return;
        if (answered && !LinkLost) return;
        if (LinkLost && Place == RoomPlace.InRoom)
        {
            // the room answered a reconnect: its member list is the registry's again
            LinkLost = false;
            Debug.Log(LinkBackMarker + string.Join(", ", MemberNames()));
            InfoController.Show(SystemTexts.Get("Reconnected"), InfoColor.green, 3f);
            Changed?.Invoke();
        }
        answered = true;
        SingleMsg.AutoAllocate((int)MsgEnum_SocketIO.SetConnectReady);
        TwoParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendNewAvatar, false, false);
    }

    static void OnRoomConnected(IMessage message)
    {
        if (Place != RoomPlace.Entering || Current is null) return;
        Place = RoomPlace.InRoom;
        HomeMenu.RoomPanelHidden = false;
        Debug.Log(InRoomMarker + Current.Id);
        VoiceEngine.EnterRoom(Current.Id);
        InfoController.Show(SystemTexts.Format("Entered", Current.Label), InfoColor.green, 3f);
        // Alone in the standalone room the own avatar is best seen in third person; in a shared room the view
        // starts in first person, facing the others (the View button switches). The view controller decides.
        thirdWanted = Current.Local;
        Tick(0f);
        Changed?.Invoke();
    }

    // The room server's socket closed or failed while in its room, or the link started a reconnect.
    static void OnLinkLost(IMessage message)
    {
        if (Place != RoomPlace.InRoom || Current is not { Local: false } || LinkLost) return;
        LinkLost = true;
        Debug.Log(LinkLostMarker);
        InfoController.Show(SystemTexts.Get("Reconnecting"), InfoColor.yellow, 60f);
        Changed?.Invoke();
    }

    static void OnLinkState(IMessage message)
    {
        if (message.Data is 1) OnLinkLost(message);
    }

    // Only a room we are in can be left: a late answer to an earlier leave must not cancel entering the next room.
    static void OnRoomLeft(IMessage message)
    {
        if (Place != RoomPlace.InRoom) return;
        InfoController.Show(SystemTexts.Get("Left"), InfoColor.black, 3f);
        BackHome();
    }

    static void OnRoomFailed(IMessage message)
    {
        if (Place != RoomPlace.Entering) return;
        InfoController.Show(SystemTexts.Get("ConnectFailed"), InfoColor.red, 4f);
        SingleMsg.AutoAllocate((int)MsgEnum_SocketIO.DisConnectSocketIO);
        BackHome();
    }

    static void BackHome()
    {
        GameShare.LeaveRoom();
        VoiceEngine.LeaveRoom();
        // first person first: the rig to put back is the user's own again
        if (viewAsked) RequestView(third: false);
        if (placed && mStaticThings.I?.MainVRROOT is { } rig)
        {
            rig.position = homePosition;
            rig.rotation = homeRotation;
        }
        placed = false;
        thirdWanted = false;
        loggedMembers = "";
        seenMembers.Clear();
        MembersVersion++;
        LinkLost = false;
        Place = RoomPlace.Home;
        Current = null;
        pollClock = PollSeconds;
        Debug.Log(HomeMarker);
        Changed?.Invoke();
    }

    // The view hides the own model whenever one is bound to it, also in third person: show a model loaded then.
    static void OnAvatarLoaded(IMessage message)
    {
        if (message.Data is Transform t && EngineObject.IsAlive(t) && t.sceneObject.GetComponent<CustomAvatarDriver>() is { } driver
            && driver.GetAvatarId() == mStaticThings.I?.mAvatarID)
            ownModelLoaded = true;
    }

    static void ShowOwnModelInThirdPerson()
    {
        ownModelLoaded = false;
        if (ThirdPersionController.Instance is not { } view || !EngineObject.IsAlive(view) || !view.IsThirdPersionMode()) return;
        if (view.thirdPersoin is { } driver && EngineObject.IsAlive(driver)) driver.SetLocalForceAvatarShow(ForceShowAvatarType.ForceShowModel);
    }

    static bool OwnDriverReady() =>
        mStaticThings.I?.mAvatarID is { } id && AvatarManager.instance is { } manager && EngineObject.IsAlive(manager)
        && manager.GetAvatarDriver(id) is { } driver && EngineObject.IsAlive(driver);

    static void OnViewAnswer(IMessage message)
    {
        ViewAnswered = true;
        ViewMode = message.Data switch
        {
            PersionViewModeState mode => mode,
            int code => (PersionViewModeState)code,
            _ => ViewMode,
        };
        Changed?.Invoke();
    }

    /// <summary>The member count as shown in a room row.</summary>
    public static string CountText(RoomEntry room)
    {
        int n = room == Current && Place == RoomPlace.InRoom ? mStaticThings.AllStaticAvatarsDic.Count : room.Members;
        if (room.Local && n < 0) n = 0;
        return n switch
        {
            -2 => SystemTexts.Get("Unreachable"),
            < 0 => "",
            _ => SystemTexts.Format("Members", n.ToString(CultureInfo.InvariantCulture)),
        };
    }
}
