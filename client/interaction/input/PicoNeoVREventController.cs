using NorvexVR.Client.Interaction;
using NorvexVR.Engine;

/// <summary>
/// The PICO Neo adapter: turns the rig's input actions into the controller messages, the sticks into direction,
/// axis and release messages, and handles re-centre and vibration requests.
/// </summary>
public class PicoNeoVREventController(CommonVREventController front) : PicoAdapter(front)
{
    const string RightMap = "XRI RightHand", LeftMap = "XRI LeftHand";

    /// <summary>The device input map: map, action, messages on press, messages on release, grip status to set.</summary>
    static readonly (string map, string action, CommonVREventType[] started, CommonVREventType[] canceled, int grip)[] InputMap =
    [
        (RightMap, "A", [CommonVREventType.VRRaw_A_ButtonDown], [CommonVREventType.VRRaw_A_ButtonUp], 0),
        (RightMap, "B", [CommonVREventType.VRRaw_B_ButtonDown], [CommonVREventType.VRRaw_B_ButtonClick], 0),
        (RightMap, "Trigger", [CommonVREventType.VR_RightTriggerDown], [CommonVREventType.VRCommitButtonClick, CommonVREventType.VRRaw_RightTrigger], 0),
        (RightMap, "Grib", [CommonVREventType.VR_Right_GrabDown], [CommonVREventType.VR_Right_GrabUp], 2),
        (RightMap, "Menu", [], [CommonVREventType.VRRaw_Start_ButtonClick], 0),
        (RightMap, "Stick", [], [CommonVREventType.VR_Right_StickClick], 0),
        (LeftMap, "X", [CommonVREventType.VRRaw_X_ButtonDown], [CommonVREventType.VRRaw_X_ButtonClick], 0),
        (LeftMap, "Y", [CommonVREventType.VRRaw_Y_ButtonDown], [CommonVREventType.VRRaw_Y_ButtonClick], 0),
        (LeftMap, "Trigger", [CommonVREventType.VR_LeftTriggerDown], [CommonVREventType.VRCommitButtonClick, CommonVREventType.VRRaw_LeftTrigger], 0),
        (LeftMap, "Grib", [CommonVREventType.VR_Left_GrabDown], [CommonVREventType.VR_Left_GrabUp], 1),
        (LeftMap, "Menu", [], [CommonVREventType.VRRaw_Start_ButtonClick], 0),
        (LeftMap, "Stick", [], [CommonVREventType.VR_Left_StickClick], 0),
    ];

    readonly List<(InputAction action, Action<InputActionContext> started, Action<InputActionContext> canceled)> registered = [];

    /// <summary>The rig root whose input-action manager holds the action asset.</summary>
    public Transform? XROrigin;
    public bool lstickmark, rstickmark, sendlstic, sendrstic;

    public override void Start()
    {
        OpenKeyboard();
        Runtime.InitProximitySensor();
        MessageDispatcher.AddListener(CommonVREventType.VRrecenter.ToString(), Recenter, immediate: true);
        MessageDispatcher.AddListener(CommonVREventType.ControllerVibration.ToString(), Vibrate, immediate: true);
        XROrigin = CommonVRActorController.I?.nowDevice?.actor?.MainVRROOT;
        NeoInputDetect();
    }

    public override void Update()
    {
        GetNeoAxis();
        HideKeyboard();
    }

    void NeoInputDetect()
    {
        CheckMount();
        InputActionAsset? asset = Asset();
        if (asset is null) return;
        foreach (var entry in InputMap)
        {
            if (asset.FindActionMap(entry.map)?.FindAction(entry.action) is not { } action) continue;
            var (started, canceled, grip) = (entry.started, entry.canceled, entry.grip);
            Action<InputActionContext> onStarted = _ =>
            {
                foreach (CommonVREventType t in started) Send(t);
                if (grip == 1) leftgrabstatus = 1;
                if (grip == 2) rightgrabstatus = 1;
            };
            Action<InputActionContext> onCanceled = _ =>
            {
                foreach (CommonVREventType t in canceled) Send(t);
                if (grip == 1) leftgrabstatus = 0;
                if (grip == 2) rightgrabstatus = 0;
            };
            action.started += onStarted;
            action.canceled += onCanceled;
            registered.Add((action, onStarted, onCanceled));
        }
    }

    InputActionAsset? Asset()
    {
        if (!EngineObject.IsAlive(XROrigin)) return null;
        InputActionManager? manager = XROrigin!.GetComponent<InputActionManager>();
        return manager is null || manager.actionAssets.Count == 0 ? null : manager.actionAssets[0];
    }

    InputAction? Find(string mapStr, string actionStr) => Asset()?.FindActionMap(mapStr)?.FindAction(actionStr);

    /// <summary>The current 2D value of one action of the rig's actions; zero when it cannot be found.</summary>
    public Vector2 GetPicoVector2Value(string mapStr, string actionStr) => Find(mapStr, actionStr)?.ReadVector2() ?? Vector2.zero;

    /// <summary>The current value of one action of the rig's actions; 0 when it cannot be found.</summary>
    public float GetPicoAxisValue(string mapStr, string actionStr) => Find(mapStr, actionStr)?.ReadValue() ?? 0f;

    public override Vector2 Get_VR_LeftStickAxis() => GetPicoVector2Value(LeftMap, "StickAxis");
    public override Vector2 Get_VR_RightStickAxis() => GetPicoVector2Value(RightMap, "StickAxis");
    public override float GetVR_LeftTriggerAxis() => GetPicoAxisValue(LeftMap, "Trigger");
    public override float GetVR_RightTriggerAxis() => GetPicoAxisValue(RightMap, "Trigger");
    public override float GetVR_LeftGrabAxis() => GetPicoAxisValue(LeftMap, "Grib");
    public override float GetVR_RightGrabAxis() => GetPicoAxisValue(RightMap, "Grib");

    public void GetNeoAxis()
    {
        Stick(false, ref lstickmark, ref sendlstic);
        Stick(true, ref rstickmark, ref sendrstic);
        float left = GetVR_LeftTriggerAxis();
        if (left > 0f) Send(CommonVREventType.VR_LeftTriggerAxis, left);
        float right = GetVR_RightTriggerAxis();
        if (right > 0f) Send(CommonVREventType.VR_RightTriggerAxis, right);
    }

    void Stick(bool right, ref bool mark, ref bool sent)
    {
        Vector2 p = right ? Get_VR_RightStickAxis() : Get_VR_LeftStickAxis();
        if (p.x != 0f || p.y != 0f)
        {
            if (!sent && Direction(p, right) is { } direction)
            {
                Send(direction);
                sent = true;
            }
            mark = true;
        }
        if (!mark) return;
        Send(right ? CommonVREventType.VR_RightStickAxis : CommonVREventType.VR_LefStickAxis, p);
        // Only an exact rest ends the gesture; a stick that settles slightly off centre keeps it going.
        Vector2 again = right ? Get_VR_RightStickAxis() : Get_VR_LeftStickAxis();
        if (again.x == 0f && again.y == 0f)
        {
            mark = false;
            sent = false;
            Send(right ? CommonVREventType.VR_RRelease : CommonVREventType.VR_LRelease);
        }
    }

    static CommonVREventType? Direction(Vector2 p, bool right)
    {
        double x = p.x, y = p.y;
        if (Math.Abs(x) < 0.4 && y < -0.6) return right ? CommonVREventType.VR_RDown : CommonVREventType.VR_LDown;
        if (Math.Abs(x) < 0.4 && y > 0.6) return right ? CommonVREventType.VR_RUp : CommonVREventType.VR_LUp;
        if (x < -0.6 && Math.Abs(y) < 0.4) return right ? CommonVREventType.VR_RLeft : CommonVREventType.VR_LLeft;
        if (x > 0.6 && Math.Abs(y) < 0.4) return right ? CommonVREventType.VR_RRight : CommonVREventType.VR_LRight;
        return null;
    }

    static void Recenter(IMessage message) => Runtime.ResetSensor();

    static void Vibrate(IMessage message)
    {
        if (message.Data is not Vibrationinfo info) return;
        int ms = (int)(info.lasttime * 1000f);
        switch (info.hand)
        {
            case HandModelType.HandModelLeft:
                Runtime.Vibrate(0, info.amplitude, ms);
                break;
            case HandModelType.HandModelRight:
                Runtime.Vibrate(1, info.amplitude, ms);
                break;
            case HandModelType.HandModelAll:
                Runtime.Vibrate(0, info.amplitude, ms);
                Runtime.Vibrate(1, info.amplitude, ms);
                break;
        }
    }

    internal override void Shutdown()
    {
        MessageDispatcher.RemoveListener(CommonVREventType.VRrecenter.ToString(), Recenter, immediate: true);
        MessageDispatcher.RemoveListener(CommonVREventType.ControllerVibration.ToString(), Vibrate, immediate: true);
        foreach (var (action, started, canceled) in registered)
        {
            action.started -= started;
            action.canceled -= canceled;
        }
        registered.Clear();
    }
}
