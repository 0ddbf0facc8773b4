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

    readonly HomeMenuSwitch menu = new();

    protected override void Start()
    {
        if (!IsAlive(mStaticThings.I)) return;
        menu.Bind(sceneObject, OnButtonClicked);
        if (IsAlive(canvas)) canvas!.GetComponent<VRUISelectorProxy>()?.Init();
        // A menu shown at start counts as open, so the every-frame rule keeps it.
        iscanvasshow = StartShow;
        if (!StartShow && IsAlive(cavasparent)) cavasparent!.SetActive(false);
        menu.Listen(VrDispMessageType.SetAdmin.ToString(), SetAdmin);
        menu.ListenButtons(ToggleCanvas, toggleButton, OnButton, OffButton);
        isinit = true;
    }

    protected override void OnDestroy() => menu.Stop();

    /// <summary>The shared click handler; bare prefixes count here.</summary>
    public void OnButtonClicked(string name) => MenuButtonCommands.Run(name, this, bare: true);

    public void ToggleCanvas(IMessage message)
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        var step = HomeMenuSwitch.StepFor(message.Type, state!, AdminControlOnly, IsToggle, toggleButton, OnButton, OffButton);
        if (step != HomeMenuSwitch.Step.None) Show(HomeMenuSwitch.ShownAfter(step, iscanvasshow));
    }

    void SetAdmin(IMessage message)
    {
        if (isinit && mStaticThings.I is { } state && HomeMenuSwitch.AdminBlocks(AdminControlOnly, state)) Show(false);
    }

    protected override void Update()
    {
        mStaticThings? state = mStaticThings.I;
        if (!isinit || !IsAlive(state) || HomeMenuSwitch.AdminBlocks(AdminControlOnly, state!)) return;
        if (!iscanvasshow && IsAlive(cavasparent) && cavasparent!.activeSelf) cavasparent.SetActive(false);
    }

    void Show(bool on) => HomeMenuSwitch.Show(ref iscanvasshow, cavasparent, on);
}
