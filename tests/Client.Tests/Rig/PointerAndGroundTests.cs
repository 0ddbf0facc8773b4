/*
 * Checks the laser beam drawn for a member, the ground detector under the head, and the controller
 * that keeps the left hand on its anchor, each in a small scene of its own. The pointer tests call
 * UpdatePath directly with a hand-made frame, so no engine step is involved. The detector and hand
 * tests set State, step the host and then look at what was posted or moved. Reading the messages
 * also empties the record, so each expected list covers just the frames since the previous read.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Rig;

public class PointerAndGroundTests : SelectorTest
{
    /// <summary>
    /// The laser is a child of the avatar, so moving the avatar moves the start of the beam.
    /// Nothing here assigns arcRenderer; the pointer gets it by itself, and the LineRenderer is
    /// added first so that it is there to be found.
    /// </summary>
    WsPointer NewPointer(out Transform avatar)
    {
        avatar = new SceneObject("avatar").transform;
        var laser = new SceneObject("laser");
        laser.transform.SetParent(avatar, false);
        laser.AddComponent<LineRenderer>();
        var pointer = laser.AddComponent<WsPointer>();
        pointer.positionMarker = new SceneObject("tip");
        pointer.TipName = new SceneObject("tip name");
        return pointer;
    }

    static WsAvatarFrameJian FrameOf(bool laserOn, float scale = 1f) => new()
    {
        e = laserOn,
        ws = Vector3.one * scale,
        cp = new PoseFrameJian { hrp = new Vector3(0f, 1f, 0f), hrr = Quaternion.identity },
    };

    /// <summary>
    /// The avatar stands at z 1, so the beam starts there. A box at distance 10 has its centre at z
    /// 11 and its near face at 10.5, and the tip stops 0.01 short of it at 10.49. At distance 150
    /// the near face is 149.5 m away, beyond the 100 m reach, so the tip goes to 1 + 300 = 301,
    /// just as with no box.
    /// </summary>
    [Theory]
    // target distance, system menu, UI rectangle -> tip z, draw enabled, tip name shown (left as it was without a hit)
    [InlineData(0f, false, false, 301f, true, true)]
    [InlineData(150f, false, false, 301f, true, true)]
    [InlineData(10f, false, true, 10.49f, true, true)]
    [InlineData(10f, true, false, 10.49f, false, false)]
    public void A_members_beam_ends_on_what_it_hits_within_100_m(float distance, bool systemMenu, bool rect, float tipZ, bool draw, bool tipName)
    {
        if (distance > 0f)
        {
            var target = Box("target", new Vector3(0f, 1f, 1f + distance));
            if (systemMenu) target.AddComponent<VRUIsystemMenuMark>();
            if (rect) target.AddComponent<RectTransform>();
        }
        var pointer = NewPointer(out Transform avatar);
        avatar.position = new Vector3(0f, 0f, 1f);
        // Starts at the opposite value, so the check below passes only if UpdatePath sets it.
        pointer.drawenabled = !draw;
        pointer.UpdatePath(FrameOf(true, scale: 2f), null);
        Assert.Equal(tipZ, pointer.positionMarker!.transform.position.z, 3);
        Assert.Equal(draw, pointer.drawenabled);
        Assert.Equal(tipName, pointer.TipName!.activeSelf);
        Assert.Equal((0.008f, 0.02f), (pointer.arcRenderer!.startWidth, pointer.arcRenderer.endWidth));
        Assert.Equal(new Vector3(0f, 1f, 1f), pointer.arcRenderer.GetPosition(0));
        Assert.True(pointer.arcRenderer.enabled && pointer.positionMarker.activeSelf);
    }

    [Fact]
    public void A_members_laser_switched_off_hides_beam_and_tip_and_the_beam_starts_at_the_laser_start()
    {
        var pointer = NewPointer(out _);
        var start = new SceneObject("start").transform;
        start.position = new Vector3(5f, 5f, 5f);
        pointer.UpdatePath(FrameOf(true), start);
        Assert.Equal(start.position, pointer.arcRenderer!.GetPosition(0));
        // The same pose is sent with the laser off. The pointer still stands at the pose's (0, 1,
        // 0) afterwards, so switching off hides the beam without losing its place.
        pointer.UpdatePath(FrameOf(false), start);
        Assert.False(pointer.arcRenderer.enabled || pointer.positionMarker!.activeSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), pointer.transform.localPosition);
    }

    /// <summary>
    /// Builds the detector for an online user on a rig of the given scale. No frame runs here, so
    /// the caller can still place the head, and the first step then reports the scale as well as
    /// the ground.
    /// </summary>
    VRFirstPersonGroundDetectController NewDetector(out Transform head, float scale = 1f)
    {
        GameDataManager.socketIOData.isonline = true;
        var root = new SceneObject("root").transform;
        root.localScale = Vector3.one * scale;
        head = new SceneObject("head").transform;
        State.MainVRROOT = root;
        State.Maincamera = head;
        var detector = new SceneObject("ground").AddComponent<VRFirstPersonGroundDetectController>();
        detector.walkmanager = new SceneObject("walk").AddComponent<OnScreenJoystick>();
        detector.jumpmanager = new SceneObject("jump").AddComponent<OnScreenJumpButton>();
        Watch("TelePortToMesh", "VRScaleChange");
        return detector;
    }

    /// <summary>
    /// Steps, then drains the record into name:data texts. Null or empty data adds nothing, so
    /// leaving the ground reads as "TelePortToMesh:".
    /// </summary>
    List<string> Frame(int frames = 1)
    {
        Host.Step(frames);
        return Take().Select(m => m.name + ":" + m.data).ToList();
    }

    /// <summary>
    /// The boxes are 1 m cubes centred at y 0, so their tops lie at 0.5 and a head at 2 is 1.5
    /// above them, within reach. Each wait of three frames yields one ground message, which shows
    /// that standing still does not repeat it. At x 30 there is no floor.
    /// </summary>
    [Fact]
    public void Ground_is_announced_once_per_step_onto_it_and_leaving_it_once()
    {
        Box("floor A", new Vector3(0f, 0f, 0f));
        Box("floor B", new Vector3(10f, 0f, 0f));
        var detector = NewDetector(out Transform head);
        head.position = new Vector3(0f, 2f, 0f);
        Assert.Equal(["VRScaleChange:1", "TelePortToMesh:floor A"], Frame(3));
        head.position = new Vector3(10f, 2f, 0f);
        Assert.Equal(["TelePortToMesh:floor B"], Frame(3));
        head.position = new Vector3(30f, 2f, 0f);
        Assert.Equal(["TelePortToMesh:"], Frame(3));
        head.position = new Vector3(10f, 2f, 0f);
        // The result is dropped, so the floor B message expected below is one sent after
        // RoomConnected, although the head has not moved.
        Frame();
        MessageDispatcher.Post("RoomConnected", null, null);
        Assert.Equal(["TelePortToMesh:floor B"], Frame(3));
        // With this off, stepping away from the ground sends nothing.
        detector.detectNullObject = false;
        head.position = new Vector3(30f, 2f, 0f);
        Assert.Empty(Frame(2));
    }

    /// <summary>
    /// The top of the floor is at y 0, so the head height is the distance itself. Scale 1 reaches
    /// 2.6, which takes 2.5 and refuses 2.9; scale 2 reaches 5.2, which takes 5.1 and refuses 5.7.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.9f, false)]
    [InlineData(1f, 2.5f, true)]
    [InlineData(2f, 5.1f, true)]
    [InlineData(2f, 5.7f, false)]
    public void The_ground_is_found_within_2_6_times_the_rig_scale(float scale, float height, bool found)
    {
        Box("floor", new Vector3(0f, -0.5f, 0f));
        var detector = NewDetector(out Transform head, scale);
        head.position = new Vector3(0f, height, 0f);
        Host.Step(2);
        Assert.Equal(found, detector.LastPointObj is not null);
        // Walking speed, jump speed and gravity grow with the rig: scale 2 gives 7, 8 and 19.6.
        Assert.Equal((scale * 3.5f, scale * 4f, scale * 9.8f),
            (detector.walkmanager!.axisXSpeed, detector.jumpmanager!.axisSpeed, detector.jumpmanager.gravity));
    }

    [Fact]
    public void Offline_the_detector_waits_unless_told_to_look_anyway()
    {
        Box("floor", new Vector3(0f, 0f, 0f));
        var detector = NewDetector(out Transform head);
        GameDataManager.socketIOData.isonline = false;
        head.position = new Vector3(0f, 2f, 0f);
        Assert.Empty(Frame(2));
        GameDataManager.socketIOData.IsOnOffline = true;
        Assert.Equal(["VRScaleChange:1", "TelePortToMesh:floor"], Frame());
        // A change of 0.005 is too small to be announced, while the later one to 1.5 is. The
        // ground message does not come again, as the floor under the head is the same.
        State.MainVRROOT!.localScale = Vector3.one * 1.005f;
        Assert.Empty(Frame());
        State.MainVRROOT.localScale = Vector3.one * 1.5f;
        Assert.Equal(["VRScaleChange:1.5"], Frame());
        Assert.Equal(1.5f, detector.nowscale);
    }

    [Fact]
    public void The_huawei_left_hand_follows_its_anchor_and_the_head_yaw()
    {
        var head = new SceneObject("head").transform;
        head.eulerAngles = new Vector3(30f, 70f, 10f);
        State.Maincamera = head;
        var anchorController = new SceneObject("hand anchor").AddComponent<VRHuaweiHandAnchorController>();
        var anchor = new SceneObject("anchor").transform;
        anchor.SetParent(anchorController.transform, false);
        anchor.localPosition = new Vector3(0f, 0f, 0.5f);
        anchorController.Anchor = anchor;
        anchorController.Left = new SceneObject("left").transform;
        Host.Step();
        // Of the head's (30, 70, 10) just the yaw of 70 is taken over; pitch and roll must not
        // tilt the hand.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 70f, 0f), anchorController.transform.rotation) < 0.01f);
        // Left has no parent, so it can match the anchor only by being moved there during the
        // step.
        Assert.True((anchorController.Left.position - anchor.position).magnitude < 1e-4f);
        Assert.True(Quaternion.Angle(anchor.rotation, anchorController.Left.rotation) < 0.01f);
    }
}
