using NorvexVR.Engine;

/// <summary>Connects the on-screen keyboard to the input field the user clicked and copies its text back.</summary>
public class VRKeyboardMenuController : Behaviour
{
    /// <summary>The keyboard panel, holding the <see cref="KeyboardManager"/>.</summary>
    public SceneObject? VRKeyboard;
    /// <summary>The input field being edited, or none.</summary>
    public InputField? nowinputfield;
    public static VRKeyboardMenuController? instance;

    public static VRKeyboardMenuController? I => IsAlive(instance) ? instance : null;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        MessageDispatcher.AddListener(VrDispMessageType.KeyboardChange.ToString(), KeyboardChange, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.InputFildClicked.ToString(), InputFildClicked, immediate: true);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(VrDispMessageType.KeyboardChange.ToString(), KeyboardChange, immediate: true);
        MessageDispatcher.RemoveListener(VrDispMessageType.InputFildClicked.ToString(), InputFildClicked, immediate: true);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows or hides the keyboard panel.</summary>
    public void SetKeyboadEnabled(bool en)
    {
        if (IsAlive(VRKeyboard)) VRKeyboard!.SetActive(en);
    }

    /// <summary>Toggles the keyboard panel.</summary>
    public void SwitchKeyboad()
    {
        if (IsAlive(VRKeyboard)) VRKeyboard!.SetActive(!VRKeyboard.activeSelf);
    }

    void InputFildClicked(IMessage message)
    {
        if (mStaticThings.I is not { isVRApp: true }) return;
        nowinputfield = message.Sender as InputField;
        if (!IsAlive(nowinputfield)) return;
        KeyboardManager? keyboard = IsAlive(VRKeyboard) ? VRKeyboard!.GetComponentInChildren<KeyboardManager>(true) : null;
        if (keyboard is not null) keyboard.Input = nowinputfield!.text;
        SetKeyboadEnabled(true);
    }

    void KeyboardChange(IMessage message)
    {
        if (IsAlive(nowinputfield)) nowinputfield!.text = message.Data as string ?? "";
    }
}
