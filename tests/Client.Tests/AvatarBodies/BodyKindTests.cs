/*
 * Binds hand-built models to still drivers and checks which body comes out, how its parts are
 * wired and where the model ends up in the hierarchy. The path is the same throughout: Driver
 * makes a driver with a model row of some glbkind, Bind hands it a model and enters ModelBinding,
 * and the result is read back through the body manager under id "a". Bundle models carry their own
 * marker component, while GLB models get one from a template that is wrapped around them. The
 * failure cases check the logged errors and that the rejected model is destroyed.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarBodies;

public sealed class BodyKindTests : BodyTest
{
    /// <summary>
    /// Builds an inactive model whose marker component tells the body factory what it is. A name
    /// that matches no case, such as "none", returns a model with no marker at all, which the
    /// failure test depends on.
    /// </summary>
    static SceneObject BundleModel(string marker)
    {
        var model = new SceneObject("bundle");
        model.SetActive(false);
        switch (marker)
        {
            case "full":
                CustomFullBodyAvatarMarker full = model.AddComponent<CustomFullBodyAvatarMarker>();
                (full.headroot, full.leftAnchor, full.rightAnchor, full.footRoot, full.LaserStart) =
                    (Node(model.transform, "head"), Node(model.transform, "left"), Node(model.transform, "right"), Node(model.transform, "feet"), Node(model.transform, "laser"));
                break;
            case "half":
                CustomAvatarMarker half = model.AddComponent<CustomAvatarMarker>();
                (half.headroot, half.leftAnchor, half.rightAnchor, half.LaserStart) =
                    (Node(model.transform, "head"), Node(model.transform, "left"), Node(model.transform, "right"), Node(model.transform, "laser"));
                break;
            // This marker gets just a root and no anchors, in line with the virtual body's
            // expected parts, where the head is the sole entry.
            case "other": model.AddComponent<CustomOtherAvatarMarker>().glbroot = model.transform; break;
        }
        return model;
    }

    /// <summary>
    /// For kind "0" the marker on the bundle decides between full, half and virtual; for the other
    /// kinds the kind itself decides. Kinds "3" and "4" expect a null type and an empty part list:
    /// their bodies neither set the driver's body type nor wire a part.
    /// </summary>
    [Theory]
    // The last column lists the parts set up on a node (head, name panel, left, right, laser, legs).
    [InlineData("0", "full", typeof(AvatarFbxFullBody), AvatarBodyType.FullBody, "HNLRXG")]
    [InlineData("0", "half", typeof(AvatarFbxHalfBody), AvatarBodyType.HalfBody, "HNLRXG")]
    [InlineData("0", "other", typeof(AvatarVirtualBody), AvatarBodyType.VirtualBody, "H")]
    [InlineData("1", "glb-half", typeof(AvatarGlbHalfBody), AvatarBodyType.HalfBody, "HNLRXG")]
    [InlineData("2", "glb-full", typeof(AvatarGlbFullBody), AvatarBodyType.FullBody, "HNLRXG")]
    [InlineData("3", "glb-half", typeof(AvatarCustomHalfBody), null, "")]
    [InlineData("4", "glb-full", typeof(AvatarCustomFullBody), null, "")]
    [InlineData("t", "glb-half", typeof(AvatarVirtualBody), AvatarBodyType.VirtualBody, "H")]
    public void The_model_kind_and_marker_choose_the_body(string kind, string model, Type body, AvatarBodyType? type, string parts)
    {
        CustomAvatarDriver driver = Driver(glbkind: kind);
        // The value 99 is outside what any row expects as a set type, so finding it afterwards
        // proves that the binding left the type alone.
        driver.SetAvatarBodyType((AvatarBodyType)99);
        SceneObject m = model switch { "glb-half" => HalfModel(), "glb-full" => FullModel(), _ => BundleModel(model) };

        Bind(driver, m);

        AvatarBodyBase made = Bodies.GetAvatarBody("a")!;
        Assert.IsType(body, made);
        Assert.Equal(type ?? (AvatarBodyType)99, driver.GetAvatarBodyType());
        // The body's model is the loaded one or the template wrapping it, under the driver.
        Transform bound = Bodies.GetAvatarModel("a")!;
        Assert.True(m.transform == bound || m.transform.IsChildOf(bound));
        Assert.Same(driver.transform, bound.parent);
        Assert.Same(bound.sceneObject, driver.GetAvatarModelCache());
        // This test asks for no forward state, and the driver is then expected to finish hidden
        // with its model inactive.
        Assert.Equal(AvatarStateType.AvatarHide, driver.GetCurrentStateType());
        Assert.False(bound.sceneObject.activeSelf);
        string wired = "";
        // Walks the part enum by number and adds the letter at the same index when the part has a
        // root node. A body with just part 0 wired yields "H"; one with all six yields "HNLRXG".
        // Reordering the enum would break the letters.
        for (int i = 0; i < 6; i++)
            if (made.GetAvatarBodyPart((AvatarBodyPartType)i)?.GetRootTransform() is not null)
                wired += "HNLRXG"[i];
        Assert.Equal(parts, wired);
    }

    [Fact]
    public void Animation_and_the_rig_exclude_each_other()
    {
        CustomAvatarDriver driver = Driver(glbkind: "2");
        Bind(driver, FullModel());
        AvatarActionController controller = new SceneObject("actions").AddComponent<AvatarActionController>();
        FullBodyIK ik = driver.sceneObject.GetComponentInChildren<FullBodyIK>(true)!;

        // The animator and the IK solver would both drive the same bones, so turning one on has to
        // turn the other off, in both directions.
        controller.SetAvatarAnimatorEnable(driver, true);
        Assert.False(ik.enabled);
        controller.SetAvatarAnimatorEnable(driver, false);
        Assert.True(ik.enabled);

        using var log = new LogCapture();
        // Driver "b" was never bound to a model. The call must report exactly one error instead of
        // throwing, and the capture is opened just before it so that earlier log lines do not
        // count.
        controller.SetAvatarAnimatorEnable(Driver("b", "1"), true);
        Assert.Single(log.Texts(LogType.Error));
    }

    /// <summary>
    /// Kind "s" is not a known kind and logs an extra error about it. Kind "0" is known, but the
    /// bundle has no marker to choose by. Both end in the same fallback.
    /// </summary>
    [Theory]
    [InlineData("s", true)]
    [InlineData("0", false)]
    public void A_model_without_a_body_is_destroyed_and_the_member_shows_without_one(string kind, bool unknownKind)
    {
        CustomAvatarDriver driver = Driver(glbkind: kind);
        SceneObject model = BundleModel("none");
        using var log = new LogCapture();

        Bind(driver, model);
        Host.Step();

        List<string> errors = log.Texts(LogType.Error);
        // The two messages carry different ids: model-a here, and in the kind error row-a, the id
        // of the model row that Driver builds.
        Assert.Contains("CreateAvatarBody Error aid = model-a", errors);
        Assert.Equal(unknownKind, errors.Contains("CreateAvatarBody Type Not Exist glbkind = s aid = row-a"));
        Assert.False(EngineObject.IsAlive(model));
        Assert.Null(driver.GetAvatarModelCache());
        Assert.Null(Bodies.GetAvatarModel("a"));
        Assert.IsType<AvatarWithoutBody>(Bodies.GetAvatarBody("a"));
    }

    [Fact]
    public void A_driver_without_its_model_row_gets_no_model_body()
    {
        // A null glbkind makes Driver skip SetLocalAvatarData, so the binding has no row to read a
        // kind from.
        CustomAvatarDriver driver = Driver(glbkind: null);
        SceneObject model = HalfModel();
        using var log = new LogCapture();

        Bind(driver, model);
        Host.Step();

        Assert.Contains("CreateAvatarBody Error aid = model-a", log.Texts(LogType.Error));
        // The loader is told once to let go of the model, besides the scene object itself being
        // destroyed.
        Assert.Equal(["model-a"], Loading.Destroyed);
        Assert.False(EngineObject.IsAlive(model));
        Assert.IsType<AvatarWithoutBody>(Bodies.GetAvatarBody("a"));
    }

    [Fact]
    public void A_pooled_model_already_in_its_template_is_not_wrapped_again()
    {
        CustomAvatarDriver driver = Driver(glbkind: "2");
        SceneObject model = FullModel();
        Bind(driver, model);
        Transform template = Bodies.GetAvatarModel("a")!;
        // Moves the template away from its place so that the zero local position checked at the
        // end can come only from the second binding.
        template.position = new Vector3(5f, 1f, 0f);
        // Released and taken back (the pool hands the wrapped model to the same kind of driver).
        Bodies.RemoveBodyBinding("a");

        Bind(driver, model);

        Assert.Same(template, Bodies.GetAvatarModel("a"));
        Assert.Single(driver.sceneObject.GetComponentsInChildren<CustomFullBodyAvatarMarker>(true));
        Assert.Single(driver.sceneObject.GetComponentsInChildren<FullBodyIK>(true));
        Assert.Equal(Vector3.zero, template.localPosition);
    }

    [Fact]
    public void The_full_body_template_rigs_the_skeleton_and_carries_the_laser_to_the_right_hand()
    {
        CustomAvatarDriver driver = Driver(glbkind: "2");
        SceneObject model = FullModel();

        Bind(driver, model);

        var marker = (CustomFullBodyAvatarMarker)Bodies.GetAvatarBody("a")!.GetBodyMarker()!;
        FullBodyIK ik = driver.sceneObject.GetComponentInChildren<FullBodyIK>(true)!;
        Transform hips = model.transform.Find("Armature/Hips")!;
        // The solver sits on the node that directly holds the model, and its bones are the model's
        // own, found by name under Armature/Hips.
        Assert.Same(ik.transform, model.transform.parent);
        Assert.Same(hips, ik.pelvis);
        Assert.Same(hips.Find("Spine/Spine1/Spine2/Neck/Head"), ik.head);
        Assert.Same(hips.Find("RightUpLeg/RightLeg/RightFoot"), ik.rightFoot);
        Transform rightHand = hips.Find("Spine/Spine1/Spine2/RightShoulder/RightArm/RightForeArm/RightHand")!;
        Assert.Same(rightHand, ik.rightHand);
        Assert.Same(rightHand, marker.LaserStart!.parent);
        // The laser start leaves the template and hangs on the right hand bone, 0.08 along the
        // hand's local z.
        Assert.Equal(new Vector3(0f, 0f, 0.08f), marker.LaserStart.localPosition);
        // The rig's targets are the clone's, not the shared template's.
        Assert.True(ik.headTarget!.IsChildOf(marker.transform));
        Assert.Same(marker.headroot, ik.headTarget);
        Assert.True(model.transform.Find("Armature/Wolf3D_Hands")!.sceneObject.GetComponent<SkinnedMeshRenderer>()!.updateWhenOffscreen);
        // Bones must be written to the clone. If the shared template kept a pelvis, the next
        // avatar made from it would start out pointing at this model's skeleton.
        Assert.Null(AvatarRigTemplates.FullBody.transform.Find("Rig")!.sceneObject.GetComponent<FullBodyIK>()!.pelvis);
    }

    [Fact]
    public void The_half_body_template_puts_the_hands_under_the_anchors_at_their_offsets()
    {
        CustomAvatarDriver driver = Driver(glbkind: "1");
        SceneObject model = HalfModel();

        Bind(driver, model);

        var marker = (CustomAvatarMarker)Bodies.GetAvatarBody("a")!.GetBodyMarker()!;
        // HalfModel creates the hands under Hips, so finding them under the anchors shows that
        // they were moved there. The offsets below differ from the model's own (0.2, -0.4, 0.2),
        // so they replace it.
        Transform left = marker.leftAnchor!.Find("LeftHand")!, right = marker.rightAnchor!.Find("RightHand")!;
        AssertNear(new Vector3(-0.0094f, -0.03799986f, -0.0369f), left.localPosition);
        AssertNear(new Vector3(0.012f, -0.0372f, -0.0366f), right.localPosition);
        // Rotations are compared by the angle between them, because one rotation can be written as
        // several Euler triples.
        Assert.True(Quaternion.Angle(Quaternion.Euler(180f, -90f, -90f), left.localRotation) < 0.01f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(180f, 90f, 90f), right.localRotation) < 0.01f);
        Assert.Same(right, marker.LaserStart!.parent);
        Assert.Same(model.transform.Find("Armature/Hips/Spine/Neck/Head"), marker.headroot);
        Assert.Equal((0f, true), (marker.headrotefix, marker.isrotx));
        Assert.Same(marker.transform.Find("ModelRoot"), model.transform.parent);
        AssertNear(new Vector3(0f, 1.4f, 0f), marker.transform.localPosition);
    }

    [Fact]
    public void A_virtual_template_takes_the_head_kind_of_the_model_row_and_the_frame_places_the_model_by_it()
    {
        CustomAvatarDriver driver = Driver(glbkind: "t", headkind: "0");
        SceneObject model = HalfModel();
        Bind(driver, model);
        // The model has to be shown before the frame arrives, since a hidden member does not move
        // its model.
        driver.SwitchState(AvatarStateType.ModelShow, true);
        WsAvatarFrameJian pose = Pose("a", 3f);
        pose.cp!.hp = new Vector3(0.2f, 1.5f, 0.3f);
        pose.cp.hr = Quaternion.Euler(20f, 40f, 0f);

        driver.RecieveWsAvatar(pose);

        var marker = (CustomOtherAvatarMarker)Bodies.GetAvatarBody("a")!.GetBodyMarker()!;
        Assert.Equal("0", marker.headkind);
        Transform bound = Bodies.GetAvatarModel("a")!;
        // Of the head pose just x, z and yaw reach the model: the height of 1.5 and the pitch of
        // 20 degrees are dropped, so the figure stays upright on the floor.
        AssertNear(new Vector3(0.2f, 0f, 0.3f), bound.localPosition);
        AssertNear(new Vector3(0f, 40f, 0f), bound.localEulerAngles);
    }

    /// <summary>
    /// Passes when the distance between the two vectors is below the tolerance. It is also used on
    /// Euler angles, where 0 and 360 would count as far apart, so expected angles must be written
    /// in the range the engine returns.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");
}
