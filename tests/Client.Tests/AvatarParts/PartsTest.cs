/*
 * Shared ground for the avatar part tests: it sets up a headless scene, real drivers and two kinds
 * of model, and feeds them room frames. A test normally calls NewDriver, then HalfModel or
 * FullModel, then Bind, and after that Deliver, or RecieveWsAvatar followed by Steps. Bind comes
 * before the lookups in Bodies, because the parts are made there. The tests advance time
 * themselves in frames of 0.01 s, so a blend can be examined partway. The bodies service is
 * static, which is why the constructor installs it and Dispose resets it.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarParts;

/// <summary>
/// A headless engine at 100 frames a second (fixed step 0.02 s) with real drivers whose bodies are made by
/// <see cref="PartsBody"/> and a pen painter for the strokes.
/// </summary>
public abstract class PartsTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly PartsBody Bodies = new();
    protected readonly VRLaserPainterController Painter;

    protected PartsTest()
    {
        Host.FrameTime = 0.01f;
        Things = NewStaticThings();
        Things.mAvatarID = "me";
        AvatarServices.Bodies = Bodies;
        Bodies.Attach(new SceneObject("Bodies"));
        Painter = new SceneObject("Painter").AddComponent<VRLaserPainterController>();
        // One frame runs here so that the painter and the bodies object have been through an
        // update before a test adds its driver.
        Host.Step();
    }

    /// <summary>A started driver built like the driver template, with its own evaluation turned off.</summary>
    protected CustomAvatarDriver NewDriver(string id, string name = "Ann", bool vr = false)
    {
        var so = new SceneObject(id);
        // The configer and the template's children go on before the driver, so they are already in
        // place when the driver component is added.
        so.AddComponent<CustomAvatarConfiger>();
        AvatarPartTemplates.AddTo(so.transform);
        CustomAvatarDriver driver = so.AddComponent<CustomAvatarDriver>();
        driver.avatarData.InitData(new WsAvatarFrame
        {
            id = id, name = name, aid = "model-" + id, vr = vr, cl = "041A5ACC",
            wr = Quaternion.identity, ws = Vector3.one,
        });
        Host.Step();
        // Both checks are cleared only after the driver has had its first frame. From then on the
        // state changes a test sees are those it asks for through SwitchState.
        driver.checkAvatarModelShow = null;
        driver.checkNeedLoadModel = null;
        return driver;
    }

    /// <summary>A half-body model: the marker's head, hand and laser nodes.</summary>
    protected static SceneObject HalfModel(CustomAvatarDriver driver)
    {
        var model = new SceneObject("model");
        model.transform.SetParent(driver.transform, false);
        CustomAvatarMarker marker = model.AddComponent<CustomAvatarMarker>();
        marker.headroot = Node("HeadRotate", model.transform, Vector3.zero);
        marker.leftAnchor = Node("leftAnchor", model.transform, new Vector3(-0.2f, -0.3f, 0.2f));
        marker.rightAnchor = Node("rightAnchor", model.transform, new Vector3(0.2f, -0.3f, 0.2f));
        // The laser start hangs under the right anchor, 0.1 in front of it, so it moves and turns
        // with that hand.
        marker.LaserStart = Node("LaserStart", marker.rightAnchor, new Vector3(0f, 0f, 0.1f));
        return model;
    }

    /// <summary>A full-body model: the marker's targets and their default nodes.</summary>
    protected static SceneObject FullModel(CustomAvatarDriver driver)
    {
        var model = new SceneObject("model");
        model.transform.SetParent(driver.transform, false);
        CustomFullBodyAvatarMarker marker = model.AddComponent<CustomFullBodyAvatarMarker>();
        // The default nodes differ on purpose from the anchors below and from the poses in Frame:
        // the hands rest rolled by 80 degrees, while Frame sends 20. A test can therefore tell a
        // rest pose from a received one.
        marker.DefaltHead = Node("DefaltHead", model.transform, new Vector3(0f, 1.62f, 0.02f));
        marker.DefaltHead.localEulerAngles = new Vector3(5f, 0f, 0f);
        marker.Defaltleft = Node("Defaltleft", model.transform, new Vector3(-0.3f, 0.9f, 0f));
        marker.Defaltleft.localEulerAngles = new Vector3(0f, 0f, 80f);
        marker.Defaltright = Node("Defaltright", model.transform, new Vector3(0.3f, 0.9f, 0f));
        marker.Defaltright.localEulerAngles = new Vector3(0f, 0f, -80f);
        marker.headroot = Node("headroot", model.transform, Vector3.zero);
        marker.leftAnchor = Node("leftAnchor", model.transform, new Vector3(-0.3f, 1f, 0.1f));
        marker.rightAnchor = Node("rightAnchor", model.transform, new Vector3(0.3f, 1f, 0.1f));
        marker.LaserStart = Node("LaserStart", marker.rightAnchor, new Vector3(0f, 0f, 0.1f));
        marker.footRoot = Node("footRoot", model.transform, Vector3.zero);
        return model;
    }

    protected static Transform Node(string name, Transform parent, Vector3 local)
    {
        var t = new SceneObject(name).transform;
        // Parenting without keeping the world pose, then setting the local position, makes the
        // offset relative to the parent wherever the parent stands.
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>Binds <paramref name="model"/> to the driver: the body is made and the driver shows it.</summary>
    protected void Bind(CustomAvatarDriver driver, SceneObject model)
    {
        // The model has to be cached first, because the switch to ModelBinding is not handed a
        // model and works from what the driver holds.
        driver.SetAvatarModelCache(model);
        driver.SwitchState(AvatarStateType.ModelBinding, true);
    }

    /// <summary>
    /// A frame with the avatar root at the origin, unturned and unscaled. The head has 10 degrees
    /// of pitch and 30 of yaw, so a test can see which of the two a part keeps. Passing 0 for m is
    /// how the tests say that the headset is off.
    /// </summary>
    protected static WsAvatarFrameJian Frame(string id, Vector3 head, Vector3 left, Vector3 right, int m = 2) => new()
    {
        id = id,
        m = m,
        wp = Vector3.zero,
        wr = Quaternion.identity,
        ws = Vector3.one,
        cp = new PoseFrameJian
        {
            hp = head, hr = Quaternion.Euler(10f, 30f, 0f),
            hlp = left, hlr = Quaternion.Euler(0f, 0f, 20f),
            hrp = right, hrr = Quaternion.Euler(0f, 0f, -20f),
        },
    };

    /// <summary>The small fixture stream of one member "m1", 20 frames a second.</summary>
    protected static List<WsAvatarFrameJian> LoadStream()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "AvatarParts", "Fixtures", "member-stream.json");
        Stream stream = JsonCodec.ToObject<Stream>(File.ReadAllText(path))!;
        // Deliver runs 0.05 s by default, which is one frame period at this rate. A fixture with
        // another rate would upset the timing of the replays, so it is refused here.
        Assert.Equal(20, stream.rate);
        return stream.frames;
    }

    /// <summary>Hands the frame to the driver as the room link does, then runs <paramref name="seconds"/> of frames.</summary>
    protected void Deliver(CustomAvatarDriver driver, WsAvatarFrameJian frame, float seconds = 0.05f)
    {
        driver.RecieveWsAvatar(frame);
        Steps(seconds);
    }

    /// <summary>Runs whole frames for <paramref name="seconds"/>.</summary>
    protected void Steps(float seconds) => Host.Step((int)MathF.Round(seconds / Host.FrameTime));

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, so Euler angles that differ in
    /// form but give the same rotation still match.
    /// </summary>
    protected static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Quaternion.Angle(expected, actual) <= degrees, $"expected {expected.eulerAngles}, got {actual.eulerAngles}");

    public override void Dispose()
    {
        // Reset comes before the base clean-up so that the next test does not find this test's
        // bodies in the static service.
        AvatarServices.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The shape of the fixture file. Inside this class the name hides System.IO.Stream, so
    /// LoadStream deserializes into this type.
    /// </summary>
    sealed class Stream
    {
        public int rate { get; set; }
        public List<WsAvatarFrameJian> frames { get; set; } = [];
    }
}
