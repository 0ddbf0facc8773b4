/*
 * Covers where the parts rest, when they are shown and what becomes of them when the model or body
 * goes. Tests bind a half-body or full-body model, hand over one or more frames, and read the node
 * each part drives through thisTrans. Several checks come straight after RecieveWsAvatar with no
 * engine step between, which pins down what the driver does at once and what it blends over later
 * frames. Waits of 0.12 s are twelve frames, a little longer than the tenth of a second a blend
 * may take.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarParts;

/// <summary>Rest poses, visibility by state and the ends of the head, hand and leg parts.</summary>
public sealed class PoseTests : PartsTest
{
    /// <summary>
    /// Left and Right are kept away from zero, because a hand position of exactly zero means that
    /// there is no hand to show.
    /// </summary>
    static readonly Vector3 Head = new(0.1f, 1.7f, 0.2f), Left = new(-0.3f, 1.2f, 0.4f), Right = new(0.3f, 1.2f, 0.4f);

    [Fact]
    public void The_factory_makes_one_part_of_each_type()
    {
        // The order matters: the index is cast to AvatarBodyPartType, so entry 0 must be the head
        // and entry 5 the legs. The value 6 lies just past the end and must throw.
        Type[] expected = [typeof(AvatarBodyHead), typeof(AvatarBodyNamePanel), typeof(AvatarBodyLeftHand),
            typeof(AvatarBodyRightHand), typeof(AvatarBodyLaser), typeof(AvatarBodyLegs)];
        for (int i = 0; i < expected.Length; i++)
            Assert.IsType(expected[i], AvatarBodyParts.Create((AvatarBodyPartType)i));
        Assert.Throws<ArgumentOutOfRangeException>(() => AvatarBodyParts.Create((AvatarBodyPartType)6));
    }

    [Fact]
    public void A_part_without_a_driver_logs_and_does_nothing()
    {
        using var log = new LogCapture();
        var head = new AvatarBodyHead();

        // Without a driver the two update calls return false and log an error, while the default
        // pose check returns true and logs nothing. The list below has only two lines for three
        // calls.
        Assert.False(head.OnFrameDataUpdate());
        Assert.False(head.CheckBodyVisible());
        Assert.True(head.CheckAvatarDefaultPose());
        Assert.Equal(["AvatarBodyPartBase OnFrameDataUpdate driver == null", "AvatarBodyPartBase CheckBodyVisible driver == null"],
            log.Texts(LogType.Error));
    }

    /// <summary>
    /// The result is true when vr is set and either m is 0 or the marker's forceset is on. For
    /// example, vr with m 2 and forceset rests, but the same values without vr do not.
    /// </summary>
    [Theory]
    [InlineData(false, 2, false, false)]
    [InlineData(false, 0, false, false)]
    [InlineData(true, 2, false, false)]
    [InlineData(true, 0, false, true)]
    [InlineData(true, 2, true, true)]
    [InlineData(false, 2, true, false)]
    public void The_default_pose_is_held_by_a_vr_member_without_headset_or_after_a_jump(bool vr, int m, bool jumped, bool rest)
    {
        CustomAvatarDriver driver = NewDriver("m1", vr: vr);
        SceneObject model = FullModel(driver);
        model.GetComponent<CustomFullBodyAvatarMarker>()!.forceset = jumped;
        Bind(driver, model);
        driver.RecieveWsAvatar(Frame("m1", Head, Left, Right, m));

        Assert.Equal(rest, Bodies.Part<AvatarBodyHead>("m1").CheckAvatarDefaultPose());
    }

    [Fact]
    public void Taking_the_headset_off_snaps_a_full_body_head_and_hands_to_their_defaults()
    {
        CustomAvatarDriver driver = NewDriver("m1", vr: true);
        SceneObject model = FullModel(driver);
        var marker = model.GetComponent<CustomFullBodyAvatarMarker>()!;
        Bind(driver, model);
        Transform head = Bodies.Part<AvatarBodyHead>("m1").thisTrans!;
        Transform left = Bodies.Part<AvatarBodyLeftHand>("m1").thisTrans!;
        Transform right = Bodies.Part<AvatarBodyRightHand>("m1").thisTrans!;
        // The head target starts on the default head.
        Near(marker.DefaltHead!.localPosition, head.localPosition);
        // Twelve frames let the blend finish, so the head and hand stand on the sent pose before
        // the headset comes off.
        Deliver(driver, Frame("m1", Head, Left, Right), 0.12f);
        Near(Head, head.localPosition);
        Near(Left, left.localPosition);
        // A blend is running when the headset comes off.
        Deliver(driver, Frame("m1", Head + Vector3.up, Left + Vector3.up, Right + Vector3.up), 0.02f);

        // No engine step follows before the checks, so the snap must happen while the frame is
        // being received.
        driver.RecieveWsAvatar(Frame("m1", Head, Left, Right, m: 0));
        Near(marker.DefaltHead.localPosition, head.localPosition);
        Near(marker.DefaltHead.localRotation, head.localRotation);
        Near(marker.Defaltleft!.localPosition, left.localPosition);
        Near(marker.Defaltright!.localRotation, right.localRotation);
        // The blend that was running aimed one unit higher. Twelve more frames show that it was
        // stopped and does not pull the parts off their defaults.
        Steps(0.12f);
        Near(marker.DefaltHead.localPosition, head.localPosition);
        Near(marker.Defaltleft.localPosition, left.localPosition);
        Near(marker.Defaltright.localPosition, right.localPosition);
    }

    [Fact]
    public void Half_body_hands_keep_following_without_headset_and_the_head_turns_only_in_pitch_and_roll()
    {
        CustomAvatarDriver driver = NewDriver("m1", vr: true);
        Bind(driver, HalfModel(driver));
        Transform head = Bodies.Part<AvatarBodyHead>("m1").thisTrans!;
        Transform left = Bodies.Part<AvatarBodyLeftHand>("m1").thisTrans!;

        driver.RecieveWsAvatar(Frame("m1", Head, Left, Right, m: 0));
        // The frame carries pitch 10, yaw 30 and roll 0. With the yaw left out, Euler(10, 0, 0)
        // remains.
        Near(Quaternion.Euler(10f, 0f, 0f), head.localRotation);
        Steps(0.12f);
        Near(Left, left.localPosition);
    }

    [Fact]
    public void Hands_follow_the_state_and_a_hidden_body_does_not_bring_a_hand_back()
    {
        CustomAvatarDriver driver = NewDriver("m1");
        Bind(driver, HalfModel(driver));
        Transform left = Bodies.Part<AvatarBodyLeftHand>("m1").thisTrans!;
        Transform legs = Bodies.Part<AvatarBodyLegs>("m1").thisTrans!;
        Assert.True(left.sceneObject.activeSelf);
        // A zero left position hides the hand while the right one is still sent.
        Deliver(driver, Frame("m1", Head, Vector3.zero, Right));
        Assert.False(left.sceneObject.activeSelf);

        // In PaperShow the new left position is received but must not activate the node, since the
        // state also decides visibility.
        driver.SwitchState(AvatarStateType.PaperShow, false);
        Deliver(driver, Frame("m1", Head, Left, Right));
        Assert.False(left.sceneObject.activeSelf);
        Assert.False(legs.sceneObject.activeSelf);

        // No further frame is sent here. The hand comes back because the last frame received held
        // a position that is not zero.
        driver.SwitchState(AvatarStateType.ModelShow, false);
        Assert.True(left.sceneObject.activeSelf);
        Assert.True(legs.sceneObject.activeSelf);
    }

    [Fact]
    public void A_hidden_avatar_moves_nothing()
    {
        CustomAvatarDriver driver = NewDriver("m1");
        Bind(driver, FullModel(driver));
        driver.SwitchState(AvatarStateType.AvatarHide, false);
        Transform head = Bodies.Part<AvatarBodyHead>("m1").thisTrans!;
        Vector3 before = head.localPosition;
        AvatarBodyPartBase[] parts = Bodies.Parts["m1"];

        driver.RecieveWsAvatar(Frame("m1", Head, Left, Right));
        Steps(0.12f);

        // Each part reports that it did nothing, which backs up the unmoved head with a check on
        // the parts that have no position test here.
        Assert.All(parts, p => Assert.False(p.OnFrameDataUpdate()));
        Near(before, head.localPosition);
    }

    [Fact]
    public void Full_body_feet_stand_under_the_head_facing_its_yaw()
    {
        CustomAvatarDriver driver = NewDriver("m1");
        Bind(driver, FullModel(driver));
        Transform foot = Bodies.Part<AvatarBodyLegs>("m1").thisTrans!;

        driver.RecieveWsAvatar(Frame("m1", Head, Left, Right));

        // Head (0.1, 1.7, 0.2) puts the feet at (0.1, 0, 0.2): the height is dropped. Of the
        // rotation only the 30 degrees of yaw are kept, so a nodding head does not tilt the feet.
        Near(new Vector3(Head.x, 0f, Head.z), foot.localPosition);
        Near(Quaternion.Euler(0f, 30f, 0f), foot.localRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hands_go_with_a_destroyed_model_and_stay_with_a_pooled_one(bool destroyModel)
    {
        CustomAvatarDriver driver = NewDriver("m1");
        Bind(driver, FullModel(driver));
        var hand = Bodies.Part<AvatarBodyLeftHand>("m1");
        Transform node = hand.thisTrans!;

        Bodies.Destroy("m1", destroyModel);
        // A step is run before the node is examined, so that a pending destroy has taken effect.
        // The part lets go of its node in both cases, and only the node's life depends on the
        // flag.
        Host.Step();

        Assert.Null(hand.thisTrans);
        Assert.Equal(!destroyModel, EngineObject.IsAlive(node));
    }

    [Fact]
    public void Parts_whose_nodes_went_with_the_model_stay_still()
    {
        CustomAvatarDriver driver = NewDriver("m1");
        SceneObject model = HalfModel(driver);
        Bind(driver, model);
        // The model is destroyed directly and not through Bodies.Destroy, so the parts are not
        // told and must notice for themselves that their nodes are gone.
        EngineObject.Destroy(model);
        Host.Step();

        driver.RecieveWsAvatar(Frame("m1", Head, Left, Right));
        driver.SwitchState(AvatarStateType.PaperShow, false);
        Steps(0.12f);

        Assert.False(Bodies.Part<AvatarBodyHead>("m1").OnFrameDataUpdate());
        // The hands were moved to the driver's root and outlive the model.
        Assert.True(Bodies.Part<AvatarBodyLeftHand>("m1").OnFrameDataUpdate());
        // HalfModel supplies no foot node, and the legs keep updating after it is destroyed.
        Assert.True(Bodies.Part<AvatarBodyLegs>("m1").OnFrameDataUpdate());
    }
}
