/*
 * Picks the device in Awake and brings its rig up in Start. Awake writes the device name and the
 * VR flag to mStaticThings and keeps the chosen list entry in nowDevice; Start branches on that
 * entry's name, and does nothing when Awake found no state. Each branch activates a rig and copies
 * its cameras and anchors into mStaticThings, through SetCaneraRoot or, for the Huawei rig,
 * PublishHuawei. So mStaticThings must exist before this object wakes, and the rig list must keep
 * its order, because entries are fetched by fixed index.
 */
using NorvexVR.Engine;
using NorvexVR.Platform.Android;
using NorvexVR.Platform.Headset;

/// <summary>
/// Decides at creation which device this is and which rig serves it, and at start switches that rig on, the
/// others off, and publishes its cameras and anchors in <see cref="mStaticThings"/>.
/// </summary>
public class CommonVRActorController : Behaviour
{
    /// <summary>
    /// Set by code on the g2 camera and on the Huawei tracking offset; the other rigs keep the
    /// height they come with.
    /// </summary>
    static readonly Vector3 StandingEyeHeight = new(0f, 1.59f, 0f);

    public static CommonVRActorController? I;

    /// <summary>The rigs, in the fixed order quest, phone or pc, neo2, steamvr, g2, hw.</summary>
    public List<VRtransformActorName> actors = new();
    public VRtransformActorName? nowDevice;
    /// <summary>Local position of the tracking offset when the rig was published.</summary>
    public Vector3 StartTrackfixvector;

    protected override void Awake()
    {
        I = this;
        IHeadsetRuntime runtime = HeadsetRuntime.Current;
        string xrDevice = runtime.LoadedDeviceName ?? "";
        Debug.Log("设备名称" + xrDevice);
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state))
        {
            Debug.LogError("CommonVRActorController needs mStaticThings to exist first");
            return;
        }
        // The build's device family decides first; the loaded headset name matters only in the
        // default branch, where an empty one means the phone or desktop rig.
        switch (PublishDevice())
        {
            case PublishVRDevice.hw:
                state!.isVRApp = true;
                nowDevice = Entry(5);
                state.nowdevicename = "hw";
                break;
            case PublishVRDevice.pico:
                state!.DeviceSNnumber = runtime.SerialNumber;
                _ = runtime.DeviceModel;
                state.isVRApp = true;
                nowDevice = Entry(2);
                state.nowdevicename = nowDevice.name.ToString();
                // Returns early so that ReadAndroidSerial can't replace the serial number the
                // runtime gave.
                return;
            default:
                if (xrDevice.Length > 0)
                {
                    state!.isVRApp = true;
                    nowDevice = Entry(3);
                    state.nowdevicename = state.ismobile ? "focus" : "steamvr";
                }
                else
                {
                    state!.isVRApp = false;
                    nowDevice = Entry(1);
                    state.nowdevicename = state.ismobile
                        ? Application.platform == RuntimePlatform.iOS ? "ios" : "phone"
                        : IsMac() ? "mac" : "pc";
                }
                break;
        }
        ReadAndroidSerial(state!);
    }

    /// <summary>The build's device family; a simulated headset plays a PICO one.</summary>
    internal static PublishVRDevice PublishDevice() => HeadsetRuntime.Current is SimulatedHeadset
        ? PublishVRDevice.pico
        : VRPublishSettingController.I?.PublishDeviceType ?? PublishVRDevice.other;

    /// <summary>
    /// In the editor the platform reads Editor whatever the system, so the operating system itself
    /// has to be asked.
    /// </summary>
    static bool IsMac() => Application.platform == RuntimePlatform.macOS
        || (Application.platform == RuntimePlatform.Editor && OperatingSystem.IsMacOS());

    static void ReadAndroidSerial(mStaticThings state)
    {
        // Needs Android and a host that can read static fields; elsewhere, and for an empty
        // serial, the stored number stays.
        if (Application.platform != RuntimePlatform.Android || AndroidHost.Current is not IAndroidStaticFields host) return;
        try
        {
            string? serial = host.GetStaticString("android.os.Build", "SERIAL");
            if (!string.IsNullOrEmpty(serial)) state.DeviceSNnumber = serial;
        }
        catch (Exception)
        {
            // no access to the serial: the number stays as it was
        }
    }

    VRtransformActorName Entry(int index)
    {
        // One unsigned comparison catches both ends: -1 becomes 4294967295 and fails like an index
        // that is too large. A gap in the list thus stops with a clear message instead of a later
        // null error.
        if ((uint)index >= (uint)actors.Count || actors[index] is null)
            throw new InvalidOperationException($"The scene's rig list has no entry {index} (it has {actors.Count}).");
        return actors[index];
    }

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || nowDevice is null) return;
        CustomVRDevice device = nowDevice.name;
        // These are the cameras already in the state; Publish replaces the array just after.
        if (device == CustomVRDevice.steamvr && state!.VRCameras is { } cameras)
            foreach (Camera cam in cameras)
                if (IsAlive(cam)) cam.enabled = true;
        switch (device)
        {
            case CustomVRDevice.quest:
                Publish(state!, 0);
                SwitchOffOthers(device);
                break;
            // neo2, g2 and hw only activate their own rig and leave the others as they are.
            case CustomVRDevice.neo2:
                Publish(state!, 2);
                break;
            case CustomVRDevice.steamvr:
                Publish(state!, 3);
                SwitchOffOthers(device);
                break;
            case CustomVRDevice.g2:
                state!.isVRApp = true;
                VRTransformActor g2 = Rig(4);
                SetRootActive(g2, true);
                if (IsAlive(g2.Maincamera)) g2.Maincamera!.localPosition = StandingEyeHeight;
                SetCaneraRoot(g2);
                break;
            case CustomVRDevice.hw:
                state!.isVRApp = true;
                PublishHuawei(state, Rig(5));
                break;
            default:
                state!.isVRApp = false;
                // The others go off before the desk rig goes on: if the device's name isn't that
                // of entry 1, SwitchOffOthers turns that rig off too.
                SwitchOffOthers(device);
                VRTransformActor desk = Rig(1);
                SetRootActive(desk, true);
                SetCaneraRoot(desk);
                break;
        }
        if (HeadsetRuntime.Current is SimulatedHeadset && sceneObject.GetComponent<SimulatedHeadsetRig>() is null)
            sceneObject.AddComponent<SimulatedHeadsetRig>();
    }

    void Publish(mStaticThings state, int index)
    {
        state.isVRApp = true;
        VRTransformActor rig = Rig(index);
        SetRootActive(rig, true);
        SetCaneraRoot(rig);
    }

    VRTransformActor Rig(int index) => Entry(index).actor
        ?? throw new InvalidOperationException($"The scene's rig entry {index} has no rig.");

    static void SetRootActive(VRTransformActor rig, bool active)
    {
        if (IsAlive(rig.MainVRROOT)) rig.MainVRROOT!.sceneObject.SetActive(active);
    }

    void SwitchOffOthers(CustomVRDevice device)
    {
        // Compares names, not positions, so a second entry with the device's name would stay on.
        foreach (VRtransformActorName entry in actors)
            if (entry is not null && entry.name != device && entry.actor is { } rig)
                SetRootActive(rig, false);
    }

    void PublishHuawei(mStaticThings state, VRTransformActor rig)
    {
        SetRootActive(rig, true);
        // Has to come before StartTrackfixvector is read at the end, which then includes this
        // height.
        if (IsAlive(rig.Trackfix)) rig.Trackfix!.localPosition = StandingEyeHeight;
        Transform? head = rig.Maincamera;
        Camera? left = head?.Find("Left Camera")?.GetComponent<Camera>();
        Camera? right = head?.Find("Right Camera")?.GetComponent<Camera>();
        var eyes = new List<Camera>();
        // A missing eye is skipped, so VRCameras can hold 0 to 2 cameras but no null.
        foreach (Camera? eye in new[] { left, right })
        {
            if (!IsAlive(eye)) continue;
            eye!.backgroundColor = new Color(0f, 0f, 0f, 1f);
            eyes.Add(eye);
        }
        state.VRCameras = eyes.ToArray();
        state.Maincamera = head?.Find("Camera Center");
        CopyAnchors(state, rig);
        // Runs after CopyAnchors, which sets Photocamera. The photo camera is hung on the centre
        // camera with no offset, so it moves with the head.
        if (IsAlive(state.Photocamera) && IsAlive(state.Maincamera))
        {
            Transform photo = state.Photocamera!.transform;
            photo.SetParent(state.Maincamera);
            photo.eulerAngles = Vector3.zero;
            photo.localPosition = Vector3.zero;
        }
        if (IsAlive(state.trackfix)) StartTrackfixvector = state.trackfix!.localPosition;
    }

    /// <summary>Publishes a rig's cameras and anchors in the global state.</summary>
    public void SetCaneraRoot(VRTransformActor act)
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || act is null) return;
        state!.Maincamera = act.Maincamera;
        state.VRCameras = act.VRCameras;
        // Phones would disable post-processing here; the engine has none.
        CopyAnchors(state, act);
        StartTrackfixvector = IsAlive(state.trackfix) ? state.trackfix!.localPosition : Vector3.zero;
    }

    /// <summary>
    /// Copies nulls too, so no anchor of an earlier rig lingers. Maincamera and VRCameras are left
    /// to the callers, as the Huawei rig picks its own by child name.
    /// </summary>
    static void CopyAnchors(mStaticThings state, VRTransformActor act)
    {
        state.LeftHand = act.LeftHand;
        state.RightHand = act.RightHand;
        state.LeftTeleportAnchor = act.LeftTeleportAnchor;
        state.RightTeleportAnchor = act.RightTeleportAnchor;
        state.LeftFingerPointerAnchor = act.LeftFingerPointerAnchor;
        state.RightFingerPointerAnchor = act.RightFingerPointerAnchor;
        state.MainVRROOT = act.MainVRROOT;
        state.trackfix = act.Trackfix;
        state.Photocamera = act.photocamera;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }
}
