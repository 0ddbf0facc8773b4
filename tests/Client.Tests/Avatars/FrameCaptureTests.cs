/*
 * Checks how the rig's transforms, the static settings and the test sources turn into the frames
 * sent for the own avatar. Each test changes a few inputs after the base class has built the rig,
 * then asks the builder for a compact, neutral or full frame and compares fields. Several tests
 * build more than one kind from the same inputs, because the kinds differ in what they apply: the
 * full frame ignores the laser restrictions, the sit rotation and the static head height.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Avatars;

public sealed class FrameCaptureTests : OwnRigTest
{
    /// <summary>
    /// Compares by distance because adding offsets and turning transforms leaves small float
    /// errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by angle in degrees, so the check does not depend on the separate quaternion
    /// components.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The fix is added first and the sum is then held between 1.1 and 1.8. With camera 1.5 and fix
    /// 0.4 the sum 1.9 is sent as 1.8; with 1.0 and -0.5 the sum 0.5 is sent as 1.1. Only the
    /// height is clamped: x is simply 0.2 + 0.05 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1.1f)]
    [InlineData(2.3f, 0f, 1.8f)]
    [InlineData(1.5f, 0.2f, 1.7f)]
    [InlineData(1.5f, 0.4f, 1.8f)]
    [InlineData(1.0f, -0.5f, 1.1f)]
    public void Head_height_with_the_height_fix_is_kept_within_the_clamp(float cameraY, float fixY, float sentY)
    {
        Head.localPosition = new Vector3(0.2f, cameraY, -0.1f);
        Trackfix.localPosition = new Vector3(0.05f, fixY, 0f);

        Vector3 hp = Frames.GetCurrentAvatarFrameJian().cp!.hp;

        Near(new Vector3(0.25f, sentY, -0.1f), hp);
    }

    /// <summary>
    /// The head stays at local height 1.5, so the hand at 0.45 is 1.05 away and is sent, while the
    /// one at 0.3 is 1.2 away and is not. The fourth row shows that sideways distance counts too.
    /// An absent hand is marked by a zero position, not by a missing field.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.1f, 0.3f, true)]
    [InlineData(0f, 0.45f, 0f, true)]
    [InlineData(0f, 0.3f, 0f, false)]
    [InlineData(1.2f, 1.5f, 0f, false)]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0.000001f, false)]
    public void A_hand_too_far_from_the_head_or_at_the_origin_is_sent_absent_with_its_rotation(float x, float y, float z, bool present)
    {
        Trackfix.localPosition = new Vector3(0f, 0.1f, 0f);
        Right.localPosition = new Vector3(x, y, z);

        PoseFrameJian pose = Frames.GetCurrentAvatarFrameJian().cp!;

        // A present hand includes the 0.1 height fix, like the head; an absent one is exactly
        // zero, without the fix.
        Near(present ? new Vector3(x, y + 0.1f, z) : Vector3.zero, pose.hrp);
        Near(Quaternion.Euler(0f, 0f, -45f), pose.hrr);
        // The left hand is judged by itself and stays present whatever happens to the right one.
        Near(new Vector3(-0.3f, 1.2f, 0.3f), pose.hlp);
    }

    /// <summary>
    /// The laser needs a right hand, an enabled selector, no block and no system menu under it. The
    /// admin-only setting is lifted by either admin flag, so rows five and six pass while row four
    /// fails. The last row shows that admin rights do not make up for a lost hand.
    /// </summary>
    [Theory]
    //        hand   block  adminonly sadmin admin  menu   selector -> e
    [InlineData(true, false, false, false, false, false, true, true)]
    [InlineData(false, false, false, false, false, false, true, false)]
    [InlineData(true, true, false, false, false, false, true, false)]
    [InlineData(true, false, true, false, false, false, true, false)]
    [InlineData(true, false, true, true, false, false, true, true)]
    [InlineData(true, false, true, false, true, false, true, true)]
    [InlineData(true, false, false, false, false, true, true, false)]
    [InlineData(true, false, false, false, false, false, false, false)]
    [InlineData(false, false, true, true, true, false, true, false)]
    public void Laser_is_shown_only_with_a_tracked_right_hand_and_nothing_blocking_it(
        bool hand, bool block, bool adminOnly, bool sadmin, bool admin, bool onMenu, bool selector, bool expected)
    {
        // A hand at the local origin counts as not tracked.
        if (!hand) Right.localPosition = Vector3.zero;
        Things.blocklaser = block;
        Things.adminlaseronly = adminOnly;
        Things.sadmin = sadmin;
        Things.isAdmin = admin;
        Sources.LaserOnSystemMenu = onMenu;
        Things.SelectorEnabled = selector;

        Assert.Equal(expected, Frames.GetCurrentAvatarFrameJian().e);
        // the full frame reports the selector itself, whatever the hand and the restrictions
        Assert.Equal(selector, Frames.GetCurrentAvatarFrame().e);
    }

    /// <summary>
    /// All three conditions must hold: pose code 16, no headset and a full body. Each later row
    /// breaks one of them, and 17 and 1 show that other pose codes do not count.
    /// </summary>
    [Theory]
    [InlineData(16, false, true, true)]
    [InlineData(16, true, true, false)]
    [InlineData(16, false, false, false)]
    [InlineData(17, false, true, false)]
    [InlineData(1, false, true, false)]
    public void The_sit_rotation_replaces_the_body_rotation_only_for_a_seated_desktop_full_body(int lp, bool vr, bool fullBody, bool sit)
    {
        Quaternion sitRot = Quaternion.Euler(0f, 200f, 0f);
        Frames.AvatarSitRot = sitRot;
        Frames.IsFullBody = fullBody;
        Things.isVRApp = vr;
        Sources.LPose = lp;

        WsAvatarFrameJian frame = Frames.GetCurrentAvatarFrameJian();

        Near(sit ? sitRot : Root.rotation, frame.wr);
        Assert.Equal(lp, frame.lp);
        // The full and neutral frames keep the root's rotation even in the row where the compact
        // frame uses the sit rotation.
        Near(Root.rotation, Frames.GetCurrentAvatarFrame().wr);
        Near(Root.rotation, Frames.GetDefaultAvatarFrameJian().wr);
    }

    /// <summary>
    /// A level of 0 with the microphone on stays 0, so a receiver can tell silence from a
    /// microphone that is off.
    /// </summary>
    [Theory]
    [InlineData(false, 37, -1)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 37, 37)]
    public void Microphone_level_is_minus_one_in_every_frame_kind_while_the_microphone_is_off(bool on, int level, int sent)
    {
        Things.MicEnabled = on;
        Things.nowMicVol = level;

        Assert.Equal(sent, Frames.GetCurrentAvatarFrameJian().vol);
        Assert.Equal(sent, Frames.GetDefaultAvatarFrameJian().vol);
        Assert.Equal(sent, Frames.GetCurrentAvatarFrame().vol);
    }

    /// <summary>
    /// Only the head position gives way to the static height; the rotation and the hand still come
    /// from the rig.
    /// </summary>
    [Fact]
    public void Teleporter_off_sends_the_static_head_height_and_keeps_head_rotation_and_hands_tracked()
    {
        Head.localRotation = Quaternion.Euler(10f, 20f, 0f);
        Sources.TeleportEnabled = false;
        Things.AvatarStaticHeight = 1.4f;

        WsAvatarFrameJian frame = Frames.GetCurrentAvatarFrameJian();

        Near(new Vector3(0f, 1.4f, 0f), frame.cp!.hp);
        Near(Quaternion.Euler(10f, 20f, 0f), frame.cp.hr);
        Near(Right.localPosition, frame.cp.hrp);
        // The builder keeps the pose object it has just sent, not a copy. This is checked before
        // the full frame is requested, which builds a tracked pose again.
        Assert.Same(frame.cp, Frames.nowposjian);
        // the full frame always carries the tracked pose
        Near(new Vector3(0f, 1.5f, 0f), Frames.GetCurrentAvatarFrame().cp!.hp);
    }

    [Fact]
    public void Compact_frame_carries_the_body_pose_the_input_codes_and_the_own_values()
    {
        Sources.Mounted = 1;
        Sources.NowPose = 3001;
        Sources.RPose = 5;
        Sources.LaserWidth = 4;
        Things.nowpencolor = "#112233";
        Frames.avatarFrameExpandJson = "{\"k\":1}";

        WsAvatarFrameJian f = Frames.GetCurrentAvatarFrameJian();

        Assert.Equal(("me", "model-7", 1, 3001, 5, 4, true), (f.id, f.aid, f.m, f.p, f.rp, f.l, f.vr));
        // Position, rotation and scale are the root's world values from the base class, not those
        // of the head.
        Near(new Vector3(3f, 0f, 4f), f.wp);
        Near(Quaternion.Euler(0f, 90f, 0f), f.wr);
        Near(new Vector3(1.5f, 1.5f, 1.5f), f.ws);
        Assert.Equal(("#112233", "{\"k\":1}"), (f.cl, f.expandjson));
    }

    /// <summary>
    /// The sources are given non-zero codes on purpose, so the zeros in the result show that the
    /// neutral frame leaves them out. The mounted state is still passed on, as is the root's
    /// position.
    /// </summary>
    [Fact]
    public void Neutral_frame_has_the_head_at_0_8_identity_rotations_no_hands_and_no_pose_codes()
    {
        Things.SelectorEnabled = true;
        Sources.Mounted = 1;
        Sources.NowPose = 7;
        Sources.LPose = 16;
        Sources.LaserWidth = 3;
        Things.isVRApp = false;

        WsAvatarFrameJian f = Frames.GetDefaultAvatarFrameJian();

        Assert.Equal(("me", 1, false, 0, 0, 0, 0, (string?)null), (f.id, f.m, f.e, f.l, f.p, f.lp, f.rp, f.cl));
        Near(new Vector3(0f, 0.8f, 0f), f.cp!.hp);
        Assert.Equal(Vector3.zero, f.cp.hlp);
        Assert.Equal(Vector3.zero, f.cp.hrp);
        Near(Quaternion.identity, f.cp.hr);
        Near(Quaternion.identity, f.cp.hlr);
        Near(Quaternion.identity, f.cp.hrr);
        Near(new Vector3(3f, 0f, 4f), f.wp);
    }

    /// <summary>
    /// The identity comes through the overridden UserIdentity of the test sources.
    /// </summary>
    [Fact]
    public void Full_frame_carries_the_user_and_room_values_and_the_scripts_identity()
    {
        Things.mNickName = "Ann";
        Things.msex = 1;
        Things.mWsID = "ws-1";
        Things.mScene = new WsSceneInfo { scene = "hall" };
        Things.SendAvatar = true;
        Things.isAdmin = true;
        Sources.Identity = 42;

        WsAvatarFrame f = Frames.GetCurrentAvatarFrame();

        Assert.Equal(("Ann", 1, "ws-1", true, true, 42, false), (f.name, f.sex, f.wsid, f.ae, f.a, f.identity, f.isremote));
        // The scene is handed over by reference, so a later change to it would also show in this
        // frame.
        Assert.Same(Things.mScene, f.scene);
    }

    /// <summary>
    /// Every call returns the same object, so a caller that edits it changes what later callers
    /// see. The parts dictionary is also stored by reference.
    /// </summary>
    [Fact]
    public void The_body_record_is_the_one_record_saved_with_the_own_ids()
    {
        var parts = new Dictionary<string, string> { ["hat"] = "red" };

        Frames.SaveMySelfAvatarBodyPart(parts);

        WsAvatarBody body = Frames.GetCurrentAvatarBody();
        Assert.Same(body, Frames.GetCurrentAvatarBody());
        Assert.Equal(("me", "model-7"), (body.id, body.aid));
        Assert.Same(parts, body.bodypart);
    }

    [Fact]
    public void Shielding_the_x_rotation_keeps_y_and_z()
    {
        Quaternion shielded = Frames.ShieldRotationX(Quaternion.Euler(30f, 40f, 50f));

        Near(Quaternion.Euler(0f, 40f, 50f), shielded);
    }

    /// <summary>
    /// With no head the position starts at zero and the clamp lifts it to 1.1. The hand becomes
    /// absent, which also turns the laser off, and the scale falls back to one.
    /// </summary>
    [Fact]
    public void Without_a_rig_the_frames_are_still_built()
    {
        Things.MainVRROOT = null;
        Things.Maincamera = null;
        Things.LeftHand = null;
        Things.RightHand = null;
        Things.trackfix = null;

        WsAvatarFrameJian f = Frames.GetCurrentAvatarFrameJian();

        Near(new Vector3(0f, 1.1f, 0f), f.cp!.hp);
        Assert.Equal(Vector3.zero, f.cp.hrp);
        Assert.False(f.e);
        Assert.Equal(Vector3.one, f.ws);
    }
}
