/*
 * Follows the screen's pose, scale, bend and visibility through the ways they can change: a record
 * from the room, a local edit, a change command that comes back, a typed order and a mark in the
 * scene. Tests post a message or call the screen, step the clock where a tween or handler needs
 * it, then read both the screen and the messages sent. Much of it is about who gets told: received
 * records and scene start poses are applied silently, while local edits and a triggered mark send
 * the state to the room.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.BigScreen;

/// <summary>Records, local edits, the grab handle, change commands and the placement marks.</summary>
public sealed class BigScreenPlacementTests(CacheHttpServer server, PictureServer pictures) : BigScreenTest(server, pictures)
{
    static readonly Quaternion Turned = Quaternion.Euler(0f, 30f, 0f);

    /// <summary>
    /// The default id is somebody else's, so the record stands for one sent by another member; the
    /// angle of 40 and the uneven position are easy to recognise once applied.
    /// </summary>
    WsBigScreen Record(bool enabled, float scale = 2f, string id = "ann") => new()
    {
        id = id, enabled = enabled, angle = 40, position = new Vector3(1f, 2f, 3f), rotation = Turned, scale = new Vector3(scale, scale, scale),
    };

    void Receive(WsBigScreen r) => MessageDispatcher.Post(nameof(WsMessageType.RecieveBigScreen), null, r, 0f);

    /// <summary>
    /// Throws when nothing has been sent yet, so reading it also demands at least one message.
    /// </summary>
    WsBigScreen LastSent => (WsBigScreen)PostsOf("SendBigScreen").Last().Data!;

    [Fact]
    public void A_hidden_record_jumps_and_a_shown_one_tweens_its_scale_over_three_tenths()
    {
        Receive(Record(false, 2f));
        // No clock step has run, so a hidden screen takes its scale at once instead of tweening.
        Assert.Equal(new Vector3(2, 2, 2), Screen.transform.localScale);
        Assert.False(Screen.ScreenRoot!.activeSelf);
        Assert.Equal(40, Screen.Angle);
        Approx.Equal(new Vector3(1, 2, 3), Screen.transform.position);

        Receive(Record(true, 4f));
        Assert.True(Screen.ScreenRoot.activeSelf);
        // The target is stored as soon as the record arrives, while the visible scale still has to
        // travel from 2 to 4.
        Assert.Equal(new Vector3(4, 4, 4), Screen.nowscal);
        Host.StepSeconds(0.15);
        // Half of the 0.3 seconds has passed, so the scale should be near 3; the range leaves room
        // for easing and frame steps.
        Assert.InRange(Screen.transform.localScale.x, 2.5f, 3.5f);
        Host.StepSeconds(0.3);
        Assert.Equal(4f, Screen.transform.localScale.x, 3);
        // A received record must not be sent on, or members would keep answering each other's
        // records.
        Assert.Empty(PostsOf("SendBigScreen"));
    }

    [Fact]
    public void A_record_with_a_number_that_is_not_finite_is_dropped_and_logged()
    {
        var r = Record(true);
        r.position = new Vector3(float.NaN, 0f, 0f);
        Receive(r);
        var s = Record(false);
        s.scale = new Vector3(float.PositiveInfinity, 1f, 1f);
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenSetPos), null, s, 0f);
        // The whole record is refused, not just the bad field: the first had a valid scale of 2
        // and the second a valid position, and neither was applied. Each of the two ways in is
        // tried once.
        Assert.Equal(Vector3.zero, Screen.transform.position);
        Assert.Equal(Vector3.one, Screen.transform.localScale);
        Assert.Equal(2, LogLines.Texts(LogType.Warning).Count(t => t.Contains("not finite")));
    }

    [Fact]
    public void SetBigscreenScale_of_a_half_at_scale_two_aims_at_three_and_tells_the_room_at_once()
    {
        Screen.transform.localScale = new Vector3(2, 2, 2);
        // The argument is a share of the current scale: 2 + 2 * 0.5 = 3.
        Screen.SetBigscreenScale(0.5f);
        var sent = Assert.Single(PostsOf("SendBigScreen"));
        Assert.Same(Screen, sent.Sender);
        // The message carries the final scale although the tween here has only begun, so receivers
        // are not given a value from somewhere along the way.
        Assert.Equal(new Vector3(3, 3, 3), ((WsBigScreen)sent.Data!).scale);
        Assert.Equal("me", ((WsBigScreen)sent.Data!).id);
        Assert.True(((WsBigScreen)sent.Data!).enabled);
        Host.StepSeconds(0.5);
        Assert.Equal(3f, Screen.transform.localScale.x, 3);
    }

    [Fact]
    public void Local_edits_move_turn_and_bend_the_screen_and_each_tells_the_room()
    {
        Screen.SetBigscreenPosX(1f);
        Screen.SetBigscreenPosY(-0.5f);
        Screen.SetBigscreenPosZ(2f);
        Screen.SetBigscreenRotate(90f);
        Screen.SetAddBigscreenBend(15);
        Screen.SetAddBigscreenBend(5);
        Screen.SetBigscreenBend(7);
        // Seven calls make seven messages, one each, with no merging.
        Assert.Equal(7, PostsOf("SendBigScreen").Count);
        Approx.Equal(new Vector3(1f, -0.5f, 2f), LastSent.position);
        // Two quaternions of opposite sign describe the same rotation, so the angle between them
        // is compared instead of their components.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), LastSent.rotation) < 0.01f);
        // The two additions would give 20; the last call sets the bend outright, so 7 remains.
        Assert.Equal(7, LastSent.angle);
        Assert.Equal(7, Screen.BigscreenCanvas!.GetComponent<Canvas>()!.curvature);
    }

    [Fact]
    public void Showing_the_screen_enables_the_grab_handle_only_for_an_admin_and_the_grab_switch_works_for_anyone()
    {
        // The typed orders below are posted as messages and need this component to carry them out.
        new SceneObject("Orders").AddComponent<VROrderController>();
        Host.Step();
        Screen.EnableBigscreen(true);
        // The screen is shown and the room is told, but the handle stays off because the user is
        // not an admin yet.
        Assert.False(Screen.grabhandel!.enabled);
        Assert.True(LastSent.enabled);
        Screen.BigscreenGrabEnabled(true);
        Assert.True(Screen.grabhandel.enabled);
        Screen.BigscreenGrabEnabled(false);

        // The grab orders are the admin's.
        Things.isAdmin = true;
        MessageDispatcher.Post(nameof(VrDispMessageType.CommitOrder), null, "scon", 0f);
        // The order takes effect in the next step, not inside the post.
        Host.Step();
        Assert.True(Screen.grabhandel.enabled);
        MessageDispatcher.Post(nameof(VrDispMessageType.CommitOrder), null, "scoff", 0f);
        Host.Step();
        Assert.False(Screen.grabhandel.enabled);

        Screen.SetBigScreenActive(true);
        // For an admin, showing the screen also switches on the handle that the last order had
        // turned off.
        Assert.True(Screen.grabhandel.enabled);
        Screen.EnableBigscreen(false);
        Assert.False(Screen.grabhandel.enabled);
        Assert.False(LastSent.enabled);
    }

    [Fact]
    public void The_level_orders_set_the_texture_level()
    {
        new SceneObject("Orders").AddComponent<VROrderController>();
        Host.Step();
        MessageDispatcher.Post(nameof(VrDispMessageType.CommitOrder), null, "level3", 0f);
        Host.Step();
        // No picture has been set, yet the order stores the level, unlike a direct SetTextureLevel
        // call.
        Assert.Equal(3, Screen.textruelevel);
        MessageDispatcher.Post(nameof(VrDispMessageType.CommitOrder), null, "level2", 0f);
        Host.Step();
        Assert.Equal(2, Screen.textruelevel);
    }

    /// <summary>
    /// The canvas is the largest rectangle of the given ratio inside 3840 by 2160. Ratio 2 is wider
    /// than 16:9, so the width stays and the height becomes 1920; ratio 0.5 is narrower, so the
    /// height stays and the width becomes 1080.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 3840f, 2160f)]
    [InlineData(2f, 1f, 3840f, 1920f)]
    [InlineData(1f, 1f, 2160f, 2160f)]
    [InlineData(1f, 2f, 1080f, 2160f)]
    public void The_canvas_follows_the_aspect_ratio(float w, float h, float width, float height)
    {
        Screen.SetBigscreenWidth(w / h);
        Assert.Equal(new Vector2(width, height), Screen.CanvasSize);
    }

    [Fact]
    public void Mode_and_level_change_only_when_the_command_comes_back()
    {
        Screen.SendChangeScreenMode(1);
        var ask = (WsChangeInfo)Assert.Single(PostsOf("SendChangeObj")).Data!;
        Assert.Equal(("WsChangeScreenMode", "web", (string?)null), (ask.a, ask.b, ask.id));
        // Sending only asks; the picture side stays active until the same record is posted back as
        // the room's answer.
        Assert.True(Screen.Bigscreen!.activeSelf);
        MessageDispatcher.Post(nameof(WsMessageType.RecieveChangeObj), null, ask, 0f);
        Assert.False(Screen.Bigscreen.activeSelf);
        Assert.True(Screen.Webscreen!.activeSelf);
        Screen.SendChangeScreenMode(5);
        // Mode 5 is not known, so nothing is sent and the earlier request remains the only one.
        Assert.Single(PostsOf("SendChangeObj"));

        var tex = new Texture2D(30, 10);
        // A level is stored only while there is a picture, so one is set before the level command
        // comes back.
        Screen.SetBigScreenImage(tex);
        Screen.WsSetImageLevel(2);
        var level = (WsChangeInfo)PostsOf("SendChangeObj").Last().Data!;
        Assert.Equal(("me", "WsSetImageLevel", "2"), (level.id, level.a, level.b));
        Assert.Equal(1, Screen.textruelevel);
        MessageDispatcher.Post(nameof(WsMessageType.RecieveChangeObj), null, level, 0f);
        Assert.Equal(2, Screen.textruelevel);
        Assert.Contains(InfoLines(), l => l.Text.EndsWith("2", StringComparison.Ordinal) && l.Colour == (int)InfoColor.black && l.Seconds == 3f);

        MessageDispatcher.Post(nameof(WsMessageType.RecieveChangeObj), null, new WsChangeInfo { a = "WsSetImageLevel", b = "NaN" }, 0f);
        // The text does not give a usable level, so the old one stays and no further line is shown
        // to the user.
        Assert.Equal(2, Screen.textruelevel);
        Assert.Equal(2, InfoLines().Count);
    }

    [Fact]
    public void A_screen_without_a_picture_shows_its_default_texture()
    {
        Screen.SetBigScreenActive(true);
        Assert.Same(Screen.defaultTexture, Screen.screenimg!.sprite!.texture);
        Assert.Same(BigScreenController.ScreenOff, Screen.defaultTexture);
        Assert.False(Screen.screenimg.raycastTarget);
    }

    [Fact]
    public void Without_a_picture_the_level_is_not_stored()
    {
        Screen.SetTextureLevel(3);
        Assert.Equal(1, Screen.textruelevel);
    }

    [Fact]
    public void The_start_anchor_hides_the_screen_and_posts_zero_without_a_room_message()
    {
        // Shows the screen first, so that the anchor call has something to hide.
        Screen.SetBigScreenActive(true);
        Screen.BigScreenStartAnchor();
        var p = Assert.Single(PostsOf("BigScreenStartAnchor"));
        Assert.Equal(0, p.Data);
        Assert.False(Screen.ScreenRoot!.activeSelf);
        Assert.Empty(PostsOf("SendBigScreen"));
    }

    (WsBigScreenController Scene, BigScreenSelectController Mark) Marks(bool startEnabled)
    {
        var start = new SceneObject("StartMark");
        start.transform.position = new Vector3(0f, 1.5f, 4f);
        start.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        start.AddComponent<BigScreenSelectController>().ScreenAngle = 20;
        var mark = new SceneObject("Mark");
        mark.transform.position = new Vector3(3f, 1f, 0f);
        mark.transform.rotation = Turned;
        // The uneven scale makes it visible whether growing and shrinking treat the axes alike.
        mark.transform.localScale = new Vector3(2f, 1f, 1f);
        var select = mark.AddComponent<BigScreenSelectController>();
        select.ScreenAngle = 60;
        var scene = new SceneObject("Scene").AddComponent<WsBigScreenController>();
        scene.StartBigScreen = start.transform;
        scene.StartEnabled = startEnabled;
        scene.ScreenMarks = [mark.transform];
        // The scene component gets its start pose and marks before this step, in which it applies
        // them.
        Host.Step();
        return (scene, select);
    }

    [Fact]
    public void A_scene_start_pose_with_the_screen_off_places_it_hidden_and_tells_nobody()
    {
        Marks(startEnabled: false);
        Approx.Equal(new Vector3(0f, 1.5f, 4f), Screen.transform.position);
        // The start pose is hidden, so its scale is in place without waiting for a tween.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), Screen.transform.localScale);
        Assert.Equal(20, Screen.Angle);
        Assert.False(Screen.ScreenRoot!.activeSelf);
        Assert.Empty(PostsOf("SendBigScreen"));
    }

    [Fact]
    public void A_pointed_mark_grows_and_shrinks_back_and_the_trigger_moves_the_screen_there()
    {
        var (_, mark) = Marks(startEnabled: true);
        // Marks stay hidden until the start anchor is requested, and they appear in the step after
        // it.
        Assert.False(mark.sceneObject.activeSelf);
        Screen.BigScreenStartAnchor();
        Host.Step();
        Assert.True(mark.sceneObject.activeSelf);
        Assert.Equal(new Vector3(2f, 1f, 1f), mark.startscale);

        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointEnter), null, mark.sceneObject, 0f);
        Host.StepSeconds(0.8);
        // The mark grows to the same size on each axis, 3.2, which is 1.6 times its widest side;
        // scaling each axis by 1.6 would give (3.2, 1.6, 1.6).
        Approx.Equal(new Vector3(3.2f, 3.2f, 3.2f), mark.transform.localScale);
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointExit), null, mark.sceneObject, 0f);
        Host.StepSeconds(0.8);
        Approx.Equal(new Vector3(2f, 1f, 1f), mark.transform.localScale);

        MessageDispatcher.Post(nameof(CommonVREventType.VRRaw_RightTrigger), null, null, 0f);
        // The pointer has left the mark, so the trigger must not move the screen.
        Assert.Empty(PostsOf("SendBigScreen"));
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointEnter), null, mark.sceneObject, 0f);
        MessageDispatcher.Post(nameof(CommonVREventType.VRRaw_RightTrigger), null, null, 0f);
        var sent = Assert.Single(PostsOf("SendBigScreen"));
        // The trigger comes right after pointing, when the mark has started to grow. The record
        // must hold the scale the mark had at rest, not a grown one.
        Assert.Equal(new Vector3(2f, 1f, 1f), ((WsBigScreen)sent.Data!).scale);
        Assert.Equal(60, ((WsBigScreen)sent.Data!).angle);
        Approx.Equal(new Vector3(3f, 1f, 0f), Screen.transform.position);
        Assert.True(Screen.ScreenRoot!.activeSelf);
        // Choosing a mark hides it again, while the screen is shown in its place.
        Assert.False(mark.sceneObject.activeSelf);
        // The position was taken at once, but a shown screen tweens its scale, so the clock runs
        // past the tween before the scale is read.
        Host.StepSeconds(0.5);
        Approx.Equal(new Vector3(2f, 1f, 1f), Screen.transform.localScale);
    }
}
