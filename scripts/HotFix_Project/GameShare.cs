using Agora.Rtc;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The game share of the built-in rooms: the panel's Share button sends what the own view camera sees through
/// the voice and video engine, and tells the room which panel shows it (a change record "gameshare" with the
/// panel's name, "on" or "off"). Every member keeps the list of share panels the scene announces and puts a
/// member's share on the panel its record names. With <c>--voice rtc</c> the share uses the voice engine (and
/// carries the scene's sound); otherwise a share engine of its own joins the room's channel without a microphone,
/// and the share carries no sound (the members' socket voices play in the scene and would come back to them).
/// </summary>
public static class GameShare
{
    /// <summary>The word in field <c>a</c> of the change record.</summary>
    public const string RelayWord = "gameshare";
    /// <summary>The panel of the built-in main room.</summary>
    public const string DefaultPanel = "SharePanel";
    public const int ShareWidth = 1280, ShareHeight = 720, ShareRate = 10;
    public const string StartedMarker = "HotFix_Project: game share started on panel ";
    public const string StoppedMarker = "HotFix_Project: game share stopped";
    public const string ShownMarker = "HotFix_Project: share of ";

    static readonly List<ScreenSharePanel> panels = [];
    static bool installed;
    const string RejoinMessage = "HotFix_Project.GameShare.Rejoin";
    const int MaxRejoins = 5;
    static IRtcEngine? own;
    static int announcedMembers = -1, rejoins;

    /// <summary>The own view is being shared.</summary>
    public static bool Sharing { get; private set; }

    /// <summary>The share panels the scene announced.</summary>
    public static IReadOnlyList<ScreenSharePanel> Panels => panels;

    public static void Install()
    {
        ScreenSharePanel.RegisterScreenSharePanel = OnPanel;
        // panels that came before the delegate announce themselves again
        foreach (ScreenSharePanel panel in EngineObject.FindObjectsOfType<ScreenSharePanel>()) panel.Init();
        if (installed) return;
        installed = true;
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveChangeObj), OnChange, immediate: true);
        MessageDispatcher.AddListener(RejoinMessage, OnRejoin, immediate: true);
        RoomFlow.Changed += OnRoomChanged;
    }

    static void OnPanel(ScreenSharePanel panel, int on)
    {
        panels.RemoveAll(p => !EngineObject.IsAlive(p) || ReferenceEquals(p, panel));
        if (on == 1) panels.Add(panel);
    }

    static ScreenSharePanel? PanelNamed(string? name) =>
        panels.FirstOrDefault(p => EngineObject.IsAlive(p) && p.configdata.screenname == name);

    /// <summary>The panel's Share switch.</summary>
    public static void Toggle()
    {
        if (Sharing) Stop();
        else Start();
    }

    /// <summary>Starts sharing the own view to the room's panel named <paramref name="panelName"/>.</summary>
    public static bool Start(string panelName = DefaultPanel)
    {
        var pump = AgoraGameShareController.Instance;
        var holder = AgoraScreenShareControllerForPC.Instance;
        Camera? view = Camera.main;
        IRtcEngine? engine = Engine();
        if (pump is null || holder is null || view is null || engine is null || mStaticThings.I is null)
        {
            Debug.LogWarning("HotFix_Project: the game share cannot start (no pump, engine or view camera)");
            InfoController.Show(SystemTexts.Get("ShareUnavailable"), InfoColor.red, 3f);
            return false;
        }
        holder.ScreenSharePanelName = panelName;
        StartPump(pump, holder, engine, view);
        Sharing = true;
        Announce(true);
        Debug.Log(StartedMarker + panelName);
        InfoController.Show(SystemTexts.Get("ShareStarted"), InfoColor.green, 3f);
        return true;
    }

    static void StartPump(AgoraGameShareController pump, AgoraScreenShareControllerForPC holder, IRtcEngine engine, Camera view)
    {
        holder.AgoraEngine = engine;
        pump.m_Camera = view;
        // the view camera draws into the window: a routine capture renders it again into the share's texture
        pump.bUsePostProcessCaptureTexture = false;
        pump.bUseFixedResolution = true;
        pump.maxWidthSize = ShareWidth;
        pump.maxHeightSize = ShareHeight;
        pump.bEnableRecordingAudio = VoiceEngine.Rtc is not null;
        pump.CreateVideoTrack();
        pump.SetVideoConfig(ShareWidth, ShareHeight, 1, 0);
        pump.FrameCount = ShareRate;
        pump.StartShareVideo();
    }

    public static void Stop()
    {
        if (!Sharing) return;
        Sharing = false;
        if (AgoraGameShareController.Instance is { } pump)
        {
            pump.StopShareVideo();
            pump.DestroyVideoTrack();
        }
        Announce(false);
        Debug.Log(StoppedMarker);
        InfoController.Show(SystemTexts.Get("ShareStopped"), InfoColor.black, 3f);
    }

    static void Announce(bool on)
    {
        if (mStaticThings.I is not { } things) return;
        string panelName = AgoraScreenShareControllerForPC.Instance?.ScreenSharePanelName is { Length: > 0 } n ? n : DefaultPanel;
        announcedMembers = mStaticThings.AllStaticAvatarsDic.Count;
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeObj), null,
            new WsChangeInfo { id = things.mAvatarID, a = RelayWord, b = panelName, c = on ? "on" : "off" }, 0f);
    }

    // a member who came in after the share started hears of it too
    static void OnRoomChanged()
    {
        if (Sharing && mStaticThings.AllStaticAvatarsDic.Count > announcedMembers) Announce(true);
        else if (Sharing) announcedMembers = mStaticThings.AllStaticAvatarsDic.Count;
    }

    /// <summary>The engine the share goes through: the voice engine, else the share engine, which joins the room's channel on first use (a share started here or one that arrives).</summary>
    static IRtcEngine? Engine()
    {
        if (VoiceEngine.Rtc is { } voice) return voice;
        if (own is not null) return own;
        if (VoiceEngine.UsesRtc) return null;
        string channel = RoomFlow.Current?.Id is { Length: > 0 } r ? r : mStaticThings.I?.nowRoomChID ?? "room";
        var engine = RtcEngine.CreateAgoraRtcEngine();
        engine.Initialize(new RtcEngineContext(""));
        engine.InitEventHandler(new Events());
        engine.EnableLocalAudio(false);
        engine.MuteLocalAudioStream(true);
        if (engine.JoinChannel("", channel, "", VoiceEngine.UidOf(mStaticThings.I?.mAvatarID)) != 0)
        {
            engine.Dispose();
            return null;
        }
        own = engine;
        return own;
    }

    sealed class Events : IRtcEngineEventHandler
    {
        // the share engine left the channel when its link went: it joins again a little later
        public override void OnConnectionLost(RtcConnection connection)
        {
            if (++rejoins > MaxRejoins)
            {
                Debug.LogWarning("HotFix_Project: the share engine's link was lost again; no more attempts in this room");
                return;
            }
            MessageDispatcher.Post(RejoinMessage, null, null, 1f);
        }

        public override void OnUserOffline(RtcConnection connection, uint uid, USER_OFFLINE_REASON_TYPE reason)
        {
            foreach (ScreenSharePanel panel in panels.ToArray())
                if (EngineObject.IsAlive(panel) && panel.CheckScreenShareOn() && VoiceEngine.UidOf(panel.configdata.shareuserid) == uid) Clear(panel);
        }
    }

    static void OnRejoin(IMessage message)
    {
        if (own is null) return;
        var old = own;
        own = null;
        var holder = AgoraScreenShareControllerForPC.Instance;
        if (holder is not null && ReferenceEquals(holder.AgoraEngine, old)) holder.AgoraEngine = null;
        old.Dispose();
        if (Engine() is not { } engine)
        {
            Sharing = false;
            return;
        }
        Debug.Log("HotFix_Project: the share engine joined the channel again");
        foreach (ScreenSharePanel panel in panels)
            if (EngineObject.IsAlive(panel) && panel.CheckScreenShareOn()) Attach(engine, panel, panel.configdata.shareuserid!);
        if (Sharing && AgoraGameShareController.Instance is { } pump && holder is not null && Camera.main is { } view) StartPump(pump, holder, engine, view);
    }

    public static void LeaveRoom()
    {
        rejoins = 0;
        Stop();
        foreach (ScreenSharePanel panel in panels.ToArray())
            if (EngineObject.IsAlive(panel) && panel.CheckScreenShareOn()) Clear(panel);
        if (own is null) return;
        if (AgoraScreenShareControllerForPC.Instance is { } holder && ReferenceEquals(holder.AgoraEngine, own)) holder.AgoraEngine = null;
        own.LeaveChannel();
        own.Dispose();
        own = null;
    }

    static void OnChange(IMessage message)
    {
        if (message.Data is not WsChangeInfo { a: RelayWord } r || string.IsNullOrEmpty(r.id)) return;
        if (r.id == mStaticThings.I?.mAvatarID) return;
        if (r.c == "off")
        {
            foreach (ScreenSharePanel p in panels.ToArray())
                if (EngineObject.IsAlive(p) && p.configdata.shareuserid == r.id) Clear(p);
            return;
        }
        if (r.c != "on") return;
        if (PanelNamed(r.b) is not { } panel)
        {
            Debug.LogWarning($"HotFix_Project: no share panel named \"{r.b}\" for the share of {r.id}");
            return;
        }
        if (panel.configdata.shareuserid == r.id) return;
        if (Engine() is not { } engine) return;
        if (panel.CheckScreenShareOn()) Clear(panel);
        panel.configdata.shareuserid = r.id;
        panel.configdata.btaken = true;
        ShowFrame(panel, true);
        Attach(engine, panel, r.id);
        string name = mStaticThings.AllStaticAvatarsDic.TryGetValue(r.id, out var frame) && !string.IsNullOrEmpty(frame?.name) ? frame!.name! : r.id;
        Debug.Log(ShownMarker + r.id + " on panel " + panel.configdata.screenname);
        InfoController.Show(SystemTexts.Format("ShareShown", name), InfoColor.black, 3f);
    }

    static void Attach(IRtcEngine engine, ScreenSharePanel panel, string memberId) =>
        engine.SetRemoteVideoSink(VoiceEngine.UidOf(memberId), (uid, rgba, w, h) =>
        {
            if (EngineObject.IsAlive(panel)) panel.Show(rgba, w, h);
        });

    static void Clear(ScreenSharePanel panel)
    {
        string? id = panel.configdata.shareuserid;
        (VoiceEngine.Rtc ?? own)?.SetRemoteVideoSink(VoiceEngine.UidOf(id), null);
        panel.configdata.shareuserid = "";
        panel.configdata.btaken = false;
        ShowFrame(panel, false);
        if (panel.rawImage is { } image && EngineObject.IsAlive(image)) image.texture = null;
    }

    // the panel's picture and its frame show only while a share is on it
    static void ShowFrame(ScreenSharePanel panel, bool on)
    {
        if (panel.rawImage is not { } image || !EngineObject.IsAlive(image)) return;
        SceneObject holder = image.transform.parent is { } parent && !ReferenceEquals(parent, panel.transform) ? parent.sceneObject : image.sceneObject;
        holder.SetActive(on);
    }
}
