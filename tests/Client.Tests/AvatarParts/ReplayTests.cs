/*
 * Replays a recorded member through a real driver and compares the parts with the frame that was
 * sent. Replay delivers a range of stream frames, running five engine frames after each, and calls
 * back with the index so that a test can check every step. The indexes are tied to the fixture:
 * the left hand is zero in frames 10 to 14, the pen draws in 20 to 27 and from 30, and the head is
 * low in 40 to 44. A change to the fixture therefore means a change to these ranges.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarParts;

/// <summary>One member replaying the fixture stream (20 frames a second) on a real driver.</summary>
public sealed class ReplayTests : PartsTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so the engine is not set up yet at this
    /// point. That works because LoadStream is static and needs only the file.
    /// </summary>
    readonly List<WsAvatarFrameJian> stream = LoadStream();
    readonly CustomAvatarDriver driver;

    /// <summary>
    /// The driver is made in the constructor body because NewDriver needs the host and services
    /// that the base constructor prepares.
    /// </summary>
    public ReplayTests() => driver = NewDriver("m1");

    /// <summary>
    /// The end is exclusive: Replay(0, 10) delivers frames 0 to 9, and Replay(10, 15) carries on
    /// without a gap.
    /// </summary>
    void Replay(int from, int to, Action<int>? afterFrame = null)
    {
        for (int i = from; i < to; i++)
        {
            Deliver(driver, stream[i]);
            afterFrame?.Invoke(i);
        }
    }

    [Fact]
    public void Full_body_head_and_hands_reach_each_target_within_a_tenth_of_a_second()
    {
        Bind(driver, FullModel(driver));
        Transform head = Bodies.Part<AvatarBodyHead>("m1").thisTrans!;
        Transform left = Bodies.Part<AvatarBodyLeftHand>("m1").thisTrans!;
        Transform right = Bodies.Part<AvatarBodyRightHand>("m1").thisTrans!;
        // The last frame is held back so that its blend can be timed in two pieces: four engine
        // frames, then six, which together make 0.1 s.
        Replay(0, stream.Count - 1);
        PoseFrameJian last = stream[^1].cp!;

        driver.RecieveWsAvatar(stream[^1]);
        Steps(0.04f);
        // Still on the way: blended, not set.
        Assert.True((head.localPosition - last.hp).magnitude > 1e-4f || Quaternion.Angle(head.localRotation, last.hr) > 0.05f);
        Assert.True((right.localPosition - last.hrp).magnitude > 1e-4f);
        Steps(0.06f);

        Near(last.hp, head.localPosition);
        Near(last.hr, head.localRotation);
        Near(last.hlp, left.localPosition);
        Near(last.hlr, left.localRotation);
        Near(last.hrp, right.localPosition);
        Near(last.hrr, right.localRotation);
        // The hands move in the avatar root's space.
        Assert.Same(driver.transform, left.parent);
        Assert.Same(driver.transform, right.parent);
    }

    [Fact]
    public void A_zero_left_hand_hides_only_that_half_body_hand_and_it_blends_back_from_where_it_was()
    {
        Bind(driver, HalfModel(driver));
        Transform left = Bodies.Part<AvatarBodyLeftHand>("m1").thisTrans!;
        Transform right = Bodies.Part<AvatarBodyRightHand>("m1").thisTrans!;
        Replay(0, 10);
        Vector3 rightBefore = right.localPosition;

        Replay(10, 15, i =>
        {
            Assert.False(left.sceneObject.activeSelf, "frame " + i);
            Assert.True(right.sceneObject.activeSelf, "frame " + i);
        });
        Assert.NotEqual(rightBefore, right.localPosition);
        // Hidden where its last blend ended, not moved to the zero position.
        Vector3 whereHidden = left.localPosition;
        Near(stream[9].cp!.hlp, whereHidden);

        Vector3 target = stream[15].cp!.hlp;
        driver.RecieveWsAvatar(stream[15]);
        Assert.True(left.sceneObject.activeSelf);
        // On receipt the hand is active again but has not moved. A jump to the target would show
        // here, before any engine frame has run.
        Near(whereHidden, left.localPosition);
        Steps(0.03f);
        // On the way from where it was hidden to the new target.
        Vector3 way = target - whereHidden, moved = left.localPosition - whereHidden;
        // Projects the movement onto the straight way to the target: 0 is the hidden place, 1 the
        // target and 0.5 halfway. The two places must differ, or the division has no meaning.
        float along = Vector3.Dot(moved, way) / way.sqrMagnitude;
        Assert.InRange(along, 0.05f, 0.95f);
        // The fraction alone would accept a hand that strays sideways, so the point at that
        // fraction is compared with the real position.
        Near(whereHidden + way * along, left.localPosition, 1e-3f);
    }

    [Fact]
    public void Full_body_left_hand_rests_on_its_default_node_while_its_position_is_zero()
    {
        Bind(driver, FullModel(driver));
        var marker = driver.GetAvatarModelCache()!.GetComponent<CustomFullBodyAvatarMarker>()!;
        Transform left = Bodies.Part<AvatarBodyLeftHand>("m1").thisTrans!;
        Replay(0, 10);

        Replay(10, 15, i =>
        {
            // Unlike the half-body hand, this one stays active during the zero frames, and it
            // takes both position and rotation from the default node.
            Assert.True(left.sceneObject.activeSelf);
            Near(marker.Defaltleft!.localPosition, left.localPosition);
            Near(marker.Defaltleft.localRotation, left.localRotation);
        });
    }

    [Fact]
    public void Half_body_legs_stand_under_the_head_and_their_length_follows_the_head_height()
    {
        Bind(driver, HalfModel(driver));
        var legs = Bodies.Part<AvatarBodyLegs>("m1");
        Transform leg = legs.legrender!.transform;
        Replay(0, 40, i =>
        {
            Vector3 hp = stream[i].cp!.hp;
            Near(new Vector3(hp.x, 0f, hp.z), legs.thisTrans!.localPosition);
            // The leg's length is its local z scale, compared to two decimals. The x and y scales
            // stay at 100 even when the length is 0.
            Assert.Equal(176.22f, leg.localScale.z, 2);
        });
        // Crouched below 0.57 m: no legs.
        Replay(40, 45, i => Assert.Equal(new Vector3(100f, 100f, 0f), leg.localScale));
        Replay(45, 46);
        Assert.Equal(176.22f, leg.localScale.z, 2);
    }

    /// <summary>
    /// A straight line through the two positive rows rises by (176.22 - 91.3) / 0.4 = 212.3 per
    /// metre and meets zero near 0.57 m. The row at 0.569 sits just below that point, and 0.2 shows
    /// that the length does not go negative.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 176.22f)]
    [InlineData(1.0f, 91.3f)]
    [InlineData(0.569f, 0f)]
    [InlineData(0.2f, 0f)]
    public void Leg_length_by_head_height(float head, float length) =>
        Assert.Equal(length, AvatarBodyLegs.LegLength(head), 2);

    [Fact]
    public void Pen_strokes_are_named_once_per_stroke_and_drawn_at_the_hand_or_the_beam_tip()
    {
        Bind(driver, HalfModel(driver));
        // The last full frame colours the beam and its tip ball; "041A5ACC" is read with a "#" put in front.
        driver.ChangeAvatarView(new WsAvatarFrame
        {
            id = "m1", name = "Ann", aid = "model-m1", cl = "041A5ACC", wr = Quaternion.identity, ws = Vector3.one,
        }, true, false);
        var laser = Bodies.Part<AvatarBodyLaser>("m1");
        var ballColor = new Color(0x04 / 255f, 0x1A / 255f, 0x5A / 255f, 0xCC / 255f);
        Assert.Equal(ballColor, laser.selfball!.material!.GetColor("_Color"));
        Assert.Equal(ballColor, laser.selfline!.material!.GetColor("_TintColor"));

        Replay(0, 20, i => Assert.Equal("", laser.nowpenname));
        // Frame 20 is the first with the pen down. It is replayed alone so that the new name can
        // be read before any point is drawn.
        Replay(20, 21);
        string first = laser.nowpenname;
        Assert.Matches("^m1_[0-9a-z]{6}$", first);
        // The first pen frame only names the stroke.
        Assert.Equal(0, Painter.PointCount(first));

        // A separate object takes the root pose of the frame and turns the hand position into
        // world space, so the expected point does not come from the driver's own transforms.
        var reference = new SceneObject("reference").transform;
        Replay(21, 28, i =>
        {
            WsAvatarFrameJian f = stream[i];
            reference.SetPositionAndRotation(f.wp, Quaternion.Euler(0f, 90f, 0f));
            LineRenderer line = Painter.Pendic[first];
            // Frame 20 adds no point, so frame 21 leaves one and frame 27 leaves seven.
            Assert.Equal(i - 20, line.positionCount);
            Near(reference.TransformPoint(f.cp!.hrp), line.GetPosition(line.positionCount - 1));
        });
        Assert.Equal(new Color(1f, 0.2f, 0f, 1f), Painter.Pendic[first].startColor);
        Assert.Equal(3 * 0.01f, Painter.Pendic[first].startWidth, 5);

        // Lifting the pen for two frames clears the name, which is what makes frame 30 start a
        // second stroke under a new one.
        Replay(28, 30, i => Assert.Equal("", laser.nowpenname));
        Replay(30, 31);
        string second = laser.nowpenname;
        Assert.Matches("^m1_[0-9a-z]{6}$", second);
        Assert.NotEqual(first, second);
        Assert.Equal(0, Painter.PointCount(second));

        // With the beam on, each point is where the beam's tip was after the previous frame.
        Vector3 tip = laser.selfball.transform.position;
        Deliver(driver, stream[31]);
        LineRenderer beamStroke = Painter.Pendic[second];
        Assert.Equal(1, beamStroke.positionCount);
        Near(tip, beamStroke.GetPosition(0));
        // The compact frame's hash-less colour is not read: the stroke takes the ball's colour.
        Assert.Equal(ballColor, beamStroke.startColor);
        // Frame 31 gave one point and frames 32 to 37 add six, making seven. The first stroke must
        // still have its own seven, so nothing was added to it.
        Replay(32, 38);
        Assert.Equal(7, Painter.PointCount(second));
        Assert.Equal(7, Painter.PointCount(first));
    }

    [Theory]
    [InlineData(1, "20")]
    [InlineData(2, "10")]
    public void The_name_panel_shows_the_rate_of_received_frames(int every, string shown)
    {
        Bind(driver, HalfModel(driver));
        var panel = Bodies.Part<AvatarBodyNamePanel>("m1");
        // Skipping frames stretches the time after each delivery to match. With every second frame
        // sent, one arrives per 0.1 s and the panel must show 10.
        for (int i = 0; i < stream.Count; i += every)
            Deliver(driver, stream[i], 0.05f * every);

        Assert.Equal(shown, panel.fpsText!.text);
    }
}
