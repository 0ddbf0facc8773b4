using NorvexVR.Client.Interaction;
using NorvexVR.Engine;

/// <summary>The PICO G2 adapter: only headset put-on and take-off, checked every frame.</summary>
public class PicoG2VREventController(CommonVREventController front) : PicoAdapter(front)
{
    public override void Start()
    {
        OpenKeyboard();
        HideKeyboard();
        Runtime.InitProximitySensor();
        MessageDispatcher.AddListener(CommonVREventType.VRrecenter.ToString(), Recenter, immediate: true);
    }

    public override void Update()
    {
        HideKeyboard();
        G2InputDetect();
    }

    public override void FixedUpdate() => HideKeyboard();

    public void G2InputDetect() => CheckMount();

    public override float GetVR_RightTriggerAxis() => 0f;
    public override float GetVR_LeftTriggerAxis() => 0f;
    public override Vector2 Get_VR_RightStickAxis() => Vector2.zero;
    public override Vector2 Get_VR_LeftStickAxis() => Vector2.zero;

    static void Recenter(IMessage message) { }

    internal override void Shutdown() => MessageDispatcher.RemoveListener(CommonVREventType.VRrecenter.ToString(), Recenter, immediate: true);
}
