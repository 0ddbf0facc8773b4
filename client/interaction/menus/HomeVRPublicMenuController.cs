using NorvexVR.Engine;

/// <summary>A menu that stays where the scene put it; opens and closes on controller events.</summary>
public class HomeVRPublicMenuController : Behaviour
{
    public SceneObject? canvas;
    public SceneObject? cavasparent;
    public bool AdminControlOnly;
    public CommonVREventType toggleButton;
    public CommonVREventType OnButton;
    public CommonVREventType OffButton;
    public bool IsToggle;
    /// <summary>When false, the menu is hidden at start.</summary>
    public bool StartShow = true;
    public bool isinit;
    public bool iscanvasshow;

    List<(Button button, Action handler)> bound = new();
    readonly List<(string name, MessageHandler handler)> listening = new();

    protected override void Start()
    {
        if (!IsAlive(mStaticThings.I)) return;
        bound = MenuButtonCommands.Bind(sceneObject, OnButtonClicked);
        if (IsAlive(canvas)) canvas!.GetComponent<VRUISelectorProxy>()?.Init();
        // A menu shown at start counts as open, so the every-frame rule keeps it.
        iscanvasshow = StartShow;
        if (!StartShow && IsAlive(cavasparent)) cavasparent!.SetActive(false);
        Listen(VrDispMessageType.SetAdmin.ToString(), SetAdmin);
        foreach (string name in new[] { toggleButton.ToString(), OnButton.ToString(), OffButton.ToString() }.Distinct())
            Listen(name, ToggleCanvas);
        isinit = true;
    }

    protected override void OnDestroy()
    {
        foreach ((string name, MessageHandler handler) in listening)
            MessageDispatcher.RemoveListener(name, handler, immediate: true);
        listening.Clear();
        MenuButtonCommands.Unbind(bound);
    }

    void Listen(string name, MessageHandler handler)
    {
        MessageDispatcher.AddListener(name, handler, immediate: true);
        listening.Add((name, handler));
    }

    /// <summary>The shared click handler; bare prefixes count here.</summary>
    public void OnButtonClicked(string name) => MenuButtonCommands.Run(name, this, bare: true);

    public void ToggleCanvas(IMessage message)
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        if (AdminControlOnly && !MenuButtonCommands.IsAdmin(state!))
        {
            Show(false);
            return;
        }
        string name = message.Type;
        if (name == toggleButton.ToString() && IsToggle)
        {
            if (state!.WsAvatarIsReady) Show(!iscanvasshow);
            return;
        }
        if (IsToggle) return;
        if (name == OnButton.ToString() && state!.WsAvatarIsReady) Show(true);
        else if (name == OffButton.ToString()) Show(false);
    }

    void SetAdmin(IMessage message)
    {
        if (isinit && AdminControlOnly && mStaticThings.I is { } state && !MenuButtonCommands.IsAdmin(state)) Show(false);
    }

    protected override void Update()
    {
        mStaticThings? state = mStaticThings.I;
        if (!isinit || !IsAlive(state) || (AdminControlOnly && !MenuButtonCommands.IsAdmin(state!))) return;
        if (!iscanvasshow && IsAlive(cavasparent) && cavasparent!.activeSelf) cavasparent.SetActive(false);
    }

    void Show(bool on)
    {
        iscanvasshow = on;
        if (IsAlive(cavasparent)) cavasparent!.SetActive(on);
    }
}
