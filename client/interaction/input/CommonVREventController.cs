using NorvexVR.Engine;

/// <summary>
/// The single front of controller input: runs the adapter of the chosen device every frame and fixed step,
/// answers axis queries through it and announces headset put-on and take-off.
/// </summary>
public class CommonVREventController : Behaviour
{
    public static CommonVREventController? I;

    public int rightgrabstatus;
    public int leftgrabstatus;
    /// <summary>2 while the headset is worn, 1 while it is off.</summary>
    public int ismounted = 2;
    /// <summary>The right trigger value reported for devices without an adapter; written by scripts.</summary>
    public float mouseTrigger;
    public bool IsmountEnabled = true;
    public int nowpose;
    public int lpose;
    public int rpose;
    public int nowneo2state;
    internal Dictionary<CustomVRDevice, VREventControllerInterface> VRDeviceDic = new();
    /// <summary>The system text keyboard opened by a PICO adapter.</summary>
    public object? m_keyboard;

    protected override void Awake()
    {
        I = this;
        VRDeviceDic[CustomVRDevice.steamvr] = new SteamVREventController(this);
        VRDeviceDic[CustomVRDevice.quest] = new OculusVREventController(this);
        VRDeviceDic[CustomVRDevice.neo2] = new PicoNeoVREventController(this);
        VRDeviceDic[CustomVRDevice.g2] = new PicoG2VREventController(this);
    }

    static CustomVRDevice? CurrentDevice => CommonVRActorController.I?.nowDevice?.name;

    VREventControllerInterface? Current => CurrentDevice is { } d && VRDeviceDic.TryGetValue(d, out var a) ? a : null;

    protected override void Start()
    {
        if (CurrentDevice is CustomVRDevice.quest or CustomVRDevice.neo2 or CustomVRDevice.g2 or CustomVRDevice.steamvr)
            Current?.Start();
    }

    protected override void Update() => Current?.Update();

    protected override void FixedUpdate() => Current?.FixedUpdate();

    public void HMDMounted()
    {
        if (!IsmountEnabled) return;
        ismounted = 2;
        MessageDispatcher.Post(CommonVREventType.HMDMounted.ToString(), this, true);
    }

    public void HMDUnmounted()
    {
        if (!IsmountEnabled) return;
        ismounted = 1;
        MessageDispatcher.Post(CommonVREventType.HMDUnmounted.ToString(), this, true);
    }

    public Vector2 Get_VR_LeftStickAxis() => Current?.Get_VR_LeftStickAxis() ?? Vector2.zero;
    public Vector2 Get_VR_RightStickAxis() => Current?.Get_VR_RightStickAxis() ?? Vector2.zero;
    public float GetVR_LeftTriggerAxis() => Current?.GetVR_LeftTriggerAxis() ?? 0f;
    public float GetVR_RightTriggerAxis() => Current?.GetVR_RightTriggerAxis() ?? mouseTrigger;
    public float GetVR_LeftGrabAxis() => Current?.GetVR_LeftGrabAxis() ?? 0f;
    public float GetVR_RightGrabAxis() => Current?.GetVR_RightGrabAxis() ?? 0f;

    public int GetleftGrabStatus() => leftgrabstatus;
    public int GetrightGranStatus() => rightgrabstatus;

    public void SetOritPorton() { }
    public void SetOritPortoff() { }

    protected override void OnDestroy()
    {
        foreach (VREventControllerInterface adapter in VRDeviceDic.Values) adapter.Shutdown();
        if (I == this) I = null;
    }
}
