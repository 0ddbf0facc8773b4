/*
 * Checks how SetVRMovingObj and SetVRControllingObj share an object's pose with other room
 * members: when a running action posts a WsMovingObj record, and what a received record does to
 * the object. Cube() sets the own id to "me" and collects outgoing records, so it comes before
 * Run(), which starts the action. Sending tests step the host, change something and count records.
 * Receiving tests post a record built by Record() and read the cube, isSending and Events. xUnit
 * builds a new instance for each case, so the lists start out empty.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.StateActions;

public sealed class SyncActionTests : StateActionTest
{
    /// <summary>
    /// Frame number followed by the mark. A null mark adds nothing to the text, so records of
    /// SetVRMovingObj can be parsed as plain integers, while a mark "s" in frame 12 would give
    /// "12s".
    /// </summary>
    readonly List<string> sent = [];
    readonly List<WsMovingObj> records = [];

    /// <summary>
    /// Call it before Run(): the listener is immediate, so it catches even a record sent in the
    /// action's first frame.
    /// </summary>
    SceneObject Cube()
    {
        NewStaticThings().mAvatarID = "me";
        MessageDispatcher.AddListener(WsMessageType.SendMovingObj.ToString(), m =>
        {
            var r = (WsMovingObj)m.Data!;
            records.Add(r);
            sent.Add($"{Time.frameCount}{r.mark}");
        }, immediate: true);
        return new SceneObject("Cube");
    }

    static SharedBool On() => new() { Value = true };

    /// <summary>
    /// The stride is tested against the absolute Time.frameCount, not the distance from the first
    /// frame. If the window ran from frame 1 to 10, a stride of 3 would expect records in 3, 6 and
    /// 9. A stride of -1 divides every frame number and so sends in each frame, while 0 sends
    /// nothing.
    /// </summary>
    [Theory]
    // FrameSend, move every frame → frames that sent (relative to the first frame)
    [InlineData(3, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Sending_follows_FrameSend_and_only_changes(int every, bool move)
    {
        var cube = Cube();
        var action = new SetVRMovingObj { MovingObj = new SharedObject { Value = cube }, isSending = On(), FrameSend = new SharedInt { Value = every } };
        // Without settling, Run() takes a single step, so the window below begins with the
        // action's first frame.
        Run(action, settle: false);
        int first = Time.frameCount;
        for (int i = 0; i < 9; i++)
        {
            if (move) cube.transform.position += new Vector3(1, 0, 0);
            Host.Step();
        }
        int last = Time.frameCount;
        var frames = sent.Select(int.Parse).ToList();
        // Zero is handled apart because f % 0 would throw. For a still cube the expected frame is
        // taken from the result itself, so this only shows that nothing followed the first record;
        // Assert.Single below rules out an empty list, which would match too.
        var expected = every == 0 ? [] : Enumerable.Range(first, last - first + 1).Where(f => f % every == 0 && (move || f == frames.FirstOrDefault())).ToList();
        Assert.Equal(expected, frames);
        if (!move) Assert.Single(frames);
        Assert.All(records, r => Assert.Equal(("me", "Cube", null as string), (r.id, r.name, r.mark)));
    }

    [Fact]
    public void Below_the_threshold_nothing_is_sent_but_a_negated_rotation_is()
    {
        var cube = Cube();
        cube.transform.rotation = Quaternion.Euler(0, 30, 0);
        var action = new SetVRMovingObj { MovingObj = new SharedObject { Value = cube }, isSending = On(), FrameSend = new SharedInt { Value = 1 } };
        // Two frames but one record: the first sends the starting pose, the second finds it
        // unchanged.
        Run(action);
        Assert.Single(records);

        cube.transform.position += new Vector3(0.000009f, 0, 0);
        Host.Step();
        Assert.Single(records);

        cube.transform.position += new Vector3(0.00002f, 0, 0);
        Host.Step();
        Assert.Equal(2, records.Count);

        // q and -q describe the same orientation, so only a comparison by components sees a
        // difference from nowrot. A comparison by angle would send nothing and fail here.
        var q = cube.transform.rotation;
        var minus = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        action.nowrot = minus;
        Host.Step();
        Assert.Equal(3, records.Count);
    }

    /// <summary>
    /// Each row starts after one record and four silent frames, with the cube at world (-5, 1, 0):
    /// the parent's x plus the cube's local y. The "written" rows show that nowpos, nowrot and
    /// nowscal are what the cube is compared with: overwriting one triggers a record, but that
    /// record carries the cube's real pose, not the written value.
    /// </summary>
    [Theory]
    // what changes between frames of a still cube under a parent → whether a record follows
    [InlineData("parent moves", true)]
    [InlineData("parent moves twice", true)]
    [InlineData("islocal switched", true)]
    [InlineData("islocal replaced", true)]
    [InlineData("nowpos written", true)]
    [InlineData("nowrot written", true)]
    [InlineData("nowscal written", true)]
    [InlineData("cube scaled", true)]
    [InlineData("object replaced", true)]
    [InlineData("component held, cube moves", true)]
    [InlineData("sending replaced, cube moves", false)]
    [InlineData("stride replaced, cube moves", false)]
    [InlineData("cube destroyed", false)]
    [InlineData("nothing", false)]
    public void A_change_above_or_of_the_mode_is_sent_even_when_the_cube_itself_is_still(string change, bool sends)
    {
        var cube = Cube();
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(-5, 0, 0);
        cube.transform.SetParent(parent.transform, false);
        cube.transform.localPosition = new Vector3(0, 1, 0);
        var action = new SetVRMovingObj { MovingObj = new SharedObject { Value = cube }, isSending = On(), FrameSend = new SharedInt { Value = 1 } };
        // made before the still frames: putting them in writes no variable
        var local = On();
        var ball = new SceneObject("Ball");
        var ballVariable = new SharedObject { Value = ball };
        var componentVariable = new SharedObject { Value = cube.transform };
        // Both stay at their defaults: off stops sending, and never holds a stride of 0.
        var off = new SharedBool();
        var never = new SharedInt();
        Run(action);
        Host.Step(3);
        Assert.Single(records);
        switch (change)
        {
            case "parent moves": parent.transform.position = new Vector3(2, 0, 0); break;
            case "parent moves twice":
                parent.transform.position = new Vector3(2, 0, 0);
                Host.Step();
                parent.transform.position = new Vector3(4, 0, 0);
                break;
            case "islocal switched": action.islocal.Value = true; break;
            case "islocal replaced": action.islocal = local; break;
            case "nowpos written": action.nowpos = new Vector3(9, 9, 9); break;
            case "nowrot written": action.nowrot = Quaternion.Euler(0, 90, 0); break;
            case "nowscal written": action.nowscal = new Vector3(3, 3, 3); break;
            case "cube scaled": cube.transform.localScale = new Vector3(2, 2, 2); break;
            case "object replaced": action.MovingObj = ballVariable; break;
            // The variable now holds a Transform instead of the SceneObject. The step in between
            // lets the action run with it before the cube moves.
            case "component held, cube moves":
                action.MovingObj = componentVariable;
                Host.Step();
                cube.transform.localPosition = new Vector3(0, 2, 0);
                break;
            case "sending replaced, cube moves":
                action.isSending = off;
                cube.transform.localPosition = new Vector3(0, 2, 0);
                break;
            case "stride replaced, cube moves":
                action.FrameSend = never;
                cube.transform.localPosition = new Vector3(0, 2, 0);
                break;
            case "cube destroyed": EngineObject.Destroy(cube); break;
        }
        // Two frames, so a destroyed cube is missed twice while the warning is still expected only
        // once.
        Host.Step(2);
        var last = records[^1];
        // One record existed before the change, so only a count above 1 shows that the change was
        // sent.
        Assert.Equal(sends, records.Count > 1);
        if (change == "parent moves twice") Assert.Equal(new Vector3(4, 1, 0), last.position);
        if (change == "nowpos written") Assert.Equal(new Vector3(-5, 1, 0), last.position);
        // In local mode the position is relative to the parent, hence (0, 1, 0) instead of (-5, 1,
        // 0).
        if (change is "islocal switched" or "islocal replaced") Assert.Equal((true, new Vector3(0, 1, 0)), (last.islocal, last.position));
        if (change == "nowrot written") Assert.Equal(Quaternion.identity, last.rotation);
        if (change == "nowscal written") Assert.Equal(Vector3.one, last.scale);
        if (change == "object replaced") Assert.Equal(("Ball", Vector3.zero), (last.name, last.position));
        if (change == "component held, cube moves") Assert.Equal(new Vector3(-5, 2, 0), last.position);
        Assert.Equal(change == "cube destroyed" ? 1 : 0, Log.Texts(LogType.Warning).Count(t => t.Contains("no object set; nothing sent", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both triggers are on from the start, yet they are sent one after the other, and the third
    /// record is marked i although the cube never moved. The start record holds no pose, only
    /// zeros, so a receiver has to recognise it by its mark. The action switches both triggers off
    /// itself, and the end trigger alone raises an event.
    /// </summary>
    [Fact]
    public void Controlling_sends_s_then_e_over_two_frames_then_updates_marked_i()
    {
        var cube = Cube();
        var action = new SetVRControllingObj
        {
            ControllingObj = new SharedObject { Value = cube }, isSending = On(), FrameSend = new SharedInt { Value = 1 },
            TriiggerStart = On(), TriggerEnd = On(),
        };
        Run(action, settle: false);
        Host.Step();
        Host.Step();
        Assert.Equal(["s", "e", "i"], records.Select(r => r.mark));
        Assert.Equal((Vector3.zero, 0f), (records[0].position, records[0].rotation.w));
        Assert.Equal("TriggerEndEvent", Assert.Single(Events));
        Assert.False(action.TriiggerStart.Value || action.TriggerEnd.Value);
    }

    /// <summary>
    /// The scale of (2, 2, 2) differs from the cube's own (1, 1, 1), so an applied record also
    /// shows in localScale.
    /// </summary>
    static WsMovingObj Record(string id, string name, string? mark, Vector3 pos, Quaternion rot) =>
        new() { id = id, name = name, mark = mark, position = pos, rotation = rot, scale = Vector3.one * 2 };

    /// <summary>
    /// A record has no effect, and sending goes on, when it carries the own id, names another
    /// object, or is an i record with a NaN position or a zero rotation. The other rows turn
    /// isSending off, even the unknown mark x, but only i moves the cube. A zero rotation does not
    /// disqualify s and e records, which carry no pose.
    /// </summary>
    [Theory]
    // record kind → applied, isSending after, events (SetVRControllingObj)
    [InlineData("other-i", true, false, "Controlling")]
    [InlineData("own-i", false, true, "")]
    [InlineData("other-name", false, true, "")]
    [InlineData("other-s", false, false, "ControllStart")]
    [InlineData("other-e", false, false, "ControllEnd")]
    [InlineData("other-x", false, false, "")]
    [InlineData("nan-i", false, true, "")]
    [InlineData("zero-i", false, true, "")]
    public void Controlling_receives_other_members_records(string kind, bool applied, bool sendingAfter, string events)
    {
        var cube = Cube();
        var action = new SetVRControllingObj { ControllingObj = new SharedObject { Value = cube }, isSending = On() };
        Run(action);
        var rot = Quaternion.Euler(0, 90, 0);
        var r = kind switch
        {
            "own-i" => Record("me", "Cube", "i", new Vector3(5, 0, 0), rot),
            "other-name" => Record("b", "Ball", "i", new Vector3(5, 0, 0), rot),
            "other-s" => Record("b", "Cube", "s", default, new Quaternion(0, 0, 0, 0)),
            "other-e" => Record("b", "Cube", "e", default, new Quaternion(0, 0, 0, 0)),
            "other-x" => Record("b", "Cube", "x", new Vector3(5, 0, 0), rot),
            "nan-i" => Record("b", "Cube", "i", new Vector3(float.NaN, 0, 0), rot),
            "zero-i" => Record("b", "Cube", "i", new Vector3(5, 0, 0), new Quaternion(0, 0, 0, 0)),
            _ => Record("b", "Cube", "i", new Vector3(5, 0, 0), rot),
        };
        // The checks follow without a Host.Step, so the listener has to act within this call.
        // Run() has already taken the second step that puts it in effect.
        Post(WsMessageType.RecieveMovingObj, r);
        Assert.Equal(applied, cube.transform.position == new Vector3(5, 0, 0));
        if (applied) Assert.Equal(new Vector3(2, 2, 2), cube.transform.localScale);
        Assert.Equal(sendingAfter, action.isSending.Value);
        Assert.Equal(events, string.Join(' ', Events));
    }

    /// <summary>
    /// Unlike SetVRControllingObj, this action keeps sending after an s or e record. An unmarked
    /// record is applied and turns isSending off; as a local pose, (1, 0, 0) under a parent at x =
    /// 10 gives world x = 11.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("s", false)]
    [InlineData("e", false)]
    public void Moving_obj_ignores_start_and_end_records(string? mark, bool applied)
    {
        var cube = Cube();
        var parent = new SceneObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        cube.transform.SetParent(parent.transform, false);
        var action = new SetVRMovingObj { MovingObj = new SharedObject { Value = cube }, isSending = On() };
        Run(action);
        var r = Record("b", "Cube", mark, mark is null ? new Vector3(1, 0, 0) : default, mark is null ? Quaternion.identity : default);
        r.islocal = true;
        if (mark is null) r.scale = Vector3.one;
        Post(WsMessageType.RecieveMovingObj, r);
        Assert.Equal(applied ? new Vector3(11, 0, 0) : new Vector3(10, 0, 0), cube.transform.position);
        Assert.Equal(!applied, action.isSending.Value);
    }

    /// <summary>
    /// Cube() is not used because it would create the static things whose absence is tested, so the
    /// listener is added here.
    /// </summary>
    [Fact]
    public void Without_global_state_nothing_is_sent_or_applied()
    {
        MessageDispatcher.AddListener(WsMessageType.SendMovingObj.ToString(), m => records.Add((WsMovingObj)m.Data!), immediate: true);
        var cube = new SceneObject("Cube");
        var action = new SetVRMovingObj { MovingObj = new SharedObject { Value = cube }, isSending = On(), FrameSend = new SharedInt { Value = 1 } };
        Run(action);
        Post(WsMessageType.RecieveMovingObj, Record("b", "Cube", null, new Vector3(3, 0, 0), Quaternion.identity));
        Assert.Empty(records);
        Assert.Equal(Vector3.zero, cube.transform.position);
    }
}
