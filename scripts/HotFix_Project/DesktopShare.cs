using System.Text;
using Newtonsoft.Json;
using NorvexVR.Engine;
using NorvexVR.Platform.Trtc;
using QuenbySDK;

namespace HotFix_Project;

/// <summary>
/// The desktop share over the screen-share service, for the scripts' share commands on a desktop: "Agora_StartShareScreen"
/// (enter the service's room for the current room, share the chosen source; <c>--share-source pattern</c> shares
/// the test-pattern screen, otherwise the app's window), "SetupScreenShareViewEvent" (show a member's share on a
/// named panel or take it off) and "CloseUserScreenShareEvent" (the own id ends the own share, another id takes
/// that member's share off every panel). It posts the five notices: a member's share starting or ending
/// ("UserShareScreenExpandEvent", JSON), a panel's first picture ("UserShareScreenImageComplete", the member id),
/// a panel's picture size ("ScreenShareTextureSizeChange", "panel,w,h"), the own share ended from outside
/// ("StopSelfShareByOutSide") and, as the own share starts, the camera it uses ("ResponseCameraFaceType", id 0:
/// a screen has none). The sharer tells the others which panel it chose; their scripts put it there. The room's
/// desktop panel "left" shows a share while one is on it.
/// </summary>
public static class DesktopShare
{
    public const string SourceSwitch = "--share-source";
    /// <summary><c>--share PANEL</c> shares the screen to PANEL on entering a room, as the panel's switch does; <c>--share-stop-after S</c> ends it S seconds later.</summary>
    public const string ShareSwitch = "--share", StopAfterSwitch = "--share-stop-after";
    const string StopLater = "HotFix_Project.DesktopShare.StopLater";
    public const string DesktopPanelName = "left";
    public const string StartedMarker = "HotFix_Project: sharing the screen to panel ";
    public const string StoppedMarker = "HotFix_Project: the own screen share ended";
    public const string ShownMarker = "HotFix_Project: a member's share is on panel ";
    /// <summary>The custom message that carries the panel the sharer chose.</summary>
    public const uint PanelCommand = 1;
    const int ScreenShareType = 0;

    // the panel each sharing member chose, the members whose sub stream is on, and those told of as sharing
    static readonly Dictionary<string, string> chosen = new(StringComparer.Ordinal);
    static readonly HashSet<string> sharing = new(StringComparer.Ordinal), told = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Renderer> renderers = new(StringComparer.Ordinal);
    static TRTCEventHandler? events;
    static ITRTCCloud? cloud;
    static bool installed, entering, captureWanted, inServiceRoom, stopAsked;
    static string ownPanel = "", ownId = "";
    // the room whose service entry was refused or had no key: members' shares are not looked for again there
    static string? givenUp;
    static SceneObject? desktopCanvas;
    static ScreenSharePanel? desktopPanel;

    static readonly (string Name, MessageHandler Handler)[] listeners =
    [
        ("Agora_StartShareScreen", OnStart),
        ("SetupScreenShareViewEvent", OnSetUpView),
        ("CloseUserScreenShareEvent", OnClose),
        (StopLater, _ => QBScreenShare.CloseUserScreenShare(OwnId, 0f)),
    ];
    static bool sharedOnEntry;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        foreach (var (name, handler) in listeners) MessageDispatcher.AddListener(name, handler, immediate: true);
        RoomFlow.Changed += OnPlaceChanged;
    }

    /// <summary>Whether the own screen is shared now.</summary>
    public static bool Sharing => cloud is TRTCCloud { IsCapturing: true } || captureWanted;

    /// <summary>The in-room panel's switch: starts the own share on the desktop panel, or ends it.</summary>
    public static void Toggle()
    {
        if (Sharing) QBScreenShare.CloseUserScreenShare(OwnId, 0f);
        else QBScreenShare.StartShareScreen(DesktopPanelName, 0f);
    }

    static string OwnId => mStaticThings.I?.mAvatarID ?? "";

    // the room's desktop panel, or a panel of the scene by its name
    static ScreenSharePanel? PanelNamed(string? name)
    {
        if (name is null) return null;
        if (desktopPanel is not null && EngineObject.IsAlive(desktopPanel) && desktopPanel.configdata.screenname == name) return desktopPanel;
        return EngineObject.FindObjectsOfType<ScreenSharePanel>().FirstOrDefault(p => p.configdata.screenname == name);
    }

    static ITRTCCloud Cloud()
    {
        if (cloud is not null) return cloud;
        cloud = TRTCCloud.Instance;
        events = new TRTCEventHandler();
        events.EventOnEnterRoom += OnEntered;
        events.EventOnExitRoom += _ => inServiceRoom = false;
        events.EventOnRemoteUserEnterRoom += OnMemberEntered;
        events.EventOnUserSubStreamAvailable += OnMemberShare;
        events.EventOnRemoteUserLeaveRoom += (id, _) => OnMemberShare(id, false);
        events.EventOnRecvCustomCmdMsg += OnCommand;
        events.EventOnScreenCaptureStoped += OnCaptureStopped;
        events.EventOnConnectionLost += () => OnCaptureStopped(1);
        events.EventOnError += (code, text) => Debug.LogWarning($"HotFix_Project: the screen share service: {code} {text}");
        cloud.addCallback(events);
        if (TRTCScreenShareControllerForPC.Instance is { } holder) holder.mTRTCCloud = cloud;
        return cloud;
    }

    static void OnStart(IMessage message)
    {
        if (!TRTCScreenShareControllerForPC.IsApplicationRunInPC()) return;
        if (RoomFlow.Place != RoomPlace.InRoom || RoomFlow.Current is null)
        {
            Debug.LogWarning("HotFix_Project: the screen can be shared only in a room");
            return;
        }
        ownPanel = message.Data?.ToString() is { Length: > 0 } p ? p : DesktopPanelName;
        if (inServiceRoom) StartCapture();
        else
        {
            captureWanted = true;
            EnterService(true);
        }
    }

    // Members enter the service's room with the room, so that they see the others' shares.
    static void EnterService(bool asked)
    {
        if (inServiceRoom || entering || RoomFlow.Current is not { } room || !TRTCScreenShareControllerForPC.IsApplicationRunInPC()) return;
        if (!asked && givenUp == room.Id) return;
        ownId = OwnId;
        if (TRTCTools.ServiceParams(ownId, room.Id) is not { } param)
        {
            if (!asked)
            {
                givenUp = room.Id;
                Debug.Log("HotFix_Project: no screen share service key: the members' shares are not shown");
                return;
            }
            captureWanted = false;
            Debug.LogWarning("HotFix_Project: the screen share needs the service key (--share-key-file)");
            InfoController.Show(SystemTexts.Get("ShareNeedsKey"), InfoColor.red, 4f);
            return;
        }
        entering = true;
        Cloud().enterRoom(param, TRTCAppScene.TRTCAppSceneLIVE);
    }

    static void OnEntered(int result)
    {
        entering = false;
        bool wanted = captureWanted;
        captureWanted = false;
        if (result < 0)
        {
            givenUp = RoomFlow.Current?.Id;
            InfoController.Show(SystemTexts.Get("ShareRefused"), InfoColor.red, 4f);
            return;
        }
        inServiceRoom = true;
        if (wanted) StartCapture();
    }

    static void StartCapture()
    {
        var c = Cloud();
        var holder = TRTCScreenShareControllerForPC.Instance;
        var sources = c.getScreenCaptureSources(holder?.ThumbImageWidth ?? 0, holder?.ThumbImageHeight ?? 0, holder?.IconWidth ?? 0, holder?.IconHeight ?? 0);
        if (holder is not null) holder.screenCaptureInfos = sources;
        var wanted = RoomFlow.Switch(SourceSwitch) == "pattern" ? TRTCScreenCaptureSourceType.TRTCScreenCaptureSourceTypeScreen : TRTCScreenCaptureSourceType.TRTCScreenCaptureSourceTypeWindow;
        int index = holder is { DefaultShareScreenIndex: >= 0 } h && h.DefaultShareScreenIndex < sources.Length ? h.DefaultShareScreenIndex : Array.FindIndex(sources, s => s.type == wanted);
        c.selectScreenCaptureTarget(sources[Math.Max(0, index)], holder?.ScreenCaptureProperty ?? new TRTCScreenCaptureProperty());
        int w = holder?.ShareScreenWidth ?? 1920, hh = holder?.ShareScreenHeight ?? 1080;
        var enc = new TRTCVideoEncParam
        {
            videoResolution = TRTCScreenShareControllerForPC.GetClosestResolutionByWidth(w, hh),
            resMode = TRTCScreenShareControllerForPC.GetResolutionMode(w, hh),
            videoFps = holder?.FrameRate ?? 10,
            videoBitrate = holder?.BitRate ?? 2000,
        };
        if (holder is not null) holder.ScreenSharePanelName = ownPanel;
        stopAsked = false;
        TRTCTools.StartScreenCapture(c, TRTCVideoStreamType.TRTCVideoStreamTypeSub, enc);
        TellPanel();
        Notice(ownId, true);
        MessageDispatcher.Post("ResponseCameraFaceType", null, null, 0f, 0);
        Debug.Log(StartedMarker + ownPanel);
        HomeMenu.Instance?.Refresh();
    }

    static void TellPanel()
    {
        if (cloud is TRTCCloud { IsCapturing: true } c)
        {
            var bytes = Encoding.UTF8.GetBytes(ownPanel);
            c.sendCustomCmdMsg(PanelCommand, bytes, (uint)Math.Min(bytes.Length, TRTCCloud.MaxCustomCmdBytes), true, true);
        }
    }

    // the newcomer learns where the own share goes
    static void OnMemberEntered(string id) => TellPanel();

    static void OnCommand(string id, int cmd, int seq, byte[] data, int size)
    {
        if (cmd != PanelCommand) return;
        chosen[id] = Encoding.UTF8.GetString(data, 0, Math.Clamp(size, 0, data.Length));
        if (sharing.Contains(id)) Show(id);
    }

    // A member's share comes or goes; it goes on its panel once the panel's name is known too.
    static void OnMemberShare(string id, bool on)
    {
        if (on)
        {
            sharing.Add(id);
            if (chosen.ContainsKey(id)) Show(id);
            return;
        }
        sharing.Remove(id);
        chosen.Remove(id);
        TakeOff(id);
        if (told.Remove(id)) Notice(id, false);
    }

    static void Show(string id)
    {
        if (told.Add(id)) Notice(id, true);
        QBScreenShare.SetUpScreenShareToViewPanel(new SetupScreenShareView { shareuserid = id, panelname = chosen[id], bforcechange = true, bshow = true }, 0f);
    }

    static void Notice(string id, bool on) =>
        MessageDispatcher.Post("UserShareScreenExpandEvent", null, JsonConvert.SerializeObject(new UserScreenShareReqExData { shareuserid = id, bshare = on, sharetype = ScreenShareType }), 0f);

    static void OnSetUpView(IMessage message)
    {
        if (message.Data is not SetupScreenShareView { shareuserid: { Length: > 0 } id } view) return;
        if (view.panelname == DesktopPanelName) EnsureDesktopPanel();
        if (PanelNamed(view.panelname) is not { } panel)
        {
            Debug.LogWarning("HotFix_Project: no share panel " + view.panelname);
            return;
        }
        if (!view.bshow)
        {
            if (panel.configdata.shareuserid == id) Clear(panel);
            Unsubscribe(id);
            return;
        }
        if (panel.configdata.shareuserid == id) return;
        if (panel.CheckScreenShareOn() && !view.bforcechange) return;
        if (panel.CheckScreenShareOn()) Clear(panel);
        panel.configdata.shareuserid = id;
        panel.configdata.sharetype = ScreenShareType;
        if (!renderers.TryGetValue(id, out var r))
        {
            renderers[id] = r = new Renderer(id);
            Cloud().setRemoteVideoRenderCallback(id, TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32, TRTCVideoBufferType.TRTCVideoBufferType_Buffer, r);
        }
        if (!r.Panels.Contains(panel)) r.Panels.Add(panel);
        r.Ready.Remove(panel);
        Debug.Log(ShownMarker + view.panelname + " " + id);
    }

    static void OnClose(IMessage message)
    {
        if (message.Data?.ToString() is not { Length: > 0 } id) return;
        if (id == OwnId)
        {
            stopAsked = true;
            if (cloud is TRTCCloud { IsCapturing: true } c) c.stopScreenCapture();
            return;
        }
        TakeOff(id);
    }

    static void OnCaptureStopped(int reason)
    {
        if (ownId.Length == 0) return;
        bool asked = stopAsked;
        stopAsked = false;
        Notice(ownId, false);
        if (!asked) MessageDispatcher.Post("StopSelfShareByOutSide", null, null, 0f);
        Debug.Log(StoppedMarker);
        HomeMenu.Instance?.Refresh();
    }

    static void TakeOff(string id)
    {
        if (renderers.TryGetValue(id, out var r))
            foreach (var panel in r.Panels)
                if (EngineObject.IsAlive(panel) && panel.configdata.shareuserid == id) Clear(panel);
        Unsubscribe(id);
    }

    static void Unsubscribe(string id)
    {
        if (!renderers.TryGetValue(id, out var r)) return;
        r.Panels.RemoveAll(p => !EngineObject.IsAlive(p) || p.configdata.shareuserid != id);
        if (r.Panels.Count > 0) return;
        renderers.Remove(id);
        cloud?.setRemoteVideoRenderCallback(id, TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32, TRTCVideoBufferType.TRTCVideoBufferType_Buffer, null);
    }

    static void Clear(ScreenSharePanel panel)
    {
        panel.configdata.shareuserid = "";
        (panel.configdata.screenwidth, panel.configdata.screenheight) = (0, 0);
        if (ReferenceEquals(panel, desktopPanel)) panel.sceneObject.SetActive(false);
    }

    static void OnPlaceChanged()
    {
        if (RoomFlow.Place == RoomPlace.InRoom)
        {
            EnterService(false);
            if (sharedOnEntry || RoomFlow.Switch(ShareSwitch) is not { Length: > 0 } panel) return;
            sharedOnEntry = true;
            QBScreenShare.StartShareScreen(panel, 0f);
            if (RoomFlow.Switch(StopAfterSwitch) is { } after && float.TryParse(after, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float seconds) && seconds >= 0f)
                MessageDispatcher.Post(StopLater, null, null, seconds);
            return;
        }
        if (cloud is null) return;
        foreach (var r in renderers.Values)
            foreach (var panel in r.Panels)
                if (EngineObject.IsAlive(panel) && panel.CheckScreenShareOn()) Clear(panel);
        sharing.Clear();
        chosen.Clear();
        told.Clear();
        foreach (var id in renderers.Keys.ToArray()) Unsubscribe(id);
        stopAsked = true;
        entering = captureWanted = false;
        givenUp = null;
        cloud.exitRoom();
    }

    // The room's desktop panel: a picture over the window's middle right, shown while a share is on it.
    static void EnsureDesktopPanel()
    {
        if (desktopCanvas is not null && EngineObject.IsAlive(desktopCanvas)) return;
        var canvas = UIBuilder.CreateCanvas("ScreenSharePanels");
        canvas.sortingOrder = 50;
        desktopCanvas = canvas.sceneObject;
        EngineObject.KeepAcrossSceneLoads(desktopCanvas);
        float w = Screen.width * 0.5f, h = w * 9f / 16f;
        var rect = UIBuilder.CreateRect(DesktopPanelName, canvas.transform, new Vector2(Screen.width * 0.12f, 0f), new Vector2(w, h));
        var image = rect.sceneObject.AddComponent<RawImage>();
        image.color = Color.white;
        image.raycastTarget = false;
        var panel = rect.sceneObject.AddComponent<ScreenSharePanel>();
        panel.rawImage = image;
        panel.configdata.bbigscreen = false;
        desktopPanel = panel;
        rect.sceneObject.SetActive(false);
    }

    /// <summary>Draws one member's pictures on the panels that show that member, and tells of first pictures and new sizes.</summary>
    sealed class Renderer(string id) : ITRTCVideoRenderCallback
    {
        public readonly List<ScreenSharePanel> Panels = [];
        public readonly HashSet<ScreenSharePanel> Ready = [];

        public void onRenderVideoFrame(string userId, TRTCVideoStreamType streamType, TRTCVideoFrame frame)
        {
            int w = (int)frame.width, h = (int)frame.height;
            for (int i = 0; i < Panels.Count; i++)
            {
                var panel = Panels[i];
                if (!EngineObject.IsAlive(panel) || panel.configdata.shareuserid != id) continue;
                if (!panel.sceneObject.activeSelf) panel.sceneObject.SetActive(true);
                panel.Show(frame.data, w, h);
                if (Ready.Add(panel)) MessageDispatcher.Post("UserShareScreenImageComplete", null, id, 0f);
                if (panel.configdata.screenwidth != w || panel.configdata.screenheight != h)
                {
                    (panel.configdata.screenwidth, panel.configdata.screenheight) = (w, h);
                    MessageDispatcher.Post("ScreenShareTextureSizeChange", null, $"{panel.configdata.screenname},{w},{h}", 0f);
                }
            }
        }
    }
}
