/*
 * Drives one spectator camera through its three sources of control: direct calls and keys,
 * messages from marks in the scene, and records from the room. A free camera stands where it was
 * put, while a following one takes the head of the avatar named by nowwsd, or the user's own view
 * when there is none. The constructor prepares the input, the user's camera and the avatar
 * services, then starts a listener that collects posted messages before it creates the camera.
 * Sent filters that collection for records meant for the room, so a test can tell a local change
 * from a shared one.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tests.AvatarDrivers;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Spectator;

/// <summary>The spectator camera headless: flying, marks, follow records, the room's records and the scene's marks.</summary>
public sealed class SpectatorCameraTests : NorvexVR.Tests.AvatarDrivers.AvatarTest
{
    readonly PCScreenCameraControler cam;
    readonly Camera vrCamera;
    readonly FakeInputSource input = new();
    readonly LogCapture log = new();
    readonly List<(string Name, object? Sender, object? Data)> posted = [];
    readonly HeadBodies bodies = new();

    /// <summary>The stand-in bodies with a head a little above each member's root.</summary>
    sealed class HeadBodies : PlaceholderAvatarModels, IAvatarBodies
    {
        /// <summary>
        /// One head per member id, kept between calls so that the camera gets the same transform on
        /// each frame.
        /// </summary>
        readonly Dictionary<string, Transform> heads = [];

        /// <summary>
        /// The class lists IAvatarBodies again beside its base, so calls through the interface land
        /// here and not in the base's version. Parts other than the head, and members without a
        /// driver, give null.
        /// </summary>
        Transform? IAvatarBodies.GetAvatarBodyPart(string? id, AvatarBodyPartType part)
        {
            if (part != AvatarBodyPartType.Head || AvatarManager.Live?.GetAvatarDriver(id) is not { } driver) return null;
            // A head hangs under its avatar and is destroyed with it. A member who comes back
            // under the same id therefore finds a dead entry, which is replaced.
            if (!heads.TryGetValue(id!, out var head) || !EngineObject.IsAlive(head))
            {
                head = new SceneObject("Head").transform;
                head.SetParent(driver.transform, false);
                head.localPosition = new Vector3(0f, 1.7f, 0f);
                head.localRotation = Quaternion.Euler(0f, 90f, 0f);
                heads[id!] = head;
            }
            return head;
        }
    }

    public SpectatorCameraTests()
    {
        Input.source = input;
        Camera.position = new Vector3(0f, 1.6f, -3f);
        Camera.rotation = Quaternion.Euler(10f, 0f, 0f);
        vrCamera = Camera.sceneObject.AddComponent<Camera>();
        // These lens values differ from those of Free and of Mark, so a test can tell from the
        // numbers whose lens the camera took.
        vrCamera.nearClipPlane = 0.1f;
        vrCamera.farClipPlane = 500f;
        vrCamera.fieldOfView = 70f;
        Things.VRCameras = [vrCamera];
        Things.isVRApp = false;
        AvatarServices.Bodies = bodies;
        AvatarServices.Actions = bodies;
        StartManager();
        // Listening starts before the camera exists, so nothing it posts while starting is missed.
        // Being immediate, the listener has noted a message by the time Post returns, and tests
        // can look without running a frame.
        foreach (var n in new[] { nameof(WsMessageType.SendPCCamera), nameof(VrDispMessageType.CameraScreenSettingEnd), nameof(VrDispMessageType.CameraScreenSetFree), nameof(VrDispMessageType.CameraScreenSceneStart) })
            MessageDispatcher.AddListener(n, m => posted.Add((m.Type, m.Sender, m.Data)), immediate: true);
        cam = PCScreenCameraControler.Create();
        Host.Step();
    }

    public override void Dispose()
    {
        // The input source is static and would otherwise feed this test's keys to the next one.
        Input.source = null;
        log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Filtered afresh on each reading: it grows with posted and is emptied by posted.Clear().
    /// </summary>
    List<CameraScreenInfo> Sent => posted.Where(p => p.Name == nameof(WsMessageType.SendPCCamera)).Select(p => (CameraScreenInfo)p.Data!).ToList();

    /// <summary>
    /// Identity rotation looks along +z, so a forward movement can be read straight from
    /// position.z.
    /// </summary>
    void Free(Vector3 at)
    {
        cam.SetCamera(new CameraScreenInfo { isfree = true, view = 50f, near = 0.3f, far = 100f, position = at, rotation = Quaternion.identity });
    }

    /// <summary>
    /// Delivers a record as if it came from the room. Handling happens within the call, as several
    /// tests check the camera without a step.
    /// </summary>
    static void Receive(CameraScreenInfo r) => MessageDispatcher.Post(nameof(WsMessageType.RecievePCCamera), null, r, 0f);

    [Fact]
    public void At_creation_it_shows_the_own_view_and_publishes_itself()
    {
        Assert.Same(cam.transform, Things.PCCamra);
        Assert.Equal(PCScreenCameraControler.NoAvatar, cam.nowwsd);
        Assert.False(cam.isFreeCamera);
        Approx.Equal(Camera.position, cam.transform.position);
        Assert.Equal(0.1f, cam.RendertextureCamera!.nearClipPlane);
        Assert.Equal(70f, cam.RendertextureCamera.fieldOfView);
        Assert.NotNull(cam.ScreenTexture);
        // The camera's own component stays disabled and serves as the holder of the lens values,
        // while the second camera draws into the texture.
        Assert.False(cam.OwnCamera!.enabled);
    }

    /// <summary>
    /// A text that is no number leaves the step at 0.001. In the last row the first frame still
    /// moves 0.05, because left control counts from the frame after it is seen; the second moves 5
    /// x 0.05 = 0.25, which brings z to 0.3.
    /// </summary>
    [Theory]
    [InlineData("x", false, 0.001f, 0.001f)]
    [InlineData("0.05", false, 0.05f, 0.05f)]
    [InlineData("0.05", true, 0.05f, 0.25f)]
    public void setspeed_sets_the_step_and_left_control_makes_it_five_times_from_the_next_frame(string text, bool control, float first, float second)
    {
        Free(Vector3.zero);
        cam.setspeed(text);
        input.Press(KeyCode.W);
        if (control) input.Press(KeyCode.LeftControl);
        Host.Step();
        Assert.Equal(first, cam.transform.position.z, 5);
        Host.Step();
        Assert.Equal(first + second, cam.transform.position.z, 5);
    }

    /// <summary>
    /// With the step of 0.001, going down from -1999.9995 would pass -2000, so the height stays as
    /// it is; from -1999.9 there is room, and the full step is made.
    /// </summary>
    [Theory]
    [InlineData(-1999.9995f, -1999.9995f)]
    [InlineData(-1999.9f, -1999.901f)]
    public void Q_stops_at_the_lowest_height(float from, float to)
    {
        Free(new Vector3(0f, from, 0f));
        input.Press(KeyCode.Q);
        Host.Step();
        Assert.Equal(to, cam.transform.position.y, 4);
    }

    [Fact]
    public void Keys_move_in_the_camera_axes_and_E_in_world_up()
    {
        // Turned by 90 degrees about y, the camera's forward is world +x. One frame at step 1 thus
        // gives x = 1 from the arrow and y = 1 from E, both in the same frame.
        cam.SetCamera(new CameraScreenInfo { isfree = true, view = 50f, near = 0.3f, far = 100f, rotation = Quaternion.Euler(0f, 90f, 0f) });
        cam.setspeed("1");
        input.Press(KeyCode.UpArrow);
        input.Press(KeyCode.E);
        Host.Step();
        Approx.Equal(new Vector3(1f, 1f, 0f), cam.transform.position);
    }

    [Fact]
    public void A_wheel_step_of_a_tenth_moves_three_units_forward()
    {
        Free(Vector3.zero);
        // A raw scroll of 1 carries the camera 3 units along its view within one frame.
        input.Scroll(new Vector2(0f, 1f));
        Host.Step();
        Approx.Equal(new Vector3(0f, 0f, 3f), cam.transform.position);
    }

    [Fact]
    public void The_right_button_turns_the_camera_by_the_mouse_movement_once_the_avatar_is_ready()
    {
        Free(Vector3.zero);
        input.MoveMouse(new Vector2(100f, 100f));
        // This frame gives the camera a mouse position to measure from; the turn below is the
        // difference to it.
        Host.Step();
        input.PressMouse(1);
        input.MoveMouse(new Vector2(300f, 100f));
        Host.Step();
        // 200 pixels to the right turn the camera by 10 degrees, which is 0.05 degrees per pixel.
        // The button stays down from here on, and each later check moves another 200 pixels, so a
        // turn that was not held back would show.
        Assert.Equal(10f, cam.transform.eulerAngles.y, 2);
        Things.WsAvatarIsReady = false;
        input.MoveMouse(new Vector2(500f, 100f));
        Host.Step();
        Assert.Equal(10f, cam.transform.eulerAngles.y, 2);
        // Swaps the two conditions: the avatar is ready again, but control is off, and that alone
        // must hold the camera still.
        cam.SetControlEnabled(false);
        Things.WsAvatarIsReady = true;
        input.MoveMouse(new Vector2(700f, 100f));
        Host.Step();
        Assert.Equal(10f, cam.transform.eulerAngles.y, 2);
    }

    [Fact]
    public void Free_at_the_users_view_with_a_rig_of_scale_two_takes_near_point_eight()
    {
        // The near plane has to follow the rig's size: at scale 2 it becomes 0.8 instead of the
        // user camera's 0.1, while the far plane is taken over as 500.
        Rig.localScale = new Vector3(2f, 2f, 2f);
        cam.setview(45f);
        // The argument decides only about telling the room. With false the camera becomes free
        // locally and Sent stays empty; with true the same change is also sent.
        cam.SetThisCameraFree(false);
        Assert.Empty(Sent);
        Assert.True(cam.isFreeCamera);
        Assert.Equal(0.8f, cam.OwnCamera!.nearClipPlane, 5);
        Assert.Equal(500f, cam.OwnCamera.farClipPlane);
        Approx.Equal(Camera.position, cam.transform.position);
        cam.SetThisCameraFree(true);
        var r = Assert.Single(Sent);
        Assert.Equal(("me", true, false, "none", 45f), (r.sendid, r.isfree, r.ismyself, r.lockwsid, r.view));
        Assert.Equal(0.8f, r.near, 5);
    }

    /// <summary>
    /// Makes a mark away from the user's view, with a lens of its own, so that taking the mark's
    /// place and taking the user's view give different positions.
    /// </summary>
    PCScreenCameraMark Mark(bool free)
    {
        var so = new SceneObject("Mark");
        so.transform.position = new Vector3(2f, 3f, 4f);
        so.transform.rotation = Quaternion.Euler(0f, -45f, 0f);
        var m = so.AddComponent<PCScreenCameraMark>();
        m.view = 40f;
        m.near = 0.5f;
        m.far = 300f;
        m.isfree = free;
        return m;
    }

    /// <summary>
    /// The message decides whether the room is told: SettingEnd sends for both kinds of mark,
    /// SceneStart for neither, and CameraSet only for a free mark. In all six cases the camera ends
    /// up free.
    /// </summary>
    [Theory]
    [InlineData(VrDispMessageType.CameraScreenSettingEnd, false, true)]
    [InlineData(VrDispMessageType.CameraScreenSettingEnd, true, true)]
    [InlineData(VrDispMessageType.CameraScreenSceneStart, false, false)]
    [InlineData(VrDispMessageType.CameraScreenSceneStart, true, false)]
    [InlineData(VrDispMessageType.CameraScreenCameraSet, false, false)]
    [InlineData(VrDispMessageType.CameraScreenCameraSet, true, true)]
    public void A_chosen_mark_sets_the_camera_and_is_sent_as_the_message_asks(VrDispMessageType message, bool free, bool sent)
    {
        var m = Mark(free);
        // Drops what was posted while the camera started, so that Sent counts only this message.
        posted.Clear();
        MessageDispatcher.Post(message.ToString(), null, m, 0f);
        Assert.True(cam.isFreeCamera);
        Assert.Equal("me", cam.nowwsd);
        // A free mark stands for the user's own view, so its position is not used.
        var at = free ? Camera.position : m.transform.position;
        Approx.Equal(at, cam.transform.position);
        if (!free) Assert.Equal((40f, 0.5f, 300f), (cam.OwnCamera!.fieldOfView, cam.OwnCamera.nearClipPlane, cam.OwnCamera.farClipPlane));
        Assert.Equal(sent ? 1 : 0, Sent.Count);
        // A record made from a mark carries an empty lockwsid, unlike the "none" that
        // SetThisCameraFree sends.
        if (sent && !free) Assert.Equal((true, "", 40f), (Sent[0].isfree, Sent[0].lockwsid, Sent[0].view));
    }

    [Fact]
    public void A_pointed_mark_grows_and_the_trigger_chooses_it()
    {
        var m = Mark(false);
        // The mark must have started before the pointer message is posted, or it would not be
        // listening yet.
        Host.Step();
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointEnter), null, m.sceneObject, 0f);
        // The growth runs over several frames; after 0.7 seconds it has reached its end value of
        // 1.6.
        Host.StepSeconds(0.7);
        Assert.Equal(1.6f, m.transform.localScale.y, 3);
        MessageDispatcher.Post(nameof(CommonVREventType.VRRaw_RightTrigger), null, null, 0f);
        var end = Assert.Single(posted, p => p.Name == nameof(VrDispMessageType.CameraScreenSettingEnd));
        Assert.Same(m, end.Sender);
        Assert.Same(m, end.Data);
        Assert.Single(Sent);
        // Leaving the mark undoes both effects: it shrinks back to 1, and the next trigger chooses
        // nothing, so the count of sent records stays at one.
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointExit), null, m.sceneObject, 0f);
        Host.StepSeconds(0.7);
        Assert.Equal(1f, m.transform.localScale.y, 3);
        MessageDispatcher.Post(nameof(CommonVREventType.VRRaw_RightTrigger), null, null, 0f);
        Assert.Single(Sent);
    }

    void Join(string id, float x)
    {
        Announce(Member(id, x));
        // An announced member gets its avatar over some frames, and a follow test needs the avatar
        // there before it looks for the head.
        StepUntil(() => Manager.IsAvatarAlive(id));
    }

    /// <summary>
    /// Each row holds the method to call, the id it should follow and whether the room is told.
    /// SetMyselfFollowCamera is the one that stays local.
    /// </summary>
    public static TheoryData<string, string, bool> FollowRecords => new()
    {
        { nameof(PCScreenCameraControler.SetMyselfFollowCamera), "me", false },
        { nameof(PCScreenCameraControler.SetThisFollowCamera), "me", true },
        { nameof(PCScreenCameraControler.SetSelectFollowCamera), "ann", true },
        { nameof(PCScreenCameraControler.SetAllMyselfFollowCamera), "me", true },
    };

    [Theory]
    [MemberData(nameof(FollowRecords))]
    public void A_follow_record_puts_the_camera_in_that_avatars_head(string operation, string followed, bool sent)
    {
        Join("me", -2f);
        Join("ann", 2f);
        Things.NowSelectedAvararid = "ann";
        // Starting free and far from both avatars makes sure that the follow call is what ends the
        // free state and moves the camera.
        Free(new Vector3(9f, 9f, 9f));
        typeof(PCScreenCameraControler).GetMethod(operation)!.Invoke(cam, null);
        Assert.False(cam.isFreeCamera);
        Assert.Equal(followed, cam.nowwsd);
        Assert.Equal(sent ? 1 : 0, Sent.Count);
        if (sent) Assert.Equal(("me", false), (Sent[0].sendid, Sent[0].isfree));
        // The call only sets whom to follow; the position is read after a frame. It is the
        // avatar's x with the head's 1.7 for height, and the near plane is 0.18 while the camera
        // sits in a head.
        Host.Step();
        Approx.Equal(new Vector3(followed == "me" ? -2f : 2f, 1.7f, 0f), cam.transform.position);
        Assert.Equal(0.18f, cam.RendertextureCamera!.nearClipPlane, 5);
    }

    [Fact]
    public void Every_one_of_three_members_follows_its_own_avatar_on_one_record()
    {
        Join("ann", -2f);
        Join("bob", 0f);
        Join("cy", 2f);
        var record = new CameraScreenInfo { sendid = "ann", isfree = false, ismyself = true, lockwsid = "none" };
        foreach (var (id, x) in new[] { ("ann", -2f), ("bob", 0f), ("cy", 2f) })
        {
            // One client plays all three members in turn by changing its own id. Since ismyself is
            // set, the receiver follows its own avatar and the sender's id does not matter.
            Things.mAvatarID = id;
            Receive(record);
            Host.Step();
            Assert.Equal(id, cam.nowwsd);
            Approx.Equal(new Vector3(x, 1.7f, 0f), cam.transform.position);
        }
    }

    [Fact]
    public void While_the_followed_avatar_is_gone_the_camera_shows_the_own_view()
    {
        Join("ann", 2f);
        Receive(new CameraScreenInfo { sendid = "ann", lockwsid = "ann" });
        Host.Step();
        Approx.Equal(new Vector3(2f, 1.7f, 0f), cam.transform.position);
        EngineObject.Destroy(Manager.GetAvatarDriver("ann")!.sceneObject);
        // One frame carries out the deferred destroy, and a further one lets the camera find the
        // avatar missing.
        Host.Step(2);
        Approx.Equal(Camera.position, cam.transform.position);
        Assert.Equal(0.1f, cam.RendertextureCamera!.nearClipPlane);
        // Only the picture falls back to the own view; the id to follow is kept.
        Assert.Equal("ann", cam.nowwsd);
    }

    [Fact]
    public void A_record_while_the_panorama_view_is_on_is_ignored()
    {
        Things.ispanorama = true;
        Receive(new CameraScreenInfo { isfree = true, view = 50f, near = 0.3f, far = 100f, position = new Vector3(5f, 5f, 5f), rotation = Quaternion.identity });
        Assert.False(cam.isFreeCamera);
        Things.ispanorama = false;
        // The same values as before, so the flag alone explains why this record is taken and the
        // first was not.
        Receive(new CameraScreenInfo { isfree = true, view = 50f, near = 0.3f, far = 100f, position = new Vector3(5f, 5f, 5f), rotation = Quaternion.identity });
        Assert.True(cam.isFreeCamera);
        Approx.Equal(new Vector3(5f, 5f, 5f), cam.transform.position);
    }

    public static TheoryData<string, CameraScreenInfo> BadRecords()
    {
        // Each case starts from a fresh good record and breaks one value, so the warning's text
        // shows which rule caught it. A far plane equal to the near one, 0.3 against 0.3, already
        // counts as bad, and so do views of 1 and 179 degrees.
        static CameraScreenInfo Good() => new() { sendid = "ann", isfree = true, view = 50f, near = 0.3f, far = 100f, position = new Vector3(5f, 5f, 5f), rotation = Quaternion.identity };
        var nanPos = Good(); nanPos.position = new Vector3(float.NaN, 0f, 0f);
        var infRot = Good(); infRot.rotation = new Quaternion(0f, float.PositiveInfinity, 0f, 1f);
        var nanView = Good(); nanView.view = float.NaN;
        var zeroNear = Good(); zeroNear.near = 0f;
        var farAtNear = Good(); farAtNear.far = 0.3f;
        var narrow = Good(); narrow.view = 1f;
        var wide = Good(); wide.view = 179f;
        return new()
        {
            { "not finite", nanPos }, { "not finite", infRot }, { "not finite", nanView }, { "near plane", zeroNear },
            { "far plane", farAtNear }, { "field of view", narrow }, { "field of view", wide },
        };
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_record_is_ignored_with_one_log_line(string why, CameraScreenInfo r)
    {
        Receive(r);
        Assert.False(cam.isFreeCamera);
        // Exactly one warning has to name both the reason and the sender.
        Assert.Single(log.Texts(LogType.Warning), t => t.Contains(why) && t.Contains("ann"));
    }

    [Fact]
    public void A_follow_record_uses_none_of_its_numbers_and_data_that_is_no_record_is_ignored()
    {
        MessageDispatcher.Post(nameof(WsMessageType.RecievePCCamera), null, "not a record", 0f);
        // The NaN view does no harm here, as a follow record takes its lens from elsewhere; only
        // free records have their numbers checked. Without a lockwsid, as in the next record, the
        // camera follows "none".
        Receive(new CameraScreenInfo { sendid = "ann", lockwsid = "bob", view = float.NaN });
        Assert.Equal("bob", cam.nowwsd);
        Receive(new CameraScreenInfo { sendid = "ann" });
        Assert.Equal("none", cam.nowwsd);
        Assert.DoesNotContain(log.Texts(LogType.Warning), t => t.Contains("Spectator"));
    }

    [Fact]
    public void A_scene_change_follows_the_own_avatar_with_the_vr_lens()
    {
        Free(new Vector3(5f, 5f, 5f));
        // Changed after the camera was created, so the 80 below proves that the lens is read again
        // when the scene changes.
        vrCamera.fieldOfView = 80f;
        MessageDispatcher.Post(nameof(VrDispMessageType.SceneChanged), null, "room", 0f);
        Assert.False(cam.isFreeCamera);
        Assert.Equal("me", cam.nowwsd);
        Assert.Equal((80f, 0.1f, 500f), (cam.OwnCamera!.fieldOfView, cam.OwnCamera.nearClipPlane, cam.OwnCamera.farClipPlane));
        Assert.Equal(80f, cam.RendertextureCamera!.fieldOfView);
    }

    PCScreenCameraSceneController SceneMarks(bool withStart)
    {
        var start = Mark(false);
        start.name = "Start";
        var other = Mark(false);
        other.transform.position = new Vector3(-4f, 2f, 0f);
        var scene = new SceneObject("CameraMarks").AddComponent<PCScreenCameraSceneController>();
        if (withStart) scene.startCameraMark = start.sceneObject;
        scene.CamScreenmarks = [other.sceneObject];
        // The fields must be filled before this frame, because the controller picks its start mark
        // when it starts.
        Host.Step();
        return scene;
    }

    [Fact]
    public void The_scene_starts_at_its_start_mark_without_telling_the_room_and_shows_marks_while_choosing()
    {
        var scene = SceneMarks(withStart: true);
        Assert.False(scene.CamScreenmarks[0].activeSelf);
        Assert.Same(scene.startCameraMark!.GetComponent<PCScreenCameraMark>(), scene.lastmark);
        Approx.Equal(new Vector3(2f, 3f, 4f), cam.transform.position);
        Assert.Empty(Sent);

        // Marks are visible only between SettingBegin and SettingEnd. The end message also makes
        // its mark the last one and, unlike the scene's start, sends it to the room.
        MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSettingBegin), null, null, 0f);
        Assert.True(scene.CamScreenmarks[0].activeSelf);
        var other = scene.CamScreenmarks[0].GetComponent<PCScreenCameraMark>()!;
        MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSettingEnd), other, other, 0f);
        Assert.False(scene.CamScreenmarks[0].activeSelf);
        Assert.Same(other, scene.lastmark);
        Approx.Equal(new Vector3(-4f, 2f, 0f), Assert.Single(Sent).position);
    }

    [Fact]
    public void Without_a_start_mark_the_scene_starts_at_the_users_view()
    {
        var scene = SceneMarks(withStart: false);
        var start = Assert.Single(posted, p => p.Name == nameof(VrDispMessageType.CameraScreenSceneStart));
        // Lacking a start mark, the controller posts a free mark of its own, which leads to the
        // user's view. It is not remembered as lastmark.
        Assert.True(((PCScreenCameraMark)start.Data!).isfree);
        Assert.Null(scene.lastmark);
        Assert.True(cam.isFreeCamera);
        Approx.Equal(Camera.position, cam.transform.position);
        Assert.Empty(Sent);
    }

    [Fact]
    public void Set_free_with_false_does_nothing_and_last_free_rechooses_and_sends_the_last_mark()
    {
        var scene = SceneMarks(withStart: true);
        // Leaves the free state, so that a return to it can be seen; the record this sends is
        // cleared away in the next line.
        cam.SetAllMyselfFollowCamera();
        posted.Clear();
        MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSetFree), null, false, 0f);
        Assert.DoesNotContain(posted, p => p.Name == nameof(VrDispMessageType.CameraScreenSettingEnd));
        Assert.False(cam.isFreeCamera);

        cam.SetLastFree();
        var end = Assert.Single(posted, p => p.Name == nameof(VrDispMessageType.CameraScreenSettingEnd));
        Assert.Same(scene.lastmark, end.Data);
        Approx.Equal(new Vector3(2f, 3f, 4f), Assert.Single(Sent).position);
        Assert.True(cam.isFreeCamera);
    }

    [Fact]
    public void A_mobile_vr_client_switches_both_cameras_off()
    {
        Things.isVRApp = true;
        Things.ismobile = true;
        // The fixture's camera was made with these flags off, so a second one is created after
        // they are set.
        var other = PCScreenCameraControler.Create("Other");
        Host.Step();
        Assert.False(other.RendertextureCamera!.enabled);
        Assert.Equal(0.4f, other.nearplanefix);
    }
}
