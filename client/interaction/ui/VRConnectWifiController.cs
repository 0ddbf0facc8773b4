using NorvexVR.Engine;

/// <summary>
/// The headset's laser click: the right trigger clicks the UI control under the laser and announces the
/// click; also relays the on-screen keyboard's text into the chosen text field.
/// </summary>
public class VRConnectWifiController : Behaviour
{
    public InputField? wifiname;
    public InputField? wifipass;
    public Text? info;
    public KeyboardManager? kbmanager;
    /// <summary>The text field that receives keyboard input, or none.</summary>
    public InputField? nowinputfield;

    protected override void OnEnable()
    {
        MessageDispatcher.AddListener(CommonVREventType.VRRaw_RightTrigger.ToString(), ClickTrigger, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.KeyboardChange.ToString(), KeyboardChange, immediate: true);
    }

    protected override void OnDisable()
    {
        MessageDispatcher.RemoveListener(CommonVREventType.VRRaw_RightTrigger.ToString(), ClickTrigger, immediate: true);
        MessageDispatcher.RemoveListener(VrDispMessageType.KeyboardChange.ToString(), KeyboardChange, immediate: true);
    }

    /// <summary>Chooses the field that receives the keyboard's text and shows its text on the keyboard.</summary>
    public void SetInputField(InputField ipt)
    {
        nowinputfield = ipt;
        if (IsAlive(kbmanager) && IsAlive(ipt)) kbmanager!.Input = ipt.text;
    }

    public void ConnectWifi()
    {
    }

    void ClickTrigger(IMessage message)
    {
        VRSelector? selector = GameManager.instance?.selector;
        if (!IsAlive(selector) || !IsAlive(selector!.LastPointObj)) return;
        SceneObject pointed = selector.LastPointObj!;
        if (pointed.GetComponent<VRUISelectorMark>() is not null)
            UIEventRouter.ExecuteHierarchy<IPointerClickHandler>(pointed, h => h.OnPointerClick(selector.pointer));
        MessageDispatcher.Post(VRPointObjEventType.VRPointClick.ToString(), null, pointed);
    }

    void KeyboardChange(IMessage message)
    {
        if (IsAlive(nowinputfield)) nowinputfield!.text = message.Data?.ToString() ?? "";
    }
}
