using NorvexVR.Engine;

/// <summary>
/// The hand-held or body-anchored menu of headset users: opens and closes on controller events, follows the
/// left controller or the menu anchor while shown, and takes turns with the system menu of the scripts.
/// </summary>
public class HomeVRMenuController : Behaviour
{
    public SceneObject? canvas;
    public SceneObject? cavasparent;
    public bool isOnLefHand;
    public bool isOnBodyAnchor;
    public bool AdminControlOnly;
    public CommonVREventType toggleButton;
    public CommonVREventType OnButton;
    public CommonVREventType OffButton;
    public bool IsToggle;
    public bool isSelfShow = true;
    public Transform? lefthand;
    public bool isinit;
    public bool iscanvasshow;

    readonly HomeMenuSwitch menu = new();

    protected override void Start()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || !IsAlive(canvas) || !IsAlive(cavasparent)) return;
        lefthand = state!.LeftHand;
        menu.Bind(sceneObject, OnButtonClicked);
        canvas!.GetComponent<VRUISelectorProxy>()?.Init();
        cavasparent!.SetActive(false);
        menu.Listen(VrDispMessageType.SetAdmin.ToString(), SetAdmin);
        menu.Listen(CommonVREventType.VRRaw_Start_ButtonClick.ToString(), _ => DeactiveCanvas());
        menu.ListenButtons(ToggleCanvas, toggleButton, OnButton, OffButton);
        menu.Listen(VrDispMessageType.SceneMenuEnable.ToString(), m => { if (m.Data is bool on) SceneMenuAction(on); });
        menu.Listen(VrDispMessageType.SystemMenuEvent.ToString(), m => { if (m.Data is bool on) SystemMenuEvent(on); });
        isinit = true;
    }

    protected override void OnDestroy() => menu.Stop();

    /// <summary>The shared click handler of every button under the menu.</summary>
    public void OnButtonClicked(string name) => MenuButtonCommands.Run(name, this, bare: false);

    /// <summary>The toggle, open and close events, told apart by the message name.</summary>
    public void ToggleCanvas(IMessage message)
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        var step = HomeMenuSwitch.StepFor(message.Type, state!, AdminControlOnly, IsToggle, toggleButton, OnButton, OffButton);
        if (step == HomeMenuSwitch.Step.Close) Show(false);
        else if (step != HomeMenuSwitch.Step.None)
        {
            // toggling and opening move the menu root first; an opened menu that takes turns closes the system menu
            MessageDispatcher.Post(VrDispMessageType.SetMenuRootPos.ToString(), null, null);
            Show(HomeMenuSwitch.ShownAfter(step, iscanvasshow));
            if (iscanvasshow && isSelfShow) HideSystemMenu();
        }
    }

    /// <summary>The scripts open or close the scene menu.</summary>
    public void SceneMenuAction(bool on)
    {
        Show(on);
        if (isSelfShow) HideSystemMenu();
    }

    /// <summary>The system menu changed: a menu that gives way to it closes.</summary>
    public void SystemMenuEvent(bool on)
    {
        if (!on || isSelfShow) Show(false);
    }

    /// <summary>The controller's start button closes a menu that does not take turns with the system menu.</summary>
    public void DeactiveCanvas()
    {
        if (!isSelfShow) Show(false);
    }

    void SetAdmin(IMessage message)
    {
        if (isinit && mStaticThings.I is { } state && HomeMenuSwitch.AdminBlocks(AdminControlOnly, state)) Show(false);
    }

    protected override void Update()
    {
        mStaticThings? state = mStaticThings.I;
        if (!isinit || !IsAlive(state) || HomeMenuSwitch.AdminBlocks(AdminControlOnly, state!)) return;
        if (iscanvasshow || !IsAlive(cavasparent))
        {
            if (isOnLefHand && IsAlive(lefthand))
            {
                transform.SetPositionAndRotation(lefthand!.position, lefthand.rotation);
                transform.localScale = lefthand.lossyScale;
            }
            else if (isOnBodyAnchor && IsAlive(state!.MenuAnchor))
            {
                transform.SetPositionAndRotation(state.MenuAnchor!.position, state.MenuAnchor.rotation);
                if (IsAlive(state.MainVRROOT)) transform.localScale = state.MainVRROOT!.lossyScale;
            }
        }
        else if (cavasparent!.activeSelf) cavasparent.SetActive(false);
    }

    void Show(bool on) => HomeMenuSwitch.Show(ref iscanvasshow, cavasparent, on);

    void HideSystemMenu() => MessageDispatcher.Post(VrDispMessageType.SystemMenuEnable.ToString(), this, false);
}
