/*
 * Builds the menu canvas from code and keeps its texts, panels and avatar preview in step with
 * RoomFlow. Show creates the canvas and component, sets the fields Build depends on, and Build
 * makes the controls and ends with Layout and Refresh. From then on clicks go to RoomFlow,
 * AvatarChoice, VoiceEngine and the capture and share classes, and state comes back through
 * RoomFlow.Changed, dispatcher messages and a half-second look in Update, which lead to Refresh.
 * Refresh redraws from current state rather than from what changed, so it may be called at any
 * time and repeatedly. Preview models take a detour: ShowPreview posts a request, and
 * OnPreviewLoaded stores the answer and calls ShowPreview again.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The home menu (room list, guest name, avatar, language, quit), the in-room panel (room, members, view switch, leave, share)
/// and the info line, as one canvas kept across scenes: over the screen on the desktop, in front of the user
/// under a headset, where the laser clicks it.
/// </summary>
public sealed class HomeMenu : Behaviour
{
    public const string ShownMarker = "HotFix_Project: home menu shown";
    /// <summary>
    /// The room buttons are built once for this many rows, so rooms after the fifth in
    /// RoomFlow.Rooms get no button. Raising it also needs space in the panel, because the row
    /// positions in Build are fixed.
    /// </summary>
    public const int MaxRows = 5;
    static readonly Color PanelColor = new(0.09f, 0.14f, 0.27f, 0.94f);
    static readonly Color RowColor = new(0.86f, 0.9f, 0.98f, 1f);
    static readonly Color LinkLostColor = new(1f, 0.82f, 0.25f, 1f);

    /// <summary>
    /// Set in Awake and cleared in OnDestroy. Show tests it with IsAlive rather than against null,
    /// so a reference to a destroyed menu leads to a new one being built.
    /// </summary>
    public static HomeMenu? Instance { get; private set; }

    public Canvas? canvas;
    /// <summary>
    /// Null until Build fills them. Refresh takes a null homePanel as "not built yet" and returns,
    /// which covers a RoomFlow.Changed that arrives between Awake and Build.
    /// </summary>
    public RectTransform? homePanel, roomPanel, infoPanel;
    public InputField? nameField;
    public Text? title, nameLabel, controls, roomTitle, memberTitle, memberList, infoText;
    public Button? languageButton, quitButton, viewButton, penButton, leaveButton, micButton, speakerButton, gifButton, photoButton, spectatorButton, shareButton, recordButton, stopButton, shareScreenButton;
    /// <summary>
    /// A button's place in this list is the index of its room in RoomFlow.Rooms; Refresh and
    /// OnRoomClicked both count on that.
    /// </summary>
    public readonly List<Button> roomButtons = [];
    /// <summary>The home panel hidden by the client (a cloud-render host, whose viewer logs in and picks the room).</summary>
    public static bool HomePanelHidden;
    /// <summary>The in-room panel hidden by the client until the next room is entered.</summary>
    public static bool RoomPanelHidden;

    /// <summary>One list item per shipped avatar; the chosen one's preview model stands beside the panel.</summary>
    public readonly List<VRAvatarButtonMark> avatarItems = [];
    public Text? avatarLabel;
    /// <summary>Preview models by model id, loaded through the preview loader.</summary>
    public readonly Dictionary<string, SceneObject> previews = [];
    /// <summary>Hidden by the system-menu messages (and Tab in a room); the home menu always shows at home.</summary>
    public bool menuHidden;

    /// <summary>
    /// Show sets this after adding the component and before Build, so Awake cannot rely on it. When
    /// true, the menu stands in the scene, window size is ignored and no preview model is shown.
    /// </summary>
    bool worldSpace;
    float memberClock;
    /// <summary>
    /// The window size Layout last worked with. Update compares it with the current size, so the
    /// layout is computed again after a resize and not on each frame.
    /// </summary>
    int shownWidth, shownHeight;

    /// <summary>Builds the menu once and shows it; later calls show the existing one.</summary>
    public static HomeMenu Show()
    {
        if (IsAlive(Instance)) return Instance!;
        SystemTexts.Ensure();
        bool headset = AppConfigLoad.aPPConfigs?.SimulatedHeadset == 1;
        var canvas = UIBuilder.CreateCanvas("SystemMenu", headset ? RenderMode.WorldSpace : RenderMode.ScreenSpaceOverlay, new Vector2(1280f, 720f), 0.0015f);
        canvas.sortingOrder = 50;
        EngineObject.KeepAcrossSceneLoads(canvas.sceneObject);
        // An event system is added just when none is current, since a second one would compete for
        // input. It sits on the canvas object and so is kept across scene loads with it.
        if (EventSystem.current is null) canvas.sceneObject.AddComponent<EventSystem>();
        var menu = canvas.sceneObject.AddComponent<HomeMenu>();
        // Canvas and worldSpace must be set before Build, which takes its root from the canvas
        // and, through Layout, chooses between window and headset placement.
        menu.canvas = canvas;
        menu.worldSpace = headset;
        PipeFunctions.Set("CanvasMain", canvas);
        menu.Build();
        return menu;
    }

    protected override void Awake()
    {
        // Subscribing here and not in Build means messages can arrive while the controls are still
        // missing; the handlers end in Refresh, which then does nothing.
        Instance = this;
        RoomFlow.Changed += Refresh;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.GetLoadFbxAvatar), OnPreviewLoaded, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SystemMenuEnable), OnMenuEnable, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.ForceSystemMenuEnable), OnMenuEnable, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetMenuRootPos), OnMenuRootPos, immediate: true);
    }

    protected override void OnDestroy()
    {
        // Undoes what Awake subscribed, because the event and the dispatcher would otherwise go on
        // calling a destroyed menu.
        RoomFlow.Changed -= Refresh;
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.GetLoadFbxAvatar), OnPreviewLoaded, immediate: true);
        // The preview models are objects of their own and would stay behind in the scene, so the
        // menu, which took them over in OnPreviewLoaded, destroys them.
        foreach (SceneObject preview in previews.Values)
            if (IsAlive(preview)) Destroy(preview);
        previews.Clear();
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SystemMenuEnable), OnMenuEnable, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.ForceSystemMenuEnable), OnMenuEnable, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SetMenuRootPos), OnMenuRootPos, immediate: true);
        // Clears the reference only when it is still this menu, so the end of an older menu does
        // not wipe out a newer one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    void Build()
    {
        Transform root = canvas!.transform;
        homePanel = UIBuilder.CreateImage("HomePanel", root, Vector2.zero, new Vector2(560f, 560f), PanelColor).rectTransform;
        title = White(UIBuilder.CreateText("Title", homePanel.transform, new Vector2(0f, 240f), new Vector2(520f, 44f), "", 30));
        nameLabel = White(UIBuilder.CreateText("NameLabel", homePanel.transform, new Vector2(-170f, 185f), new Vector2(160f, 40f), "", 18, TextAnchor.MiddleLeft));
        nameField = UIBuilder.CreateInputField("NameField", homePanel.transform, new Vector2(80f, 185f), new Vector2(320f, 40f), "", 18);
        nameField.characterLimit = 24;
        nameField.SetTextWithoutNotify(mStaticThings.I?.mNickName ?? "");
        avatarLabel = White(UIBuilder.CreateText("AvatarLabel", homePanel.transform, new Vector2(-197f, 128f), new Vector2(130f, 40f), "", 18, TextAnchor.MiddleLeft));
        BuildAvatarItems(homePanel.transform);
        for (int i = 0; i < MaxRows; i++)
        {
            // Rows are 44 high and 52 apart, leaving a gap of 8: their centres lie at 66, 14, -38,
            // -90 and -142. A sixth would come to -194, on top of the controls text at -193.
            var button = UIBuilder.CreateButton("Room" + i, homePanel.transform, new Vector2(0f, 66f - i * 52f), new Vector2(500f, 44f), "", 18);
            ((Image)button.targetGraphic!).color = RowColor;
            // The click handler needs a copy of its own. All handlers would share the loop
            // variable i, which is 5 once the loop has ended, and no button would open its room.
            int index = i;
            button.onClick.AddListener(() => OnRoomClicked(index));
            roomButtons.Add(button);
        }
        controls = White(UIBuilder.CreateText("Controls", homePanel.transform, new Vector2(0f, -193f), new Vector2(530f, 44f), "", 16));
        languageButton = UIBuilder.CreateButton("Language", homePanel.transform, new Vector2(-130f, -246f), new Vector2(200f, 40f), "", 18);
        // The order of the two listeners matters: the language changes first, then Refresh reads
        // the texts in the new one. The pen, microphone, speaker, spectator and share buttons
        // follow the same pattern of action, then redraw.
        languageButton.onClick.AddListener(SystemTexts.Toggle);
        languageButton.onClick.AddListener(Refresh);
        quitButton = UIBuilder.CreateButton("Quit", homePanel.transform, new Vector2(130f, -246f), new Vector2(200f, 40f), "", 18);
        quitButton.onClick.AddListener(Application.Quit);

        roomPanel = UIBuilder.CreateImage("RoomPanel", root, Vector2.zero, new Vector2(320f, 340f), PanelColor).rectTransform;
        roomTitle = White(UIBuilder.CreateText("RoomTitle", roomPanel.transform, new Vector2(0f, 125f), new Vector2(300f, 36f), "", 20));
        memberTitle = White(UIBuilder.CreateText("MemberTitle", roomPanel.transform, new Vector2(0f, 90f), new Vector2(300f, 26f), "", 15, TextAnchor.MiddleLeft));
        memberList = White(UIBuilder.CreateText("Members", roomPanel.transform, new Vector2(-45f, 25f), new Vector2(210f, 100f), "", 15, TextAnchor.UpperLeft));
        viewButton = UIBuilder.CreateButton("View", roomPanel.transform, new Vector2(-100f, -85f), new Vector2(96f, 40f), "", 14);
        viewButton.onClick.AddListener(() => RoomFlow.RequestView(!RoomFlow.IsThirdPerson));
        // The view change is a request that may go unanswered. After 1.5 s CheckViewAnswered looks
        // at RoomFlow.ViewAnswered and tells the user if nothing came back. Invoke finds the
        // method by its name, hence nameof.
        viewButton.onClick.AddListener(() => Invoke(nameof(CheckViewAnswered), 1.5f));
        penButton = UIBuilder.CreateButton("Pen", roomPanel.transform, new Vector2(0f, -85f), new Vector2(96f, 40f), "", 14);
        penButton.onClick.AddListener(() => DeskPen.Ensure().SetPen(!DeskPen.Ensure().penOn));
        penButton.onClick.AddListener(Refresh);
        leaveButton = UIBuilder.CreateButton("Leave", roomPanel.transform, new Vector2(100f, -85f), new Vector2(96f, 40f), "", 14);
        leaveButton.onClick.AddListener(RoomFlow.Leave);
        micButton = UIBuilder.CreateButton("Mic", roomPanel.transform, new Vector2(-75f, -45f), new Vector2(140f, 32f), "", 14);
        micButton.onClick.AddListener(VoiceEngine.ToggleMic);
        micButton.onClick.AddListener(Refresh);
        speakerButton = UIBuilder.CreateButton("Speaker", roomPanel.transform, new Vector2(75f, -45f), new Vector2(140f, 32f), "", 14);
        speakerButton.onClick.AddListener(VoiceEngine.ToggleSpeaker);
        speakerButton.onClick.AddListener(Refresh);
        gifButton = UIBuilder.CreateButton("Gif", roomPanel.transform, new Vector2(0f, -125f), new Vector2(96f, 32f), "", 14);
        gifButton.onClick.AddListener(GifCapture.Record);
        // the photo controller greys this button when the photo is switched off
        photoButton = UIBuilder.CreateButton("Photo", roomPanel.transform, new Vector2(-100f, -125f), new Vector2(96f, 32f), "", 14);
        photoButton.onClick.AddListener(() => GameManager.instance?.takePhoeoController?.Captrue());
        if (GameManager.instance?.takePhoeoController is { } photo && IsAlive(photo)) photo.photobutton = photoButton.sceneObject;
        spectatorButton = UIBuilder.CreateButton("Spectator", roomPanel.transform, new Vector2(100f, -125f), new Vector2(96f, 32f), "", 14);
        spectatorButton.onClick.AddListener(() =>
        {
            // Asks for the opposite of what the camera is doing now. The menu keeps no switch of
            // its own, so a change made elsewhere cannot leave it out of step.
            if (GameManager.instance?.pcScreenCameraControler is { } cam && IsAlive(cam)) cam.SetRenderTextureEnabled(!SpectatorOn);
        });
        spectatorButton.onClick.AddListener(Refresh);
        // the game share (the own view to the room's share panel) and the desktop share share a row, so the panel keeps its size
        shareButton = UIBuilder.CreateButton("Share", roomPanel.transform, new Vector2(-100f, -157f), new Vector2(96f, 24f), "", 13);
        shareButton.onClick.AddListener(GameShare.Toggle);
        shareButton.onClick.AddListener(Refresh);
        shareScreenButton = UIBuilder.CreateButton("ShareScreen", roomPanel.transform, new Vector2(50f, -157f), new Vector2(196f, 24f), "", 13);
        shareScreenButton.onClick.AddListener(DesktopShare.Toggle);
        shareScreenButton.onClick.AddListener(Refresh);
        // beside the member list, so the panel keeps its size
        recordButton = UIBuilder.CreateButton("Record", roomPanel.transform, new Vector2(105f, 55f), new Vector2(90f, 30f), "", 14);
        recordButton.onClick.AddListener(VideoCapture.Record);
        stopButton = UIBuilder.CreateButton("Stop", roomPanel.transform, new Vector2(105f, 18f), new Vector2(90f, 30f), "", 14);
        stopButton.onClick.AddListener(VideoCapture.Stop);

        infoPanel = UIBuilder.CreateImage("InfoLine", root, Vector2.zero, new Vector2(760f, 40f), new Color(0f, 0f, 0f, 0.7f)).rectTransform;
        infoText = White(UIBuilder.CreateText("InfoText", infoPanel.transform, Vector2.zero, new Vector2(740f, 36f), "", 17));
        var info = sceneObject.AddComponent<InfoController>();
        info.infopanels.Add(infoPanel.sceneObject);
        info.infotxts.Add(infoText);
        info.mHidePanel();
        // The info line is offered to the hub only if the hub has no live one, so a controller
        // that is already in place stays.
        if (GameManager.instance is { } hub && !IsAlive(hub.infoController)) hub.infoController = info;

        DeskPen.Ensure();
        // Must follow the last control made: Layout needs the three panels, and Refresh tests just
        // homePanel before it uses the other controls as non-null.
        Layout();
        Refresh();
        Debug.Log(ShownMarker);
    }

    // The list items of the shipped avatars: name, colour swatch, and a mark under the chosen one.
    void BuildAvatarItems(Transform parent)
    {
        var avatars = DefaultAvatarModels.Choosable;
        for (int i = 0; i < avatars.Count; i++)
        {
            DefaultAvatarModels.ShippedAvatar avatar = avatars[i];
            // Items are 122 wide and 128 apart, at x = -62, 66, 194. The third ends at 255, inside
            // the panel's half width of 280; a fourth would be centred at 322, outside it.
            var button = UIBuilder.CreateButton("Avatar" + i, parent, new Vector2(-62f + i * 128f, 128f), new Vector2(122f, 40f), "", 16);
            ((Image)button.targetGraphic!).color = RowColor;
            var item = button.sceneObject.AddComponent<VRAvatarButtonMark>();
            item.aid = avatar.Aid;
            item.avatarname = button.GetComponentInChildren<Text>();
            item.icon = UIBuilder.CreateRect("Icon", button.transform, new Vector2(-47f, 0f), new Vector2(18f, 18f)).sceneObject.AddComponent<RawImage>();
            // The swatch lies on top of the button; without this it would be the target of the
            // pointer in its own area.
            item.icon.raycastTarget = false;
            item.defalticon = Swatch(avatar.File);
            item.selectmark = UIBuilder.CreateImage("Chosen", button.transform, new Vector2(0f, -23f), new Vector2(122f, 5f), new Color(1f, 0.8f, 0.2f, 1f)).sceneObject;
            button.onClick.AddListener(() => OnAvatarClicked(avatar.Aid));
            avatarItems.Add(item);
        }
    }

    // The shirt colour of each shipped model.
    static Texture2D Swatch(string file)
    {
        // The choice goes by the model's file name, and a name not listed here gets the orange of
        // the last case.
        Color colour = file switch
        {
            "female" => new Color(0.77f, 0.29f, 0.36f, 1f),
            "male" => new Color(0.25f, 0.5f, 0.44f, 1f),
            _ => new Color(0.91f, 0.52f, 0.14f, 1f),
        };
        var texture = new Texture2D(2, 2);
        // A texture of 2 by 2 takes exactly four colours, and the pixels reach the graphics card
        // with Apply.
        texture.SetPixels([colour, colour, colour, colour]);
        texture.Apply();
        return texture;
    }

    void OnAvatarClicked(string aid)
    {
        // Refresh also disables the avatar buttons away from home; this check keeps the choice
        // fixed even if a click is raised some other way.
        if (RoomFlow.Place != RoomPlace.Home) return;
        AvatarChoice.Choose(aid);
        Refresh();
    }

    // The chosen model stands beside the panel, seen by the home camera; the others wait hidden.
    void ShowPreview()
    {
        string chosen = AvatarChoice.Current.Aid;
        // menuHidden leaves the home panel alone but does hide the model. Under a headset no model
        // is shown or requested.
        bool show = RoomFlow.Place == RoomPlace.Home && !menuHidden && !worldSpace;
        foreach (var (aid, model) in previews)
            if (IsAlive(model)) model.SetActive(show && aid == chosen);
        // Leaving here, after the loop has hidden the models, also keeps the menu from requesting
        // a model that would not be seen.
        if (!show) return;
        if (previews.TryGetValue(chosen, out SceneObject? shown) && IsAlive(shown))
        {
            PlacePreview(shown);
            return;
        }
        // Reached when the chosen model was never loaded or has been destroyed. The dead entry
        // goes, and the request is answered by GetLoadFbxAvatar. Refreshes before the answer post
        // the request again, so OnPreviewLoaded has to cope with more than one answer.
        previews.Remove(chosen);
        MessageDispatcher.Post(nameof(VrDispMessageType.SendLoadFbxAvatar), null, chosen);
    }

    void OnPreviewLoaded(IMessage message)
    {
        // Messages without an avatar id, or for an avatar that is not shipped, are ignored. Their
        // models are neither stored nor destroyed here.
        if (message.Data is not LoadAvatarOBJ { aid: { } aid } loaded || DefaultAvatarModels.FindShipped(aid) is null) return;
        if (loaded.avatarModel is not { } model || !IsAlive(model))
        {
            Debug.LogWarning("HotFix_Project: no preview of avatar " + aid);
            return;
        }
        // A second answer for the same avatar replaces the first model. The comparison with the
        // new model matters: if the same object arrives twice, destroying the old one would
        // destroy the new one too.
        if (previews.TryGetValue(aid, out SceneObject? old) && IsAlive(old) && old != model) Destroy(old);
        model.name = "AvatarPreview";
        previews[aid] = model;
        Debug.Log(PreviewMarker + aid);
        // The user may have chosen another avatar or entered a room during the load, so
        // ShowPreview decides afresh whether this model is visible.
        ShowPreview();
    }

    public const string PreviewMarker = "HotFix_Project: avatar preview shown ";

    // 4 m ahead of the camera and 33° to its right on the floor, turned a little towards it.
    void PlacePreview(SceneObject model)
    {
        Transform? camera = Camera.main is { } main && IsAlive(main) ? main.transform : mStaticThings.I?.Maincamera;
        if (camera is null) return;
        Vector3 forward = camera.forward;
        forward.y = 0f;
        // Looking almost straight up or down leaves next to nothing of the direction once its
        // height is removed. Below a length of 0.01 (squared 1e-4) the world's forward is used
        // instead of a direction that cannot be normalised reliably.
        if (forward.sqrMagnitude < 1e-4f) forward = Vector3.forward;
        forward = forward.normalized;
        Vector3 right = Vector3.Cross(Vector3.up, forward);
        float floor = mStaticThings.I?.MainVRROOT?.position.y ?? 0f;
        Vector3 spot = camera.position + forward * 4f + right * 2.6f;
        spot.y = floor;
        // Example: a camera at x 0, z 0 looking along +z puts the model at (2.6, 4). Facing the
        // camera is a heading of 213°, and the -25° turn makes it 188°, which is 8° off looking
        // straight back along the view.
        Vector3 towards = camera.position - spot;
        towards.y = 0f;
        model.transform.position = spot;
        model.transform.rotation = Quaternion.Euler(0f, -25f, 0f) * Quaternion.LookRotation(towards.normalized);
    }

    static Text White(Text text)
    {
        text.color = Color.white;
        // Labels must not catch the pointer, or a click on a text lying over a button would miss
        // the button.
        text.raycastTarget = false;
        return text;
    }

    // The panels keep their size in pixels and shrink to fit a small window.
    void Layout()
    {
        shownWidth = Screen.width;
        shownHeight = Screen.height;
        float w = worldSpace || shownWidth <= 0 ? 1280f : shownWidth;
        float h = worldSpace || shownHeight <= 0 ? 720f : shownHeight;
        // The home panel needs 560 plus a margin, and 60 is kept free for the info line. Example:
        // 800 by 480 gives min(1, 1.33, 420/580) = 0.72, so the panel reaches down to about -188,
        // just above the info line's top at -190.
        float scale = Math.Min(1f, Math.Min(w / 600f, (h - 60f) / 580f));
        homePanel!.transform.localScale = Vector3.one * scale;
        homePanel!.anchoredPosition = new Vector2(0f, 20f * scale);
        float roomScale = Math.Min(1f, Math.Min(w / 700f, h / 600f));
        roomPanel!.transform.localScale = Vector3.one * roomScale;
        // Half the panel's size, 160 by 170, plus 10 in each direction: the room panel sits 10
        // units from the left and top edges, scaled with the panel.
        roomPanel!.anchoredPosition = new Vector2(-w / 2f + 170f * roomScale, h / 2f - 180f * roomScale);
        float infoScale = Math.Min(1f, w / 800f);
        infoPanel!.transform.localScale = Vector3.one * infoScale;
        infoPanel!.anchoredPosition = new Vector2(0f, -h / 2f + 30f * infoScale);
        if (worldSpace) AnchorInFrontOfUser();
    }

    /// <summary>Shows the texts and panels of the current place and language.</summary>
    public void Refresh()
    {
        if (!IsAlive(this) || homePanel is null) return;
        RoomPlace place = RoomFlow.Place;
        homePanel.sceneObject.SetActive(place != RoomPlace.InRoom && !HomePanelHidden);
        roomPanel!.sceneObject.SetActive(place == RoomPlace.InRoom && !menuHidden && !RoomPanelHidden);
        title!.text = SystemTexts.Get("Title");
        nameLabel!.text = SystemTexts.Get("NameLabel");
        if (nameField!.placeholder is Text hint) hint.text = SystemTexts.Get("NameHint");
        controls!.text = SystemTexts.Get("Controls");
        avatarLabel!.text = SystemTexts.Get("AvatarLabel");
        string chosen = AvatarChoice.Current.Aid;
        foreach (VRAvatarButtonMark item in avatarItems)
        {
            if (DefaultAvatarModels.FindShipped(item.aid) is not { } avatar) continue;
            // The name depends on the language, so the record is made anew and Init is called
            // again on each refresh.
            item.lavatar = new Newtonsoft.Json.Linq.JObject { ["vr_avatars_id"] = avatar.Aid, ["vr_avatars_name"] = SystemTexts.Get(AvatarChoice.TextId(avatar)), ["vr_avatars_icon"] = "" };
            item.Init();
            item.selectmark?.SetActive(item.aid == chosen);
            if (item.GetComponent<Button>() is { } button) button.interactable = place == RoomPlace.Home;
        }
        ShowPreview();
        SetLabel(languageButton!, SystemTexts.Get("Language"));
        SetLabel(quitButton!, SystemTexts.Get("Quit"));
        for (int i = 0; i < roomButtons.Count; i++)
        {
            bool used = i < RoomFlow.Rooms.Count;
            roomButtons[i].sceneObject.SetActive(used);
            if (!used) continue;
            RoomEntry room = RoomFlow.Rooms[i];
            string count = RoomFlow.CountText(room);
            SetLabel(roomButtons[i], count.Length > 0 ? $"{room.Label}    ({count})" : room.Label);
            // Rooms can be entered from home only; a row whose Members is -2 stays visible but
            // cannot be clicked.
            roomButtons[i].interactable = place == RoomPlace.Home && room.Members != -2;
        }
        roomTitle!.text = RoomFlow.Current?.Label ?? "";
        // a lost room link shows instead of the count, in yellow, until the room answers again
        memberTitle!.text = SystemTexts.Get("MemberList") + " · " + (RoomFlow.LinkLost ? SystemTexts.Get("LinkLost") : RoomFlow.CountText(RoomFlow.Current ?? new RoomEntry()));
        memberTitle.color = RoomFlow.LinkLost ? LinkLostColor : Color.white;
        memberList!.text = string.Join("\n", RoomFlow.MemberNames().Take(5));
        // This label names the view a click leads to, while the pen, microphone and speaker labels
        // name the present state.
        SetLabel(viewButton!, SystemTexts.Get(RoomFlow.IsThirdPerson ? "ViewFirst" : "ViewThird"));
        SetLabel(penButton!, SystemTexts.Get(DeskPen.Instance is { penOn: true } ? "PenOn" : "PenOff"));
        SetLabel(gifButton!, SystemTexts.Get("GifButton"));
        SetLabel(recordButton!, SystemTexts.Get("RecordButton"));
        SetLabel(stopButton!, SystemTexts.Get("StopButton"));
        SetLabel(leaveButton!, SystemTexts.Get("Leave"));
        SetLabel(photoButton!, SystemTexts.Get("Photo"));
        SetLabel(spectatorButton!, SystemTexts.Get(SpectatorOn ? "SpectatorOn" : "SpectatorOff"));
        SetLabel(shareButton!, SystemTexts.Get(GameShare.Sharing ? "ShareOn" : "ShareOff"));
        SetLabel(shareScreenButton!, SystemTexts.Get(DesktopShare.Sharing ? "ShareScreenStop" : "ShareScreen"));
        shareScreenButton!.sceneObject.SetActive(TRTCScreenShareControllerForPC.IsApplicationRunInPC());
        SetLabel(micButton!, SystemTexts.Get(GME.I is { isMicon: true } ? "MicOn" : "MicOff"));
        // Without a GME instance the speaker counts as on, since only a definite false gives
        // "off"; the microphone line above treats the same case as off.
        SetLabel(speakerButton!, SystemTexts.Get(GME.I is { isSpeakon: false } ? "SpeakerOff" : "SpeakerOn"));
    }

    /// <summary>The spectator camera draws into the desktop panel.</summary>
    static bool SpectatorOn => GameManager.instance?.pcScreenCameraControler?.RendertextureCamera is { enabled: true };

    static void SetLabel(Button button, string text)
    {
        if (button.GetComponentInChildren<Text>() is { } label) label.text = text;
    }

    void OnRoomClicked(int index)
    {
        // The list can have become shorter since the row was drawn, so the index is checked again
        // at the click. The typed name is read at this moment too.
        if (index < RoomFlow.Rooms.Count) RoomFlow.Enter(RoomFlow.Rooms[index], nameField?.text);
    }

    void CheckViewAnswered()
    {
        if (!RoomFlow.ViewAnswered) InfoController.Show(SystemTexts.Get("ViewUnavailable"), InfoColor.black, 3f);
    }

    (int, bool, bool, bool, bool, bool) shownLive;

    protected override void Update()
    {
        // Runs first and in every place, so a change of place made by the tick already counts for
        // the rest of this frame.
        RoomFlow.Tick(Time.deltaTime);
        if (!worldSpace && (Screen.width != shownWidth || Screen.height != shownHeight)) Layout();
        if (RoomFlow.Place == RoomPlace.InRoom)
        {
            memberClock += Time.deltaTime;
            if (memberClock >= 0.5f)
            {
                memberClock = 0f;
                // Only what can change without a message is looked at here; an unchanged room redraws nothing.
                var live = (RoomFlow.MembersVersion, RoomFlow.LinkLost, RoomFlow.IsThirdPerson, DeskPen.Instance is { penOn: true },
                    GME.I is { isMicon: true }, GME.I is { isSpeakon: false });
                // Tuples compare value by value, so one changed member version or switch is enough
                // for a single Refresh. This catches changes that did not come through the menu's
                // own buttons.
                if (live != shownLive)
                {
                    shownLive = live;
                    Refresh();
                }
            }
            if (Input.GetKeyDown(KeyCode.Tab))
            {
                menuHidden = !menuHidden;
                Refresh();
            }
        }
        // While the name is being typed, Escape belongs to the input field and must not close the
        // program.
        if (Input.GetKeyDown(KeyCode.Escape) && !(nameField?.isFocused ?? false)) Application.Quit();
    }

    void OnMenuEnable(IMessage message)
    {
        // The message says "show" and the field says "hidden", so true stores false. Data that is
        // not a bool changes nothing.
        if (message.Data is not bool show) return;
        menuHidden = !show;
        Refresh();
    }

    void OnMenuRootPos(IMessage message)
    {
        // The message is just a signal; its data is not read. A menu drawn over the screen has no
        // place in the scene to move to.
        if (worldSpace) AnchorInFrontOfUser();
    }

    // Under a headset: 1.6 m in front of the menu anchor (the head when there is none), facing the user.
    void AnchorInFrontOfUser()
    {
        Transform? anchor = mStaticThings.I?.MenuAnchor ?? mStaticThings.I?.Maincamera;
        if (anchor is null) return;
        Vector3 forward = anchor.forward;
        forward.y = 0f;
        if (forward.sqrMagnitude < 1e-4f) forward = Vector3.forward;
        forward = forward.normalized;
        // The direction is level, so the menu stays at the anchor's height however the head is
        // tilted. It is turned the same way as the user looks, because a canvas is read from
        // behind its forward side; the opposite turn would mirror the text.
        transform.position = anchor.position + forward * 1.6f;
        transform.rotation = Quaternion.LookRotation(forward);
    }
}
