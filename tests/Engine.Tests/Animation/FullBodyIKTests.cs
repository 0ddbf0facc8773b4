/*
 * Checks that the full-body solver brings head, hands and feet to their targets without stretching
 * bones, and that it respects hints, weights and the enabled flag. The constructor puts the solver
 * on a generated T-pose skeleton and lets it find its bones by name, which the tests then read
 * through its fields. A test assigns target transforms and either calls Solve directly or steps
 * the host, which solves in LateUpdate. Expected lengths and heights come from the offsets in
 * Humanoid.Build.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Animation;

public class FullBodyIKTests : EngineTest
{
    readonly SceneObject avatar = Humanoid.Build();
    readonly FullBodyIK ik;

    public FullBodyIKTests()
    {
        ik = avatar.AddComponent<FullBodyIK>();
        ik.AutoDetectReferences();
    }

    /// <summary>
    /// Compares world poses, allowing 1 cm and 2 degrees unless the caller widens them; a failure
    /// message tells how far off the bone is.
    /// </summary>
    static void Reached(Transform bone, Transform target, float metres = 0.01f, float degrees = 2f)
    {
        float d = Vector3.Distance(bone.position, target.position);
        float a = Quaternion.Angle(bone.rotation, target.rotation);
        Assert.True(d <= metres, $"{bone.name} is {d * 100:F2} cm from its target");
        Assert.True(a <= degrees, $"{bone.name} is turned {a:F2} degrees from its target");
    }

    [Fact]
    public void References_are_found_by_the_usual_bone_names()
    {
        Assert.Equal("Hips", ik.pelvis!.name);
        Assert.Equal("Chest", ik.chest!.name);
        // The field and bone names differ here: the upper arm is the bone called LeftArm, and the
        // calf below is LeftLeg.
        Assert.Equal("LeftArm", ik.leftUpperArm!.name);
        Assert.Equal("RightForeArm", ik.rightForearm!.name);
        Assert.Equal("LeftLeg", ik.leftCalf!.name);
        Assert.Equal("RightFoot", ik.rightFoot!.name);
        Assert.Same(avatar.transform, ik.root);
    }

    [Theory]
    // head, left hand, right hand: positions and Euler angles
    [InlineData(0.0f, 1.60f, 0.05f, 0, 0, 0, -0.30f, 1.20f, 0.35f, 0, 0, 90, 0.35f, 1.00f, 0.25f, 0, -30, -90)]
    [InlineData(0.1f, 1.55f, 0.20f, 10, 30, 0, -0.45f, 1.50f, 0.30f, -20, 40, 10, 0.20f, 1.30f, 0.45f, 30, -10, 0)]
    [InlineData(-0.2f, 1.30f, 0.30f, 40, -20, 5, -0.10f, 0.90f, 0.40f, 60, 0, 0, 0.30f, 1.60f, 0.10f, -70, 0, 20)]
    [InlineData(0.3f, 1.70f, -0.10f, -15, 170, 0, 0.00f, 1.40f, -0.40f, 0, 180, 0, 0.60f, 1.35f, -0.20f, 0, 90, 0)]
    public void Head_and_hands_reach_their_targets(float hx, float hy, float hz, float hrx, float hry, float hrz,
        float lx, float ly, float lz, float lrx, float lry, float lrz, float rx, float ry, float rz, float rrx, float rry, float rrz)
    {
        // Targets are unparented objects, so these numbers are world positions in metres and
        // angles in degrees.
        ik.headTarget = Humanoid.Target("headroot", new Vector3(hx, hy, hz), new Vector3(hrx, hry, hrz));
        ik.leftHandTarget = Humanoid.Target("leftAnchor", new Vector3(lx, ly, lz), new Vector3(lrx, lry, lrz));
        ik.rightHandTarget = Humanoid.Target("rightAnchor", new Vector3(rx, ry, rz), new Vector3(rrx, rry, rrz));
        Host.Step(); // solved in LateUpdate
        Reached(ik.head!, ik.headTarget);
        Reached(ik.leftHand!, ik.leftHandTarget);
        Reached(ik.rightHand!, ik.rightHandTarget);
        // bones keep their lengths
        Assert.Equal(0.28f, Vector3.Distance(ik.leftUpperArm!.position, ik.leftForearm!.position), 4);
        // 0.28 and 0.25 are the upper arm and forearm offsets of the skeleton; a solver that moved
        // bones instead of turning them would change these distances.
        Assert.Equal(0.25f, Vector3.Distance(ik.rightForearm!.position, ik.rightHand!.position), 4);
    }

    [Fact]
    public void Feet_reach_their_targets_and_knees_bend_forwards()
    {
        // The head rests at 1.65 m, so this target lowers it by 20 cm and leaves the legs room to
        // bend.
        ik.headTarget = Humanoid.Target("head", new Vector3(0, 1.45f, 0.05f), Vector3.zero);
        ik.leftFootTarget = Humanoid.Target("lf", new Vector3(-0.15f, 0.05f, 0.1f), new Vector3(0, -10, 0));
        ik.rightFootTarget = Humanoid.Target("rf", new Vector3(0.12f, 0.15f, -0.05f), new Vector3(20, 15, 0));
        ik.Solve();
        Reached(ik.leftFoot!, ik.leftFootTarget);
        Reached(ik.rightFoot!, ik.rightFootTarget);
        // The avatar faces +z, so a knee bent forwards has a greater z than its foot.
        Assert.True(ik.leftCalf!.position.z > ik.leftFootTarget.position.z, "the left knee bends backwards");
        Assert.True(ik.rightCalf!.position.z > ik.rightFootTarget.position.z, "the right knee bends backwards");
    }

    [Fact]
    public void An_out_of_reach_hand_points_straight_at_its_target()
    {
        // The shoulder rests near (-0.17, 1.5, 0), about 2 m from this target, far beyond the
        // arm's reach.
        ik.leftHandTarget = Humanoid.Target("far", new Vector3(-2f, 1.5f, 1f), Vector3.zero);
        ik.Solve();
        var shoulderToTarget = (ik.leftHandTarget.position - ik.leftUpperArm!.position).normalized;
        var shoulderToHand = ik.leftHand!.position - ik.leftUpperArm.position;
        // A straight arm measures 0.28 + 0.25 = 0.53 m, so this length proves the elbow is fully
        // stretched.
        Assert.Equal(0.53f, shoulderToHand.magnitude, 3);
        Assert.True(Vector3.Angle(shoulderToTarget, shoulderToHand) < 0.5f);
    }

    [Fact]
    public void A_hint_chooses_the_side_the_elbow_bends_to()
    {
        ik.rightHandTarget = Humanoid.Target("rh", new Vector3(0.45f, 1.5f, 0.2f), Vector3.zero);
        // The hand target lies about 0.34 m from the resting shoulder, less than the arm's 0.53 m,
        // so the elbow has to bend. The hint a metre above makes it bend upwards.
        ik.rightElbowHint = Humanoid.Target("hint", new Vector3(0.4f, 2.5f, 0f), Vector3.zero);
        ik.Solve();
        // No angle between two rotations exceeds 180 degrees, so this leaves only the position
        // check.
        Reached(ik.rightHand!, ik.rightHandTarget, degrees: 180f);
        Assert.True(ik.rightForearm!.position.y > 1.5f, $"elbow at {ik.rightForearm.position}");
    }

    [Fact]
    public void Disabled_or_weightless_solvers_leave_the_pose_alone()
    {
        ik.leftHandTarget = Humanoid.Target("lh", new Vector3(-0.3f, 1.2f, 0.35f), Vector3.zero);
        var rest = ik.leftHand!.position;
        ik.enabled = false;
        Host.Step();
        Assert.Equal(rest, ik.leftHand.position);
        ik.enabled = true;
        ik.positionWeight = 0f;
        // Both weights must be zero for the pose to stay; the step after restoring only the
        // position weight moves the hand again.
        ik.rotationWeight = 0f;
        Host.Step();
        Assert.Equal(rest, ik.leftHand.position);
        ik.positionWeight = 1f;
        Host.Step();
        // Only the distance is checked, since the rotation weight is still zero and the hand need
        // not match the target's turn.
        Assert.True(Vector3.Distance(ik.leftHand.position, ik.leftHandTarget.position) < 0.01f);
    }

    [Fact]
    public void A_cloned_avatar_drives_its_own_bones()
    {
        var copy = EngineObject.Instantiate(avatar).GetComponent<FullBodyIK>()!;
        // Instantiate must redirect the bone references into the copied hierarchy; otherwise the
        // clone would pose the first avatar.
        Assert.NotSame(ik.leftHand, copy.leftHand);
        Assert.True(copy.leftHand!.IsChildOf(copy.transform));
    }
}
