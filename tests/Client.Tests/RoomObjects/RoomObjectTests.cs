/*
 * Exercises how doors, show/hide switches, material samples and moving objects share their state
 * over a room connection. Each test builds scene objects with controllers, steps the host once,
 * then drives them with posted pointer, click or network messages. What a controller sends is
 * relayed back by the standalone room, and the test reads both directions through the recorded
 * message data. Records from another member are simulated by posting the receive message directly
 * with a different id. The local member's id is "me", which is how an echo is told from a foreign
 * record.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Room;

namespace NorvexVR.Tests.RoomObjects;

/// <summary>Doors, switches, materials and moving objects kept in step through the standalone room.</summary>
public sealed class RoomObjectTests : StandaloneClientTest
{
    /// <summary>
    /// Joining comes first because the tests expect sent records to be relayed back. Listening then
    /// records the four message types that DataOf later reads; a type left out here would give the
    /// tests nothing to look at.
    /// </summary>
    public RoomObjectTests()
    {
        ConnectAndJoin();
        Listen(nameof(WsMessageType.SendChangeObj), nameof(WsMessageType.RecieveChangeObj),
            nameof(WsMessageType.SendMovingObj), nameof(WsMessageType.RecieveMovingObj));
    }

    /// <summary>
    /// Gives each object a material instance of its own, so a colour change on one object does not
    /// show on another and the tests can compare materials by reference.
    /// </summary>
    static SceneObject Colored(string name, Color color)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Shader.Lit")) { color = color };
        return obj;
    }

    /// <summary>
    /// The object pointed at travels as the message data, while a click carries none. A click
    /// therefore acts on whatever was pointed at before it, and the order of Point and Click
    /// matters.
    /// </summary>
    static void Point(SceneObject obj) => MessageDispatcher.Post(VRPointObjEventType.VRPointEnter.ToString(), null, obj);

    static void Click() => MessageDispatcher.Post(CommonVREventType.VRCommitButtonClick.ToString(), null, null);

    /// <summary>
    /// Returns the recorded object itself, not a copy, so a test that alters it alters the record
    /// too. Throws if nothing has been relayed yet.
    /// </summary>
    WsChangeInfo LastRelayed() => (WsChangeInfo)DataOf(nameof(WsMessageType.RecieveChangeObj)).Last()!;

    /// <summary>Delivers a relayed record again as if it came from another member.</summary>
    static void FromOther(WsChangeInfo change)
    {
        // Overwrites the id in place. With the id left at "me" the record would count as the
        // member's own echo and be ignored.
        change.id = "bob";
        MessageDispatcher.Post(nameof(WsMessageType.RecieveChangeObj), null, change);
    }

    [Fact]
    public void DoorOpensForTheRoomAndIgnoresItsOwnEcho()
    {
        SceneObject door = Colored("door", Color.blue);
        var tween = door.AddComponent<RoomTweenAnimation>();
        tween.endPosition = new Vector3(0, 2, 0);
        var ctl = door.AddComponent<RoomAnimationController>();
        ctl.dta = tween;
        Host.Step(1);
        using var log = new LogCapture();

        // A click with nothing pointed at must leave the door shut, so this one comes before the
        // first Point.
        Click();
        Assert.False(ctl.isopen);
        Point(door);
        // The test sets no highlight colour, so red is what the controller uses by default. The
        // exit message further down must bring back the original blue.
        Assert.Equal(new Color(1, 0, 0, 1), door.GetComponent<Renderer>()!.sharedMaterial!.color);
        Click();
        // Gives the tween ten frames to reach its end position, y = 2, which is checked to three
        // decimals.
        Host.Step(10);

        Assert.True(ctl.isopen);
        Assert.Equal(2f, door.transform.localPosition.y, 3);
        // Exactly one send is expected: the first click hit nothing, and the echo of the second
        // must not cause a further send.
        WsChangeInfo sent = (WsChangeInfo)Assert.Single(DataOf(nameof(WsMessageType.SendChangeObj)))!;
        Assert.Equal(("me", "door", "ani", "1"), (sent.id, sent.name, sent.kind, sent.changenum));
        // Our own record came back through the room and changed nothing.
        WsChangeInfo echo = LastRelayed();
        Assert.Equal("me", echo.id);
        Assert.True(ctl.isopen);
        Assert.Contains("ChangeObj :  door   To : 1", log.Texts(LogType.Warning));

        MessageDispatcher.Post(VRPointObjEventType.VRPointExit.ToString(), null, door);
        Assert.Equal(Color.blue, door.GetComponent<Renderer>()!.sharedMaterial!.color);

        // Another member closes it; a record for another object or of another kind does nothing.
        FromOther(new WsChangeInfo { name = "lid", kind = "ani", changenum = "0" });
        FromOther(new WsChangeInfo { name = "door", kind = "show", changenum = "0" });
        Assert.True(ctl.isopen);
        // Reuses the relayed "door"/"ani" record with its number turned from "1" to "0", so name
        // and kind match and the new number closes the door.
        echo.changenum = "0";
        FromOther(echo);
        Host.Step(10);
        Assert.False(ctl.isopen);
        Assert.Equal(0f, door.transform.localPosition.y, 3);
    }

    [Fact]
    public void SwitchesWithTheSameNameFollowEachOtherAndTheSwapTakesAnyShowRecord()
    {
        // The twin carries the same name as the first lamp because records are matched by object
        // name. The swap controller's point object, created below, is called "lamp" as well.
        SceneObject lamp = new("lamp"), lampTwin = new("lamp");
        SceneObject bulb = new("bulb"), bulbTwin = new("bulb2"), old = new("old"), fresh = new("fresh");
        bulb.SetActive(false);
        bulbTwin.SetActive(false);
        fresh.SetActive(false);
        SceneObject shade = Colored("shade", Color.gray);
        var one = new SceneObject("s1").AddComponent<RoomHideShowController>();
        (one.Pointobj, one.ShowhideObj, one.ColoredObj, one.entercolor) = (lamp, bulb, shade, Color.green);
        var two = new SceneObject("s2").AddComponent<RoomHideShowController>();
        (two.Pointobj, two.ShowhideObj) = (lampTwin, bulbTwin);
        var swap = new SceneObject("s3").AddComponent<RoomHideOtherController>();
        (swap.Pointobj, swap.ShowObj, swap.HideObj) = (new SceneObject("lamp"), fresh, old);
        Host.Step(1);

        Point(lamp);
        Assert.Equal(Color.green, shade.GetComponent<Renderer>()!.sharedMaterial!.color);
        Click();
        Assert.True(bulb.activeSelf && one.isopen);
        // The twin has not followed yet: the relayed record still carries the id "me", so it is
        // ignored as an echo.
        Assert.False(bulbTwin.activeSelf);
        WsChangeInfo sent = (WsChangeInfo)Assert.Single(DataOf(nameof(WsMessageType.SendChangeObj)))!;
        Assert.Equal(("lamp", "show", "1"), (sent.name, sent.kind, sent.changenum));

        // The same record under another id now reaches the twin switch, and also the swap, which
        // shows one object and hides the other.
        FromOther(LastRelayed());
        Assert.True(bulbTwin.activeSelf && two.isopen);
        Assert.True(fresh.activeSelf);
        Assert.False(old.activeSelf);

        // Number "0" closes both switches, including the one that was opened by a local click.
        FromOther(new WsChangeInfo { name = "lamp", kind = "show", changenum = "0" });
        Assert.False(bulb.activeSelf || bulbTwin.activeSelf || one.isopen || two.isopen);
    }

    /// <summary>
    /// The three rows differ only in the record's kind, null included, and all must swap the
    /// material. Only the name has to match.
    /// </summary>
    [Theory]
    [InlineData("mat")]
    [InlineData("ani")]
    [InlineData(null)]
    public void MaterialRecordOfAnyKindSwapsTheMaterial(string? kind)
    {
        SceneObject sample = Colored("sample", Color.red), wall = Colored("wall", Color.white);
        var ctl = sample.AddComponent<RoomMaterialChangeController>();
        ctl.MaterialObj = wall;
        Host.Step(1);

        FromOther(new WsChangeInfo { name = "sample", kind = kind, changenum = "0" });

        // Compares references: the wall must take over the sample's material object itself, not
        // one of equal colour.
        Assert.True(ReferenceEquals(sample.GetComponent<Renderer>()!.sharedMaterial,
            wall.GetComponent<Renderer>()!.sharedMaterial));
    }

    [Fact]
    public void MaterialClickSendsAndAnotherNameIsIgnored()
    {
        SceneObject sample = Colored("sample", Color.red), wall = Colored("wall", Color.white);
        Material before = wall.GetComponent<Renderer>()!.sharedMaterial!;
        sample.AddComponent<RoomMaterialChangeController>().MaterialObj = wall;
        Host.Step(1);

        // The kind is right and the name is wrong, so the wall must keep its material.
        FromOther(new WsChangeInfo { name = "other", kind = "mat" });
        Assert.Same(before, wall.GetComponent<Renderer>()!.sharedMaterial);
        Point(sample);
        Click();
        Assert.Same(sample.GetComponent<Renderer>()!.sharedMaterial, wall.GetComponent<Renderer>()!.sharedMaterial);
        WsChangeInfo sent = (WsChangeInfo)Assert.Single(DataOf(nameof(WsMessageType.SendChangeObj)))!;
        Assert.Equal(("sample", "mat", "0"), (sent.name, sent.kind, sent.changenum));
    }

    [Fact]
    public void MovingMarkSendsEveryThirdFrameOnlyWhenMoved()
    {
        var box = new SceneObject("box");
        var mark = new SceneObject("mark").AddComponent<MovingObjectMark>();
        (mark.MovingObj, mark.FrameSend, mark.isSending) = (box, 3, true);
        Host.Step(1);
        // Collects the frames on which the sent count grew, since SendTick's effect is only
        // visible in the recorded messages.
        var sentFrames = new List<int>();
        for (int frame = 1; frame <= 12; frame++)
        {
            // With a period of 3, frames 3, 6, 9 and 12 are due. The move at 2 goes out at 3;
            // nothing changes before 6, so 6 is skipped; the turn at 7 and the scaling at 8 go out
            // together at 9; 12 is skipped again.
            if (frame == 2) box.transform.position = new Vector3(1, 0, 0);
            if (frame == 7) box.transform.rotation = Quaternion.Euler(0, 0.05f, 0);
            if (frame == 8) box.transform.localScale = new Vector3(2, 2, 2);
            int before = DataOf(nameof(WsMessageType.SendMovingObj)).Count();
            mark.SendTick(frame);
            if (DataOf(nameof(WsMessageType.SendMovingObj)).Count() > before) sentFrames.Add(frame);
        }

        Assert.Equal(new[] { 3, 9 }, sentFrames);
        var last = (WsMovingObj)DataOf(nameof(WsMessageType.SendMovingObj)).Last()!;
        Assert.Equal(("me", "box", null), (last.id, last.name, last.mark));
        Assert.Equal(new Vector3(2, 2, 2), last.scale);
        // Frame period 0 never sends.
        mark.FrameSend = 0;
        // The box is moved first, so the period of 0 is the only thing holding the send back; the
        // count stays at the two earlier sends.
        box.transform.position = new Vector3(5, 0, 0);
        mark.SendTick(12);
        Assert.Equal(2, DataOf(nameof(WsMessageType.SendMovingObj)).Count());
    }

    [Fact]
    public void AnotherMembersStreamStopsOursAndAMarkFollowsIt()
    {
        var box = new SceneObject("box");
        var mark = new SceneObject("mark").AddComponent<MovingObjectMark>();
        (mark.MovingObj, mark.isSending) = (box, true);
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var ball = new SceneObject("ball");
        // Passing false keeps the ball's local position at zero, which puts it at (10, 0, 0) in
        // the world.
        ball.transform.SetParent(parent.transform, false);
        var follower = new SceneObject("mark2").AddComponent<MovingObjectMark>();
        follower.MovingObj = ball;
        Host.Step(1);

        // Our own echo keeps us sending.
        box.transform.position = new Vector3(1, 0, 0);
        // The send is relayed back with the id "me", and that must not end our own sending.
        mark.SendTick(1);
        Assert.True(mark.isSending);
        var relayed = (WsMovingObj)DataOf(nameof(WsMessageType.RecieveMovingObj)).Last()!;
        Assert.Equal("me", relayed.id);

        // The record names "ball", yet it also stops the mark that streams "box": another member's
        // record ends sending whatever object it names. Being local, its position (0, 1, 0) is
        // added to the parent's (10, 0, 0), giving (10, 1, 0).
        MessageDispatcher.Post(nameof(WsMessageType.RecieveMovingObj), null, new WsMovingObj
        {
            id = "bob", name = "ball", islocal = true, position = new Vector3(0, 1, 0),
            rotation = Quaternion.identity, scale = new Vector3(3, 3, 3),
        });
        Assert.False(mark.isSending);
        Assert.Equal(new Vector3(10, 1, 0), ball.transform.position);
        Assert.Equal(new Vector3(3, 3, 3), ball.transform.localScale);

        // A disabled mark applies even our own records.
        follower.enabled = false;
        // Here islocal is left unset, so (0, 0, 4) is taken as a world position and the parent's
        // offset does not count.
        MessageDispatcher.Post(nameof(WsMessageType.RecieveMovingObj), null, new WsMovingObj
        {
            id = "me", name = "ball", position = new Vector3(0, 0, 4), rotation = Quaternion.identity, scale = Vector3.one,
        });
        Assert.Equal(new Vector3(0, 0, 4), ball.transform.position);
    }

    /// <summary>
    /// Mark "i" moves the object, "s" switches gravity off and "e" switches it on. The same "i"
    /// under our own id, or an unknown mark, changes nothing.
    /// </summary>
    [Theory]
    [InlineData("i", "bob", true, true)]
    [InlineData("s", "bob", false, false)]
    [InlineData("e", "bob", false, true)]
    [InlineData("i", "me", false, true)]
    [InlineData("x", "bob", false, true)]
    public void ControllingMarkFollowsMarkedRecords(string mark, string id, bool moved, bool gravity)
    {
        var obj = new SceneObject("vase");
        var body = obj.AddComponent<Rigidbody>();
        // Starts gravity at the opposite of what "e" should leave, so that row proves a change
        // from false to true. The other rows start at true, which makes the false after "s"
        // meaningful.
        body.useGravity = mark != "e";
        var ctl = obj.AddComponent<ControllingObjectMark>();
        Host.Step(1);

        MessageDispatcher.Post(nameof(WsMessageType.RecieveMovingObj), null, new WsMovingObj
        {
            id = id, name = "vase", mark = mark, position = new Vector3(0, 5, 0), rotation = Quaternion.identity, scale = Vector3.one,
        });

        Assert.Equal(moved, obj.transform.position.y == 5f);
        Assert.Equal(gravity, body.useGravity);
        // Must put the object at local zero, where it began, whether or not the record had moved
        // it.
        ctl.resetall();
        Assert.Equal(Vector3.zero, obj.transform.localPosition);
    }
}
