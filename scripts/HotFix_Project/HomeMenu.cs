using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The home menu (room list, guest name, language, quit), the in-room panel (room, members, view switch, leave)
/// and the info line, as one canvas kept across scenes: over the screen on the desktop, in front of the user
/// under a headset, where the laser clicks it.
/// </summary>
public sealed class HomeMenu : Behaviour
{
    public const string ShownMarker = "HotFix_Project: home menu shown";
    public const int MaxRows = 5;
    static readonly Color PanelColor = new(0.09f, 0.14f, 0.27f, 0.94f);
    static readonly Color RowColor = new(0.86f, 0.9f, 0.98f, 1f);

    public static HomeMenu? Instance { get; private set; }

    public Canvas? canvas;
    public RectTransform? homePanel, roomPanel, infoPanel;
    public InputField? nameField;
    public Text? title, nameLabel, controls, roomTitle, memberTitle, memberList, infoText;
    public Button? languageButton, quitButton, viewButton, penButton, leaveButton;
    public readonly List<Button> roomButtons = [];
    /// <summary>The home panel hidden by the client (a cloud-render host, whose viewer logs in and picks the room).</summary>
    public static bool HomePanelHidden;
    /// <summary>The in-room panel hidden by the client until the next room is entered.</summary>
    public static bool RoomPanelHidden;

    /// <summary>Hidden by the system-menu messages (and Tab in a room); the home menu always shows at home.</summary>
    public bool menuHidden;

    bool worldSpace;
    float memberClock;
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
        if (EventSystem.current is null) canvas.sceneObject.AddComponent<EventSystem>();
        var menu = canvas.sceneObject.AddComponent<HomeMenu>();
        menu.canvas = canvas;
        menu.worldSpace = headset;
        PipeFunctions.Set("CanvasMain", canvas);
        menu.Build();
        return menu;
    }

    protected override void Awake()
    {
        Instance = this;
        RoomFlow.Changed += Refresh;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SystemMenuEnable), OnMenuEnable, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.ForceSystemMenuEnable), OnMenuEnable, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetMenuRootPos), OnMenuRootPos, immediate: true);
    }

    protected override void OnDestroy()
    {
        RoomFlow.Changed -= Refresh;
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SystemMenuEnable), OnMenuEnable, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.ForceSystemMenuEnable), OnMenuEnable, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SetMenuRootPos), OnMenuRootPos, immediate: true);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    void Build()
    {
        Transform root = canvas!.transform;
        homePanel = UIBuilder.CreateImage("HomePanel", root, Vector2.zero, new Vector2(560f, 470f), PanelColor).rectTransform;
        title = White(UIBuilder.CreateText("Title", homePanel.transform, new Vector2(0f, 200f), new Vector2(520f, 44f), "", 30));
        nameLabel = White(UIBuilder.CreateText("NameLabel", homePanel.transform, new Vector2(-170f, 140f), new Vector2(160f, 40f), "", 18, TextAnchor.MiddleLeft));
        nameField = UIBuilder.CreateInputField("NameField", homePanel.transform, new Vector2(80f, 140f), new Vector2(320f, 40f), "", 18);
        nameField.characterLimit = 24;
        nameField.SetTextWithoutNotify(mStaticThings.I?.mNickName ?? "");
        for (int i = 0; i < MaxRows; i++)
        {
            var button = UIBuilder.CreateButton("Room" + i, homePanel.transform, new Vector2(0f, 75f - i * 54f), new Vector2(500f, 46f), "", 18);
            ((Image)button.targetGraphic!).color = RowColor;
            int index = i;
            button.onClick.AddListener(() => OnRoomClicked(index));
            roomButtons.Add(button);
        }
        controls = White(UIBuilder.CreateText("Controls", homePanel.transform, new Vector2(0f, -165f), new Vector2(520f, 28f), "", 14));
        languageButton = UIBuilder.CreateButton("Language", homePanel.transform, new Vector2(-130f, -205f), new Vector2(200f, 40f), "", 18);
        languageButton.onClick.AddListener(SystemTexts.Toggle);
        languageButton.onClick.AddListener(Refresh);
        quitButton = UIBuilder.CreateButton("Quit", homePanel.transform, new Vector2(130f, -205f), new Vector2(200f, 40f), "", 18);
        quitButton.onClick.AddListener(Application.Quit);

        roomPanel = UIBuilder.CreateImage("RoomPanel", root, Vector2.zero, new Vector2(320f, 300f), PanelColor).rectTransform;
        roomTitle = White(UIBuilder.CreateText("RoomTitle", roomPanel.transform, new Vector2(0f, 125f), new Vector2(300f, 36f), "", 20));
        memberTitle = White(UIBuilder.CreateText("MemberTitle", roomPanel.transform, new Vector2(0f, 90f), new Vector2(300f, 26f), "", 15, TextAnchor.MiddleLeft));
        memberList = White(UIBuilder.CreateText("Members", roomPanel.transform, new Vector2(0f, 5f), new Vector2(300f, 140f), "", 15, TextAnchor.UpperLeft));
        viewButton = UIBuilder.CreateButton("View", roomPanel.transform, new Vector2(-100f, -115f), new Vector2(96f, 40f), "", 14);
        viewButton.onClick.AddListener(() => RoomFlow.RequestView(!RoomFlow.IsThirdPerson));
        viewButton.onClick.AddListener(() => Invoke(nameof(CheckViewAnswered), 1.5f));
        penButton = UIBuilder.CreateButton("Pen", roomPanel.transform, new Vector2(0f, -115f), new Vector2(96f, 40f), "", 14);
        penButton.onClick.AddListener(() => DeskPen.Ensure().SetPen(!DeskPen.Ensure().penOn));
        penButton.onClick.AddListener(Refresh);
        leaveButton = UIBuilder.CreateButton("Leave", roomPanel.transform, new Vector2(100f, -115f), new Vector2(96f, 40f), "", 14);
        leaveButton.onClick.AddListener(RoomFlow.Leave);

        infoPanel = UIBuilder.CreateImage("InfoLine", root, Vector2.zero, new Vector2(760f, 40f), new Color(0f, 0f, 0f, 0.7f)).rectTransform;
        infoText = White(UIBuilder.CreateText("InfoText", infoPanel.transform, Vector2.zero, new Vector2(740f, 36f), "", 17));
        var info = sceneObject.AddComponent<InfoController>();
        info.infopanels.Add(infoPanel.sceneObject);
        info.infotxts.Add(infoText);
        info.mHidePanel();
        if (GameManager.instance is { } hub && !IsAlive(hub.infoController)) hub.infoController = info;

        DeskPen.Ensure();
        Layout();
        Refresh();
        Debug.Log(ShownMarker);
    }

    static Text White(Text text)
    {
        text.color = Color.white;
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
        float scale = Math.Min(1f, Math.Min(w / 600f, (h - 60f) / 490f));
        homePanel!.transform.localScale = Vector3.one * scale;
        homePanel!.anchoredPosition = new Vector2(0f, 20f * scale);
        float roomScale = Math.Min(1f, Math.Min(w / 700f, h / 600f));
        roomPanel!.transform.localScale = Vector3.one * roomScale;
        roomPanel!.anchoredPosition = new Vector2(-w / 2f + 170f * roomScale, h / 2f - 160f * roomScale);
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
            roomButtons[i].interactable = place == RoomPlace.Home && room.Members != -2;
        }
        roomTitle!.text = RoomFlow.Current?.Label ?? "";
        memberTitle!.text = SystemTexts.Get("MemberList") + " · " + RoomFlow.CountText(RoomFlow.Current ?? new RoomEntry());
        memberList!.text = string.Join("\n", RoomFlow.MemberNames().Take(7));
        SetLabel(viewButton!, SystemTexts.Get(RoomFlow.IsThirdPerson ? "ViewFirst" : "ViewThird"));
        SetLabel(penButton!, SystemTexts.Get(DeskPen.Instance is { penOn: true } ? "PenOn" : "PenOff"));
        SetLabel(leaveButton!, SystemTexts.Get("Leave"));
    }

    static void SetLabel(Button button, string text)
    {
        if (button.GetComponentInChildren<Text>() is { } label) label.text = text;
    }

    void OnRoomClicked(int index)
    {
        if (index < RoomFlow.Rooms.Count) RoomFlow.Enter(RoomFlow.Rooms[index], nameField?.text);
    }

    void CheckViewAnswered()
    {
        if (!RoomFlow.ViewAnswered) InfoController.Show(SystemTexts.Get("ViewUnavailable"), InfoColor.black, 3f);
    }

    protected override void Update()
    {
        RoomFlow.Tick(Time.deltaTime);
        if (!worldSpace && (Screen.width != shownWidth || Screen.height != shownHeight)) Layout();
        if (RoomFlow.Place == RoomPlace.InRoom)
        {
            memberClock += Time.deltaTime;
            if (memberClock >= 0.5f)
            {
                memberClock = 0f;
                Refresh();
            }
            if (Input.GetKeyDown(KeyCode.Tab))
            {
                menuHidden = !menuHidden;
                Refresh();
            }
        }
        if (Input.GetKeyDown(KeyCode.Escape) && !(nameField?.isFocused ?? false)) Application.Quit();
    }

    void OnMenuEnable(IMessage message)
    {
        if (message.Data is not bool show) return;
        menuHidden = !show;
        Refresh();
    }

    void OnMenuRootPos(IMessage message)
    {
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
        transform.position = anchor.position + forward * 1.6f;
        transform.rotation = Quaternion.LookRotation(forward);
    }
}
