/*
 * Checks which state a driver wants for its member, given distance, force settings, view mode and
 * gravity, together with the values that follow distance: update rate, name panel scale and
 * microphone volume. Most tests place member "a" with MemberAt and ask CalculateAvatarState for
 * its answer, which they compare without stepping the host. Settings are written to the static
 * Things and to View before the call that reads them. The recording parts supply name panels and
 * show whether a model was requested again.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarDrivers;

public sealed class VisibilityTests : AvatarTest
{
    readonly RecordingAvatarParts parts = new();

    public VisibilityTests()
    {
        parts.Install();
        StartManager();
    }

    /// <summary>
    /// The pose is delivered as well as the announcement, because a driver without a received pose
    /// counts as far away. The height stays 0, so the distance follows from x and z.
    /// </summary>
    CustomAvatarDriver MemberAt(float x, float z = 0f, int vol = 0)
    {
        CustomAvatarDriver driver = StillDriver(Member("a", x, z));
        driver.RecieveWsAvatar(Pose("a", x, z, vol));
        return driver;
    }

    /// <summary>
    /// The rows pin the order of the rules. ForceHideAll beats a forced show from the other side, a
    /// forced show beats the release at 500, but a member at 0.2 stays hidden even when forced.
    /// Without forces the model gives way to paper between 79.7 and 79.8, and paper to release
    /// between 120 and 120.5.
    /// </summary>
    [Theory]
    [InlineData(10f, ForceShowAvatarType.NoForce, ForceShowAvatarType.NoForce, AvatarStateType.ModelShow)]
    [InlineData(0.2f, ForceShowAvatarType.ForceShowModel, ForceShowAvatarType.NoForce, AvatarStateType.AvatarHide)]
    [InlineData(0.2f, ForceShowAvatarType.NoForce, ForceShowAvatarType.ForceShowModel, AvatarStateType.AvatarHide)]
    [InlineData(500f, ForceShowAvatarType.ForceShowModel, ForceShowAvatarType.NoForce, AvatarStateType.ModelShow)]
    [InlineData(500f, ForceShowAvatarType.NoForce, ForceShowAvatarType.ForceShowModel, AvatarStateType.ModelShow)]
    [InlineData(1f, ForceShowAvatarType.ForceHideAll, ForceShowAvatarType.ForceShowModel, AvatarStateType.AvatarHide)]
    [InlineData(1f, ForceShowAvatarType.NoForce, ForceShowAvatarType.ForceHideAll, AvatarStateType.AvatarHide)]
    [InlineData(10f, ForceShowAvatarType.ForceHideModel, ForceShowAvatarType.NoForce, AvatarStateType.PaperShow)]
    [InlineData(10f, ForceShowAvatarType.NoForce, ForceShowAvatarType.ForceHideModel, AvatarStateType.PaperShow)]
    [InlineData(79.7f, ForceShowAvatarType.NoForce, ForceShowAvatarType.NoForce, AvatarStateType.ModelShow)]
    [InlineData(79.8f, ForceShowAvatarType.NoForce, ForceShowAvatarType.NoForce, AvatarStateType.PaperShow)]
    [InlineData(120f, ForceShowAvatarType.NoForce, ForceShowAvatarType.NoForce, AvatarStateType.PaperShow)]
    [InlineData(120.5f, ForceShowAvatarType.NoForce, ForceShowAvatarType.NoForce, AvatarStateType.ModelDestroy)]
    public void The_wanted_state_follows_distance_and_forces(float x, ForceShowAvatarType server, ForceShowAvatarType local, AvatarStateType expected)
    {
        // Set far beyond the distances used, so that this limit does not bring the paper figure
        // nearer.
        Things.NowFixMaxAvatarMeshHideDistance = 10000f;
        CustomAvatarDriver driver = MemberAt(x);
        driver.avatarData.severForceAvatarShowHide = server;
        driver.SetLocalForceAvatarShow(local);

        Assert.Equal(expected, driver.CalculateAvatarState());
    }

    [Fact]
    public void The_mesh_fix_distance_brings_the_paper_figure_nearer()
    {
        Things.NowFixMaxAvatarMeshHideDistance = 30f;
        // At 29.9 the member is still inside the set 30, yet already paper, so the change comes
        // slightly before the configured distance.
        Assert.Equal(AvatarStateType.PaperShow, MemberAt(29.9f).CalculateAvatarState());
    }

    [Fact]
    public void Hiding_all_avatars_hides_members_in_range_but_still_releases_far_ones()
    {
        Things.IsHideAllAvatar = true;
        Assert.Equal(AvatarStateType.AvatarHide, MemberAt(5f).CalculateAvatarState());
        // Release by distance comes before the hide-all setting: 5 is hidden, 200 is released.
        Assert.Equal(AvatarStateType.ModelDestroy, MemberAt(200f).CalculateAvatarState());
    }

    [Fact]
    public void A_member_without_a_pose_counts_as_far_below_until_its_first_frame()
    {
        CustomAvatarDriver driver = StillDriver(Member("a", 1f));

        Assert.Equal(AvatarStateType.ModelDestroy, driver.CalculateAvatarState());
        // The cached distance is about 200 although the member was announced at 1, which puts it
        // past the release distance of about 120.
        Assert.Equal(200f, driver.GetAvatarDistanceToMeCache(), 1);

        driver.RecieveWsAvatar(Pose("a", 1f));
        Assert.Equal(AvatarStateType.ModelShow, driver.CalculateAvatarState());
    }

    [Fact]
    public void A_first_frame_near_the_user_fetches_a_released_model_again()
    {
        Announce(Member("a", 1f));
        // No pose has arrived yet, so the manager's own evaluation sends the new driver to
        // ModelDestroy.
        StepUntil(() => Manager.GetAvatarDriver("a")?.GetCurrentStateType() == AvatarStateType.ModelDestroy);
        CustomAvatarDriver driver = Manager.GetAvatarDriver("a")!;
        // The first recorded call is left out of this check.
        Assert.DoesNotContain("download a", parts.Calls.Skip(1));

        Manager.RecieveWsAvatar(Pose("a", 1f));
        // Evaluations are spaced out over frames, so 60 steps leave room for one that sees the new
        // pose and for the reload that follows.
        StepFrames(60);

        Assert.Contains("download a", parts.Calls);
        Assert.Equal(AvatarStateType.ModelDownload, driver.GetCurrentStateType());
        // The download does not finish here, so the wish to show the model waits as the forward
        // state.
        Assert.Equal(AvatarStateType.ModelShow, driver.GetForwardStateType());
    }

    /// <summary>
    /// With gravity Down, x and z both lie in the plane: the root of 1 + 9 is 3.1623. With Left, x
    /// is vertical and its difference of 1 is within 1.8, which leaves 3. With Right the vertical
    /// difference of 3 exceeds the tolerance and is counted.
    /// </summary>
    [Theory]
    [InlineData(FlipDir.Down, 1f, 3f, 3.1623f, 3.1623f)]
    [InlineData(FlipDir.Left, 1f, 3f, 3f, 3.1623f)]
    [InlineData(FlipDir.Right, 3f, 0f, 3f, 3f)]
    [InlineData(FlipDir.UP, 3f, 0f, 3f, 3f)]
    public void Gravity_decides_which_axis_is_vertical(FlipDir gravity, float x, float z, float tolerant, float full)
    {
        View.Gravity = gravity;
        CustomAvatarDriver driver = MemberAt(x, z);

        // The second argument is the vertical difference that may be ignored, and 0 measures the
        // full distance.
        Assert.Equal(tolerant, driver.GetAvatarDistanceToMe(false, 1.8f), 3);
        Assert.Equal(full, driver.GetAvatarDistanceToMe(false, 0f), 3);
    }

    [Fact]
    public void A_height_difference_within_the_tolerance_is_left_out()
    {
        CustomAvatarDriver driver = StillDriver(Member("a", 0f));
        WsAvatarFrameJian pose = Pose("a", 4f);
        pose.wp = new Vector3(4f, 1.5f, 0f);
        driver.RecieveWsAvatar(pose);

        Assert.Equal(4f, driver.GetAvatarDistanceToMe(true, 1.8f), 3);
        // The height of 1.5 is now counted: the root of 16 + 2.25 is 4.272.
        Assert.Equal(4.272f, driver.GetAvatarDistanceToMe(true, 0f), 3);
    }

    [Fact]
    public void An_unmeasurable_distance_changes_nothing()
    {
        View.Body = new SceneObject("body").transform;
        View.Body.position = new Vector3(float.NaN, 0f, 0f);

        // NaN fails distance comparisons, so it needs its own answer. None as the wanted state
        // means that no change is requested.
        Assert.Equal(AvatarStateType.None, MemberAt(5f).CalculateAvatarState());
    }

    [Theory]
    [InlineData(PersionViewModeState.FirstPersion, AvatarStateType.AvatarHide)]
    [InlineData(PersionViewModeState.ThirdPersion, AvatarStateType.ModelShow)]
    [InlineData(PersionViewModeState.SwitchToFirstPersion, AvatarStateType.ModelShow)]
    public void The_own_avatar_is_shown_only_in_the_third_person_views(PersionViewModeState mode, AvatarStateType expected)
    {
        // The third-person camera stands 3 m behind the own body.
        View.Mode = mode;
        View.Body = new SceneObject("body").transform;
        Rig.position = new Vector3(0f, 0f, -3f);
        // The own avatar is not sent to ModelDestroy here although no pose was received, unlike
        // another member's.
        CustomAvatarDriver self = StillDriver(Member("me", 0f));

        Assert.Equal(expected, self.CalculateAvatarState());
    }

    [Fact]
    public void The_flip_animation_shows_everyone()
    {
        View.Mode = PersionViewModeState.FlipAnimation;
        CustomAvatarDriver driver = MemberAt(500f);
        // Both the distance of 500 and the local hide would remove the model in a normal view, and
        // the flip overrides both.
        driver.SetLocalForceAvatarShow(ForceShowAvatarType.ForceHideAll);

        Assert.Equal(AvatarStateType.ModelShow, driver.CalculateAvatarState());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(5f, 14)]
    [InlineData(10f, 20)]
    [InlineData(40f, 20)]
    public void Farther_members_are_evaluated_less_often(float x, int rate)
    {
        CustomAvatarDriver driver = MemberAt(x);
        // Called for its side effect: the evaluation writes the new rate into the driver's
        // configer. The rate rises from 1 at distance 0 through 14 at 5 and is capped at 20 from
        // 10 on.
        driver.CalculateAvatarState();
        Assert.Equal(rate, driver.avatarConfiger!.avatarFrameUpdateRate);
    }

    [Fact]
    public void The_own_avatar_is_evaluated_every_frame_and_a_zero_rate_does_not_stop_evaluations()
    {
        CustomAvatarDriver self = StillDriver(Member("me", 0f));
        // With both limits at 0 the computed rate must still come out as 1.
        self.avatarData.minFrameUpdateRate = 0;
        self.avatarData.maxFrameUpdateRate = 0;
        self.CalculateAvatarState();
        Assert.Equal(1, self.avatarConfiger!.avatarFrameUpdateRate);

        CustomAvatarDriver other = MemberAt(3f);
        // Adjustment is turned off so that the evaluation does not replace the 0 set on the next
        // line.
        other.avatarData.bAdjustUpdateRate = false;
        other.avatarConfiger!.avatarFrameUpdateRate = 0;
        // This callback decides the wanted state, and DriveCreated serves as a visible sign that
        // an evaluation ran within the one step.
        other.checkAvatarModelShow = () => AvatarStateType.DriveCreated;
        Host.Step();
        Assert.Equal(AvatarStateType.DriveCreated, other.GetCurrentStateType());
    }

    /// <summary>
    /// The expected scales fit distance times 0.4, kept between 1 and 2.8: 3.5 gives 1.4, 1 is
    /// raised to 1, 6.9 gives 2.76 and 8 is capped at 2.8. With a volume of -1 the panel is still
    /// shown at 6.9 but shrinks to 0 at 8.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 0, 1.4f)]
    [InlineData(1f, 0, 1f)]
    [InlineData(6.9f, -1, 2.76f)]
    [InlineData(8f, 5, 2.8f)]
    [InlineData(8f, -1, 0f)]
    public void The_name_panel_grows_with_distance_and_goes_far_away_with_the_microphone_off(float distance, int vol, float scale)
    {
        CustomAvatarDriver driver = MemberAt(2f, vol: vol);
        var part = new SceneObject("NamePanel").transform;
        var panel = new SceneObject("Panel").transform;
        var canvas = new SceneObject("Canvas").transform;
        var rotate = new SceneObject("namerotate").transform;
        // Builds the nesting part, namerotate, Canvas, Panel; the scale is expected on the
        // innermost node.
        rotate.SetParent(part, false);
        canvas.SetParent(rotate, false);
        panel.SetParent(canvas, false);
        parts.NamePanels["a"] = part;

        driver.SetNamePanelScale(distance);
        // The scale is read after 0.3 s of frames, which gives a gradual change time to finish.
        StepSeconds(0.3f);

        Assert.Equal(scale, panel.localScale.x, 3);
        Assert.Equal(scale, panel.localScale.z, 3);
    }

    [Fact]
    public void The_global_panel_scale_is_capped()
    {
        Things.MaxNamePanelScale = 5f;
        MemberAt(2f).SetNamePanelScale(3f);
        // The call lowers the shared setting itself from 5 to 3, so the cap also holds for later
        // readers.
        Assert.Equal(3f, Things.MaxNamePanelScale);
    }

    /// <summary>
    /// With a range of 10 the volume is full at 4, half at 7, midway between 4 and 10, and gone at
    /// 10. A forced show ignores the room range: 300 is still full and 700 is half. A volume of -1
    /// silences the member even nearby.
    /// </summary>
    [Theory]
    [InlineData(10, 4f, 0, ForceShowAvatarType.NoForce, 100)]
    [InlineData(10, 7f, 0, ForceShowAvatarType.NoForce, 50)]
    [InlineData(10, 10f, 0, ForceShowAvatarType.NoForce, 0)]
    [InlineData(10, 25f, 0, ForceShowAvatarType.NoForce, 0)]
    [InlineData(10, 4f, -1, ForceShowAvatarType.NoForce, 0)]
    [InlineData(0, 0f, 0, ForceShowAvatarType.NoForce, 0)]
    [InlineData(0, 300f, 0, ForceShowAvatarType.ForceShowModel, 100)]
    [InlineData(10, 700f, 0, ForceShowAvatarType.ForceShowModel, 50)]
    public void The_spatial_microphone_volume_falls_off_with_the_voice_range(int range, float distance, int vol, ForceShowAvatarType force, int expected)
    {
        Things.nowRoomVoiceRange = range;
        CustomAvatarDriver driver = MemberAt(1f, vol: vol);
        // Written straight into the driver's data, so the volume depends on this value and not on
        // the pose at 1.
        driver.avatarData.distanceToMe = distance;
        driver.avatarData.severForceAvatarShowHide = force;

        Assert.Equal(expected, driver.Get3DMicVol());
    }

    [Fact]
    public void Without_a_pose_the_microphone_is_silent()
    {
        Things.nowRoomVoiceRange = 10;
        Assert.Equal(0, StillDriver(Member("a", 1f)).Get3DMicVol());
    }

    [Theory]
    [InlineData(1001, false, false, AvatarStateType.ModelDestroy)]
    [InlineData(1001, true, false, AvatarStateType.ModelShow)]
    [InlineData(1001, false, true, AvatarStateType.ModelShow)]
    [InlineData(3000, false, false, AvatarStateType.AvatarHide)]
    public void A_member_forces_itself_shown_only_as_the_rooms_admin_but_may_always_hide(int p, bool admin, bool trusted, AvatarStateType expected)
    {
        // A static switch, so each row sets it explicitly instead of relying on what the row
        // before left.
        CustomAvatarData.TrustMemberForceShow = trusted;
        WsAvatarFrame frame = Member("a", 500f);
        frame.a = admin;
        mStaticThings.AllStaticAvatarsDic["a"] = frame;
        CustomAvatarDriver driver = StillDriver(frame);
        // Each pose lies where distance alone would give the opposite result: a hiding member
        // stands at 1, where it would be shown, and one asking to be shown at 500, where it would
        // be released.
        WsAvatarFrameJian pose = Pose("a", p == 3000 ? 1f : 500f);
        pose.p = p;

        driver.RecieveWsAvatar(pose);

        Assert.Equal(expected, driver.CalculateAvatarState());
    }
}
