using NorvexVR.Engine;

/// <summary>Switches the laser on and off: by device, admin role, teleporter arc and room disconnection.</summary>
public class VRSelectorController : Behaviour
{
    public bool selectorshow;
    /// <summary>The teleporter's arc is shown.</summary>
    public bool isTeleshow;
    /// <summary>The user may switch the laser on.</summary>
    public bool SelectorCtlEnabled = true;
    public LineRenderer? localline;
    /// <summary>The tip ball; the laser pen takes its position and colour.</summary>
    public Renderer? localball;
    public bool isMainScene = true;

    VRSelector? Selector => GetComponent<VRSelector>();

    protected override void Start()
    {
        MessageDispatcher.AddListener(VrDispMessageType.SetAdmin.ToString(), OnSetAdmin);
        if (isMainScene)
            MessageDispatcher.AddListener(VrDispMessageType.TeleporterStatusChange.ToString(), OnTeleporterStatusChange, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.RoomDisConnected.ToString(), OnRoomDisConnected);
        mStaticThings? state = mStaticThings.I;
        SelectorCtlEnabled = !IsAlive(state) || state!.isVRApp;
        OpenLaser(SelectorCtlEnabled);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(VrDispMessageType.SetAdmin.ToString(), OnSetAdmin, immediate: true);
        MessageDispatcher.RemoveListener(VrDispMessageType.TeleporterStatusChange.ToString(), OnTeleporterStatusChange, immediate: true);
        MessageDispatcher.RemoveListener(VrDispMessageType.RoomDisConnected.ToString(), OnRoomDisConnected, immediate: true);
    }

    public void OpenLaser(bool en)
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        if (en && !state!.isVRApp) return;
        selectorshow = en;
        Selector?.ToggleDisplay(en);
        state!.SelectorEnabled = en;
        MessageDispatcher.Post(VrDispMessageType.SelectorPointerStatusChange.ToString(), this, en);
    }

    /// <summary>The user's switch: only while allowed, and only when it changes something.</summary>
    public void DubbleClickOpenLaser(bool en)
    {
        if (SelectorCtlEnabled && en != selectorshow) OpenLaser(en);
    }

    /// <summary>Allows the laser (without showing it), or hides it and forbids switching it on.</summary>
    public void EnableLaser(bool en)
    {
        if (en)
        {
            SelectorCtlEnabled = true;
            return;
        }
        selectorshow = false;
        Selector?.ToggleDisplay(false);
        if (IsAlive(mStaticThings.I)) mStaticThings.I!.SelectorEnabled = false;
        SelectorCtlEnabled = false;
        MessageDispatcher.Post(VrDispMessageType.SelectorPointerStatusChange.ToString(), this, false);
    }

    void OnSetAdmin(IMessage message)
    {
        if (message.Data is true) SelectorCtlEnabled = true;
    }

    void OnTeleporterStatusChange(IMessage message)
    {
        if (message.Data is not bool shown) return;
        isTeleshow = shown;
        if (!selectorshow) return;
        Selector?.ToggleDisplay(!shown);
        if (IsAlive(mStaticThings.I)) mStaticThings.I!.SelectorEnabled = !shown;
    }

    void OnRoomDisConnected(IMessage message)
    {
        SelectorCtlEnabled = true;
        OpenLaser(true);
    }
}
