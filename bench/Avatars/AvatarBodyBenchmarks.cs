/*
 * Compares the cost of moving and solving 100 full-body rigs with that of simply rotating the same
 * bones. Setup builds a bone hierarchy per avatar, has the body service wire it to a driver, and
 * collects the interpolator, solver, root, targets and bones in parallel lists.
 * InterpolatedFullBodyIk100 steps the interpolator, solves the rig and reads the bone matrices, in
 * that order, while PlainBoneUpdate100 skips the first two and sets rotations itself. Both advance
 * one shared frame counter, from which they derive their motion.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Avatars;

/// <summary>
/// 100 full-body GLB avatars wired by the body registry into the full-body template: one frame of their
/// interpolation (root position, yaw and scale plus the head and hand targets, re-aimed every 0.1 s as frames
/// arrive) and the inverse-kinematics solve, read back as the 19 rigged bones' world matrices. The reference
/// is the engine's plain transform update of the same bones (a new local rotation each, matrices read back).
/// Target: ≤ 1 ms per frame for the 100, 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class AvatarBodyBenchmarks
{
    const int Avatars = 100;

    HeadlessHost host = null!;
    /// <summary>
    /// These five lists run in parallel: index a means the same avatar in each, so Setup must add
    /// to all of them in the same pass.
    /// </summary>
    readonly List<TransformInterpolat> interpolats = [];
    readonly List<FullBodyIK> rigs = [];
    readonly List<Transform[]> bones = [];
    readonly List<Transform[]> targets = [];
    readonly List<Transform> roots = [];
    /// <summary>
    /// Counts calls of both benchmark methods, warm-up included, so it stands at 20 when Setup
    /// ends.
    /// </summary>
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        things.mAvatarID = "me";
        host.Step();
        for (int i = 0; i < Avatars; i++)
        {
            var so = new SceneObject("member-" + i);
            so.AddComponent<CustomAvatarConfiger>();
            CustomAvatarDriver driver = so.AddComponent<CustomAvatarDriver>();
            host.Step();
            driver.checkAvatarModelShow = null;
            // The aid given here is the same string as the LocalAvatar id set next, and the root
            // starts at x = i, the place the benchmark later aims it at.
            driver.avatarData.InitData(new WsAvatarFrame { id = "member-" + i, aid = "avatar", wp = new Vector3(i, 0f, 0f), wr = Quaternion.identity, ws = Vector3.one });
            driver.SetLocalAvatarData(new LocalAvatar { id = "avatar", glbkind = "2" });
            // Each avatar gets a hierarchy of its own, since a transform has one parent and the
            // rigs must not move each other's bones.
            driver.SetAvatarModelCache(FullModel());
            AvatarServices.Bodies.CreateAvatarBody(driver, false);
            // The body has to be created before this lookup; a missing one would end Setup with an
            // exception at the next line.
            SceneObject template = AvatarServices.Bodies.GetAvatarModel(driver.GetAvatarId())!;
            template.SetActive(true);
            FullBodyIK ik = so.GetComponentInChildren<FullBodyIK>(true)!;
            // Solved by the benchmark, not by the frame loop.
            ik.enabled = false;
            var marker = template.GetComponent<CustomFullBodyAvatarMarker>()!;
            interpolats.Add(driver.GetInterpolatControl());
            rigs.Add(ik);
            roots.Add(driver.transform);
            // Order matters: the benchmark addresses head, left hand and right hand as 0, 1 and 2.
            targets.Add([marker.headroot!, marker.leftAnchor!, marker.rightAnchor!]);
            // Five bones from pelvis to head, four per arm and three per leg make the 19. Parents
            // come before their children, so in the plain update a bone's matrix is read after its
            // ancestors have been turned.
            bones.Add([ik.pelvis!, ik.spine!, ik.chest!, ik.neck!, ik.head!, ik.leftShoulder!, ik.leftUpperArm!, ik.leftForearm!, ik.leftHand!,
                ik.rightShoulder!, ik.rightUpperArm!, ik.rightForearm!, ik.rightHand!, ik.leftThigh!, ik.leftCalf!, ik.leftFoot!,
                ik.rightThigh!, ik.rightCalf!, ik.rightFoot!]);
        }
        // Warms up both paths before measuring. The plain calls take the counter to 10 and the
        // solver calls cover 11 to 20, so new targets are set twice, at 15 and 20.
        for (int i = 0; i < 10; i++)
            PlainBoneUpdate100();
        for (int i = 0; i < 10; i++)
            InterpolatedFullBodyIk100();
    }

    /// <summary>
    /// Parents without keeping the world position, so the offset given is relative to the parent
    /// bone.
    /// </summary>
    static Transform Node(Transform parent, string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = at;
        return so.transform;
    }

    /// <summary>
    /// Offsets add up along the chain: hips at 1 m, chest at 1.3, head at 1.55 and feet at 1 - 0.05
    /// - 0.45 - 0.42 = 0.08 m above the model's root.
    /// </summary>
    static SceneObject FullModel()
    {
        var root = new SceneObject("model");
        Transform hips = Node(Node(root.transform, "Armature", Vector3.zero), "Hips", new Vector3(0f, 1f, 0f));
        Transform spine = Node(hips, "Spine", new Vector3(0f, 0.1f, 0f));
        Transform chest = Node(Node(spine, "Spine1", new Vector3(0f, 0.1f, 0f)), "Spine2", new Vector3(0f, 0.1f, 0f));
        Node(Node(chest, "Neck", new Vector3(0f, 0.15f, 0f)), "Head", new Vector3(0f, 0.1f, 0f));
        // The sign mirrors the sideways offsets, so one body serves both sides; the small z
        // offsets of forearm and lower leg give each limb a slight bend.
        foreach ((string side, float x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Transform arm = Node(Node(chest, side + "Shoulder", new Vector3(0.05f * x, 0.1f, 0f)), side + "Arm", new Vector3(0.1f * x, 0f, 0f));
            Node(Node(arm, side + "ForeArm", new Vector3(0.25f * x, 0f, -0.02f)), side + "Hand", new Vector3(0.25f * x, 0f, 0f));
            Transform calf = Node(Node(hips, side + "UpLeg", new Vector3(0.1f * x, -0.05f, 0f)), side + "Leg", new Vector3(0f, -0.45f, 0.02f));
            Node(Node(calf, side + "Foot", new Vector3(0f, -0.42f, 0f)), side + "ToeBase", new Vector3(0f, 0f, 0.1f));
        }
        return root;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The same 19 bones per avatar given a new local rotation each and their world matrices read.</summary>
    [Benchmark(Baseline = true)]
    public float PlainBoneUpdate100()
    {
        frame++;
        // Yaw runs from 0 to 29.5 degrees in half-degree steps and then wraps, so consecutive
        // calls never set the same rotation; frame 61 gives 0.5.
        Quaternion turn = Quaternion.Euler(0f, (frame % 60) * 0.5f, 0f);
        float sum = 0f;
        for (int a = 0; a < bones.Count; a++)
        {
            Transform[] b = bones[a];
            for (int i = 0; i < b.Length; i++)
            {
                b[i].localRotation = turn;
                // Reading the matrix makes the world transform part of the measured work, and
                // returning the sum keeps the reads from being dropped as unused.
                sum += b[i].localToWorldMatrix.m03;
            }
        }
        return sum;
    }

    /// <summary>One frame of the 100: interpolation step (re-aimed every fifth frame), IK solve, bone matrices read.</summary>
    [Benchmark]
    [Goal("<= 1 ms per frame for the 100", MaxNs = 1_000_000)]
    [Goal("0 B per frame", MaxBytes = 0)]
    public float InterpolatedFullBodyIk100()
    {
        frame++;
        // Five steps of 0.02 s equal the 0.1 s given to each interpolation, so a new target
        // arrives just as the last one runs out.
        bool aim = frame % 5 == 0;
        // Ranges from 0 to 0.195, but is used on aiming frames alone, where it moves in steps of
        // 0.025: frame 45 gives 5 * 0.005 = 0.025, which is 2.5 degrees of root yaw and 1.25 of
        // head pitch.
        float swing = (frame % 40) * 0.005f;
        float sum = 0f;
        for (int a = 0; a < rigs.Count; a++)
        {
            TransformInterpolat interpolat = interpolats[a];
            if (aim)
            {
                Transform root = roots[a];
                interpolat.SetInterpolatPosition(root, new Vector3(a, 0f, swing), 0.1f, InterpolatType.Position);
                interpolat.SetInterpolatRotate(root, Quaternion.Euler(0f, swing * 100f, 0f), 0.1f, InterpolatType.Rotate);
                interpolat.SetInterpolatScale(root, Vector3.one, 0.1f, InterpolatType.Scale);
                // Head and hand targets are set in local space, unlike the root above, so they
                // travel with the avatar and need no offset by a.
                Transform[] t = targets[a];
                interpolat.SetInterpolatPosition(t[0], new Vector3(swing, 1.6f, 0f), 0.1f, InterpolatType.LocalPosition);
                interpolat.SetInterpolatRotate(t[0], Quaternion.Euler(swing * 50f, 0f, 0f), 0.1f, InterpolatType.LocalRotate);
                interpolat.SetInterpolatPosition(t[1], new Vector3(-0.3f, 1.0f + swing, 0.3f), 0.1f, InterpolatType.LocalPosition);
                interpolat.SetInterpolatRotate(t[1], Quaternion.Euler(0f, 0f, swing * 50f), 0.1f, InterpolatType.LocalRotate);
                interpolat.SetInterpolatPosition(t[2], new Vector3(0.3f, 1.0f + swing, 0.3f), 0.1f, InterpolatType.LocalPosition);
                interpolat.SetInterpolatRotate(t[2], Quaternion.Euler(0f, 0f, -swing * 50f), 0.1f, InterpolatType.LocalRotate);
            }
            // Must precede the solve, which would otherwise work from the previous frame's
            // targets; the matrices are read last so that they show the solved pose.
            interpolat.Step(0.02f);
            rigs[a].Solve();
            Transform[] b = bones[a];
            for (int i = 0; i < b.Length; i++)
                sum += b[i].localToWorldMatrix.m03;
        }
        return sum;
    }
}
