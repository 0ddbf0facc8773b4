/*
 * Common ground for the rig tests: it builds rigs, starts the global state and records messages,
 * then clears statics that would outlive a test. The constructor prepares input, headset and
 * State; a test then changes what it needs, calls AddActors, steps Host and reads Posted, usually
 * through Take. A new static that a rig or selector sets needs its reset in Dispose, because later
 * tests run in the same process.
 */
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using NorvexVR.Platform.Headset;

namespace NorvexVR.Tests.Rig;

/// <summary>
/// A scene with the six rigs in their fixed order, each with a camera, hands with laser anchors, a tracking
/// offset and a root; the global state; and a record of every message posted under the watched names.
/// </summary>
public abstract class RigTest : CoreStateTest
{
    /// <summary>
    /// The order is a contract: AddActors fills the list in it, and detection and tests address
    /// rigs by index, such as 1 for pc.
    /// </summary>
    internal static readonly CustomVRDevice[] RigNames =
        [CustomVRDevice.quest, CustomVRDevice.pc, CustomVRDevice.neo2, CustomVRDevice.steamvr, CustomVRDevice.g2, CustomVRDevice.hw];

    protected readonly List<(string name, object? data, object? sender)> Posted = [];
    protected readonly FakeInputSource Keys = new();
    protected mStaticThings State = null!;
    protected CommonVRActorController Actors = null!;

    protected RigTest()
    {
        Host.FrameTime = 0.02f;
        Input.source = Keys;
        HeadsetRuntime.Reset();
        State = NewStaticThings();
    }

    /// <summary>Starts the engine again as on <paramref name="platform"/>, with fresh global state.</summary>
    protected void OnPlatform(RuntimePlatform platform)
    {
        // The old host goes before the new one starts, and State is made anew. Objects created
        // earlier belong to the disposed engine, so call this before building anything.
        Host.Dispose();
        var o = Options();
        o.Platform = platform;
        Host = new HeadlessHost(0.02f, o);
        State = NewStaticThings();
    }

    protected void Watch(params string[] names)
    {
        // Each listener keeps the name it was registered for. Watching a name twice would record
        // its messages twice.
        foreach (string name in names)
            MessageDispatcher.AddListener(name, m => Posted.Add((name, m.Data, m.Sender)), immediate: true);
    }

    protected void WatchInput() => Watch(Enum.GetNames<CommonVREventType>());

    /// <summary>The names posted since the last call, with their data.</summary>
    protected List<(string name, object? data)> Take()
    {
        // ToList copies before Clear empties the source; a lazy query would come back empty. The
        // sender is dropped, so a test that needs it reads Posted.
        var list = Posted.Select(p => (p.name, p.data)).ToList();
        Posted.Clear();
        return list;
    }

    /// <summary>
    /// Heights add up along the hierarchy: the head is 0.3 above the root and the right hand 0.3 +
    /// 1.2 = 1.5.
    /// </summary>
    internal static VRTransformActor NewRig(string name)
    {
        var root = new SceneObject(name + " root");
        var trackfix = Child("trackfix", root.transform);
        trackfix.localPosition = new Vector3(0f, 0.3f, 0f);
        var head = Child("head", trackfix);
        var camera = head.sceneObject.AddComponent<Camera>();
        var left = Child("left hand", trackfix);
        var right = Child("right hand", trackfix);
        right.localPosition = new Vector3(0.2f, 1.2f, 0.3f);
        return new VRTransformActor
        {
            MainVRROOT = root.transform, Trackfix = trackfix, Maincamera = head, VRCameras = [camera],
            LeftHand = left, RightHand = right,
            LeftTeleportAnchor = Child("left teleport", left), RightTeleportAnchor = Child("right teleport", right),
            LeftFingerPointerAnchor = Child("left pointer", left), RightFingerPointerAnchor = Child("right pointer", right),
        };
    }

    internal static Transform Child(string name, Transform parent)
    {
        var so = new SceneObject(name);
        // With false the child keeps its local pose, so it sits exactly on its parent.
        so.transform.SetParent(parent, false);
        return so.transform;
    }

    /// <summary>The rig list and its controller (creation runs the device detection).</summary>
    protected CommonVRActorController AddActors()
    {
        ClientShell.InstallHeadset(AppConfigLoad.aPPConfigs);
        var so = new SceneObject("rigs");
        // Inactive while the list is filled, because activation starts the detection, which needs
        // the entries.
        so.SetActive(false);
        Actors = so.AddComponent<CommonVRActorController>();
        foreach (CustomVRDevice name in RigNames)
        {
            var rig = NewRig(name.ToString());
            // The roots start off, so a test can see which one gets switched on.
            rig.MainVRROOT!.sceneObject.SetActive(false);
            Actors.actors.Add(new VRtransformActorName { name = name, actor = rig });
        }
        so.SetActive(true);
        return Actors;
    }

    protected VRTransformActor RigOf(int index) => Actors.actors[index].actor!;

    public override void Dispose()
    {
        base.Dispose();
        VRPublishSettingController.instance = null;
        CommonVRActorController.I = null;
        CommonVREventController.I = null;
        Input.source = null;
        HeadsetRuntime.Reset();
        Haptics.ClearRecorded();
        CurvedUIInputModule.CustomControllerRay = default;
        GameDataManager.socketIOData = new SocketIOData();
        GC.SuppressFinalize(this);
    }
}
