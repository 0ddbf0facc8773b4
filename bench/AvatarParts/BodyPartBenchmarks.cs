/*
 * Times six avatar body parts reacting to a new pose, with everything costly to build kept in
 * Setup. Setup makes the members one by one, each with a driver, its six parts and a shown state,
 * then prepares two poses per member and pushes the first through once. SixPartsPerFrame then
 * swaps the poses on each call, stores the frame straight in the driver's avatar data and calls
 * the parts. Setup and the benchmark share the bodies and frames lists by member index, so both
 * must keep the same order.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Bench.AvatarParts;

/// <summary>
/// The six parts of 50 shown members, half and full bodies alternating, applying one received compact frame
/// each (head, hands, laser with the pen off, name panel with its badge and frame rate, legs), with the blend
/// targets they set. Target: the parts' share of a frame's intake ≤ 5 µs per member and 0 B.
/// </summary>
[MemoryDiagnoser]
public class BodyPartBenchmarks
{
    const int Members = 50;

    HeadlessHost host = null!;
    readonly List<(CustomAvatarDriver Driver, AvatarBodyPartBase[] Parts)> bodies = [];
    /// <summary>
    /// Indexed by member, then by pose 0 or 1; filled after the member loop because Pose reads each
    /// driver's id and position.
    /// </summary>
    WsAvatarFrameJian[][] frames = null!;
    int turn;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.01f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        new SceneObject("mStaticThings").AddComponent<mStaticThings>().mAvatarID = "me";
        host.Step();
        for (int i = 0; i < Members; i++)
        {
            var so = new SceneObject("member-" + i);
            so.AddComponent<CustomAvatarConfiger>();
            AvatarPartTemplates.AddTo(so.transform);
            CustomAvatarDriver driver = so.AddComponent<CustomAvatarDriver>();
            driver.avatarData.InitData(new WsAvatarFrame { id = "member-" + i, name = "Member " + i, wr = Quaternion.identity, ws = Vector3.one });
            host.Step();
            driver.checkAvatarModelShow = null;
            bodies.Add((driver, Build(driver, full: i % 2 == 1)));
            AvatarStateBase shown = AvatarStateBase.SwitchState(AvatarStateType.ModelShow, driver, true)!;
            shown.Init(driver);
            driver.avatarState = shown;
            foreach (AvatarBodyPartBase part in bodies[^1].Parts)
                part.OnAvatarStateChange(AvatarStateType.ModelBinding);
        }
        // Two alternating frames per member, so that every frame sets new targets.
        frames = bodies.Select(b => new[] { Pose(b.Driver, 0f), Pose(b.Driver, 0.05f) }).ToArray();
        for (int i = 0; i < Members; i++)
        {
            // Goes through the data object's own change call once, whereas the benchmark assigns
            // the frame directly and so leaves that call out of the timing.
            bodies[i].Driver.avatarData.OnFrameDataChange(frames[i][0]);
            Apply(i);
        }
    }

    static AvatarBodyPartBase[] Build(CustomAvatarDriver driver, bool full)
    {
        // The array index doubles as the AvatarBodyPartType value, and the InitBodyPart calls
        // below rely on that order to hand each part its matching node.
        var parts = new AvatarBodyPartBase[6];
        for (int i = 0; i < 6; i++)
        {
            parts[i] = AvatarBodyParts.Create((AvatarBodyPartType)i);
            parts[i].OnCreate(driver);
        }
        Transform root = driver.transform;
        var model = new SceneObject("model").transform;
        model.SetParent(root, false);
        Transform Node(string name) { var t = new SceneObject(name).transform; t.SetParent(model, false); return t; }
        AvatarBodyType type = full ? AvatarBodyType.FullBody : AvatarBodyType.HalfBody;
        Transform? head = full ? Node("DefaltHead") : null;
        parts[0].InitBodyPart(Node("head"), head, type);
        parts[1].InitBodyPart(root.Find("NamePanel"), head, type);
        // NamePanel, and legs for a half body, are looked up under the driver's root instead of
        // being made here, so the templates must be added before Build runs.
        parts[2].InitBodyPart(Node("left"), full ? Node("Defaltleft") : null, type);
        parts[3].InitBodyPart(Node("right"), full ? Node("Defaltright") : null, type);
        parts[4].InitBodyPart(Node("LaserStart"), null, type);
        parts[5].InitBodyPart(full ? Node("footRoot") : root.Find("legs"), null, type);
        return parts;
    }

    /// <summary>
    /// The shift moves head and hands together: 0.05 takes the head's x from 0.1 to 0.15, its yaw
    /// from 10 to 15 degrees and the hands' height from 1.1 to 1.15.
    /// </summary>
    static WsAvatarFrameJian Pose(CustomAvatarDriver driver, float shift) => new()
    {
        id = driver.GetAvatarId(), m = 2, vol = 60, wp = driver.transform.position, wr = Quaternion.Euler(0f, 30f, 0f), ws = Vector3.one,
        cp = new PoseFrameJian
        {
            hp = new Vector3(0.1f + shift, 1.6f, 0.05f), hr = Quaternion.Euler(5f, 10f + shift * 100f, 0f),
            hlp = new Vector3(-0.3f, 1.1f + shift, 0.3f), hlr = Quaternion.identity,
            hrp = new Vector3(0.3f, 1.1f + shift, 0.3f), hrr = Quaternion.identity,
        },
    };

    void Apply(int member)
    {
        foreach (AvatarBodyPartBase part in bodies[member].Parts)
            part.OnFrameDataUpdate();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One applied frame through the six parts of a member, per member.</summary>
    [Benchmark(OperationsPerInvoke = Members)]
    [Goal("<= 5 us per member", MaxNs = 5_000)]
    [Goal("0 B per member", MaxBytes = 0)]
    public void SixPartsPerFrame()
    {
        // Flips between 0 and 1; Setup applied pose 0, so the first call uses pose 1 and already
        // brings a change.
        turn ^= 1;
        for (int i = 0; i < Members; i++)
        {
            bodies[i].Driver.avatarData.curWsAvatarFrame = frames[i][turn];
            Apply(i);
        }
    }
}
