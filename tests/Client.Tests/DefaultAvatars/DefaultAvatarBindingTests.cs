using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.DefaultAvatars;

/// <summary>
/// The shipped default avatars through the real loader and bodies: every rig bone is bound, the figure stands
/// on the floor, head and hands follow their targets with the arms bending, and the lids blink.
/// </summary>
public sealed class DefaultAvatarBindingTests : AvatarLoading.AvatarLoadingTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_shipped_model_binds_to_the_full_body_rig_and_follows_its_targets(int sex)
    {
        CustomAvatarDriver d = Driver(Uniq("default"), sex: sex);
        LocalAvatar shipped = DefaultAvatarModels.Embedded(sex)!;
        Create(d, shipped);
        Assert.True(Pump(() => Bound(d)));
        if (AvatarBodyMgr.Instance?.GetAvatarModel(d.GetAvatarId()!) is null)
            AvatarServices.Bodies.CreateAvatarBody(d, false);
        SceneObject bound = d.GetAvatarModelCache()!;
        bound.SetActive(true);
        FullBodyIK ik = bound.GetComponentInChildren<FullBodyIK>(true)!;
        Assert.NotNull(ik);

        Transform?[] bones =
        [
            ik.pelvis, ik.spine, ik.chest, ik.neck, ik.head, ik.leftShoulder, ik.leftUpperArm, ik.leftForearm, ik.leftHand,
            ik.rightShoulder, ik.rightUpperArm, ik.rightForearm, ik.rightHand, ik.leftThigh, ik.leftCalf, ik.leftFoot,
            ik.rightThigh, ik.rightCalf, ik.rightFoot,
        ];
        Assert.All(bones, b => Assert.True(b is not null && b.IsChildOf(bound.transform), "a rig bone is not bound"));

        // Left is the figure's −x; with the head at a viewer's 1.5 m the feet stay on the floor.
        ik.headTarget!.position = new Vector3(0f, 1.5f, 0f);
        ik.Solve();
        Assert.True(ik.leftHand!.position.x < ik.rightHand!.position.x);
        Assert.InRange(ik.leftFoot!.position.y, 0.03f, 0.15f);
        Assert.InRange(ik.head!.position.y, 1.45f, 1.55f);
        Assert.InRange(ik.rightFoot!.position.y, 0.03f, 0.15f);

        // Reaching forward: the hand meets its target, the elbow bends, the head turns with its target.
        ik.rightHandTarget!.position = new Vector3(0.25f, 1.2f, 0.35f);
        ik.headTarget.rotation = Quaternion.Euler(0f, 30f, 0f);
        for (int i = 0; i < 3; i++) ik.Solve();
        Assert.True(Vector3.Distance(ik.rightHand.position, ik.rightHandTarget.position) < 0.02f, "the hand does not reach its target");
        float bend = Vector3.Angle(ik.rightForearm!.position - ik.rightUpperArm!.position, ik.rightHand.position - ik.rightForearm.position);
        Assert.True(bend > 10f, "the arm does not bend: " + bend);
        Assert.True(Quaternion.Angle(ik.head.rotation, ik.headTarget.rotation) < 1f);

        // The face: blend shapes on the head mesh and a control that blinks.
        FaceControl face = bound.transform.Find("facecontrol")!.GetComponent<FaceControl>()!;
        Assert.Equal("Wolf3D_Head", face.headmesh!.name);
        var renderer = face.headmesh.GetComponent<SkinnedMeshRenderer>()!;
        foreach (string shape in new[] { "mouthOpen", "eyeBlinkLeft", "eyeBlinkRight" })
            Assert.True(renderer.sharedMesh!.GetBlendShapeIndex(shape) >= 0, shape);
        Assert.NotNull(face.GetComponent<MouthControl0>());
        EyeControl0 eye = face.GetComponent<EyeControl0>()!;
        eye.waitTime = 0f;
        float peak = 0f;
        int left = renderer.sharedMesh!.GetBlendShapeIndex("eyeBlinkLeft");
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            peak = Math.Max(peak, renderer.GetBlendShapeWeight(left));
        }
        Assert.Equal(1f, peak, 0.01f);
    }

    [Fact]
    public void A_copy_left_by_another_build_is_replaced_by_the_shipped_model()
    {
        string path = DefaultAvatarModels.Embedded(1)!.localpath!;
        byte[] shipped = File.ReadAllBytes(path);
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal(path, DefaultAvatarModels.Embedded(1)!.localpath);
        Assert.Equal(shipped, File.ReadAllBytes(path));
    }
}
