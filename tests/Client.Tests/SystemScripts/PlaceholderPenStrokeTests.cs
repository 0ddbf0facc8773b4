/*
 * Checks how pen strokes are built from other members' avatar frames. One test feeds frames
 * straight into Apply with a given painter and inspects the resulting line, while another posts
 * them through the message dispatcher to test who is drawn and when. In both, the first pen frame
 * opens a named stroke and later ones add points, so the order and number of frames decide the
 * expected counts. The colour parser is tested separately.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Interaction;
using NorvexVR.Engine;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>Other members' pen strokes, drawn from their frames while members are placeholder figures.</summary>
public sealed class PlaceholderPenStrokeTests : EngineTest
{
    readonly VRLaserPainterController painter;
    readonly PlaceholderPenStrokes strokes;

    public PlaceholderPenStrokeTests()
    {
        painter = new SceneObject("painter").AddComponent<VRLaserPainterController>();
        strokes = new SceneObject("strokes").AddComponent<PlaceholderPenStrokes>();
    }

    /// <summary>
    /// Builds a frame of member bob at (1, 0, 2), scaled by 2 and turned by 90° yaw. The 10° pitch
    /// is there to expose a calculation that uses the full rotation, because the expected points
    /// hold for yaw alone.
    /// </summary>
    static WsAvatarFrameJian Frame(int width, Vector3 hand, bool laser = false, string? color = "#FF0000") => new()
    {
        id = "bob", l = width, e = laser, cl = color,
        wp = new Vector3(1f, 0f, 2f), wr = Quaternion.Euler(10f, 90f, 0f), ws = new Vector3(2f, 2f, 2f),
        cp = new PoseFrameJian { hrp = hand },
    };

    [Fact]
    public void A_stroke_starts_on_the_first_pen_frame_adds_the_hand_point_on_later_ones_and_ends_below_width_one()
    {
        strokes.Apply(Frame(0, Vector3.forward), painter);
        Assert.Empty(painter.Pendic);
        strokes.Apply(Frame(3, Vector3.forward), painter);
        string pen = strokes.PenNames["bob"];
        Assert.StartsWith("bob_", pen);
        // Opening the stroke adds no point, so one needs at least two pen frames before its line
        // has any position.
        Assert.Equal(0, painter.PointCount(pen));

        strokes.Apply(Frame(3, Vector3.forward), painter);
        strokes.Apply(Frame(3, new Vector3(0f, 0.5f, 1f)), painter);
        // the laser's hit is not known here: no point
        strokes.Apply(Frame(3, Vector3.up, laser: true), painter);
        Assert.Equal(2, painter.PointCount(pen));
        LineRenderer line = painter.Pendic[pen];
        // scaled by 2, turned by the yaw only (90°: forward becomes right), moved to (1, 0, 2)
        AssertNear(new Vector3(3f, 0f, 2f), line.GetPosition(0));
        // The hand at (0, 0.5, 1) doubles to (0, 1, 2), turns by 90° to (2, 1, 0) and moves by (1,
        // 0, 2) to (3, 1, 2).
        AssertNear(new Vector3(3f, 1f, 2f), line.GetPosition(1));
        // Width 3 in the frame becomes 0.03 in the line, a hundredth.
        Assert.Equal(0.03f, line.startWidth, 4);
        Assert.Equal(Color.red, line.startColor);

        strokes.Apply(Frame(0, Vector3.forward), painter);
        Assert.False(strokes.PenNames.ContainsKey("bob"));
        strokes.Apply(Frame(3, Vector3.forward), painter);
        // A new stroke needs a fresh name, or its points would continue the finished line.
        Assert.NotEqual(pen, strokes.PenNames["bob"]);
    }

    [Fact]
    public void Frames_of_the_room_are_drawn_only_while_bodies_are_placeholders_and_never_for_oneself()
    {
        var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        // The own id must be known before frames arrive, since own frames are recognised by it.
        things.mAvatarID = "me";
        Host.Step(1);
        // Steps a frame after each post, so a frame has been handled before the next one is sent.
        void Receive(WsAvatarFrameJian frame)
        {
            MessageDispatcher.Post(PlaceholderPenStrokes.FrameMessage, null, frame);
            Host.Step(1);
        }
        var own = Frame(3, Vector3.forward);
        own.id = "me";
        Receive(own);
        Receive(own);
        Receive(Frame(3, Vector3.forward));
        // The second frame gives bob's stroke its first point, the count of 1 that is checked
        // again after the bodies change.
        Receive(Frame(3, Vector3.forward));
        Assert.Equal(["bob"], strokes.PenNames.Keys);
        Assert.Single(painter.Pendic);

        // With other bodies installed the next pen frame must not add a point, so the count stays
        // at 1.
        AvatarServices.Bodies = new RealBodies();
        try
        {
            Receive(Frame(3, Vector3.up));
            // The assertion sits inside the try because Bodies is static: without the reset a
            // failure here would leak these bodies into later tests.
            Assert.Equal(1, painter.PointCount(strokes.PenNames["bob"]));
        }
        finally { AvatarServices.Reset(); }
    }

    /// <summary>
    /// The leading # is optional and a fourth pair of digits is alpha: 80 is 128 / 255, about
    /// 0.50196. Bad digits and colour names give opaque white.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 0.50196f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    [InlineData("#GG0000", 1f, 1f, 1f, 1f)]
    [InlineData("red", 1f, 1f, 1f, 1f)]
    public void Pen_colours_read_hex_text_and_fall_back_to_white(string? text, float r, float g, float b, float a)
    {
        Color c = PlaceholderPenStrokes.PenColor(text);
        Assert.Equal((r, g, b, a), (MathF.Round(c.r, 5), MathF.Round(c.g, 5), MathF.Round(c.b, 5), MathF.Round(c.a, 5)));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // Stands for built bodies, whose laser parts draw the strokes themselves.
    sealed class RealBodies : IAvatarBodies
    {
        public void CreateWithoutBody(CustomAvatarDriver driver, bool switchOn) { }
        public void CreateAvatarBody(CustomAvatarDriver driver, bool switchOn) { }
        public void OnFrameDataUpdate(string? id) { }
        public void OnAvatarStateChange(string? id, AvatarStateType oldState) { }
        public void OnDestroyAvatar(string? id) { }
        public void OnAvatarChange(string? id, WsAvatarFrame frame) { }
        public Transform? GetAvatarBodyPart(string? id, AvatarBodyPartType part) => null;
        public SceneObject? GetAvatarModel(string? id) => null;
        public CustomAvatarData? GetModelAvatarData(string? id) => null;
    }
}
