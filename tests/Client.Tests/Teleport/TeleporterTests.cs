/*
 * Tests teleporting from the aiming arc to the moved rig, and the lists sent to and accepted from
 * other members. The constructor joins a standalone room, records the messages of interest and
 * builds a rig with an offset head plus one object carrying the line, the arc and the controller.
 * Arc tests show the arc, trace it with StepArc and then commit with Teleport, which uses the last
 * traced hit. List tests fill the static member tables and compare what the controller builds or
 * sends.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Room;

namespace NorvexVR.Tests.Teleport;

/// <summary>The teleport arc, its commit, the member lists and received teleports.</summary>
public sealed class TeleporterTests : StandaloneClientTest
{
    readonly Transform rig;
    readonly Transform head;
    readonly VRPlayceporter porter;
    readonly VRPlayceporterController controller;

    public TeleporterTests()
    {
        ConnectAndJoin();
        Listen(nameof(VrDispMessageType.TeleportTo), nameof(WsMessageType.SendTeleportTo),
            nameof(VrDispMessageType.VRPlaycePort), nameof(VrDispMessageType.VRPlaycePointExit),
            CommonVREventType.VRrecenter.ToString(), nameof(VrDispMessageType.VRTelePortToMesh));
        rig = new SceneObject("rig").transform;
        head = new SceneObject("head").transform;
        head.SetParent(rig, false);
        // The head stands off the rig's root, so a test can tell which of the two was placed on
        // the target.
        head.localPosition = new Vector3(0.5f, 1.7f, 0.2f);
        Things.MainVRROOT = rig;
        Things.Maincamera = head;
        var obj = new SceneObject("teleporter");
        obj.AddComponent<LineRenderer>();
        porter = obj.AddComponent<VRPlayceporter>();
        controller = obj.AddComponent<VRPlayceporterController>();
        obj.transform.position = new Vector3(0, 1.5f, 0);
        Host.Step(1);
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, so without tilt its top lies at height 0. The tilt
    /// is in degrees about the x axis.
    /// </summary>
    static SceneObject Ground(string name, float tilt, bool mark = true)
    {
        var ground = new SceneObject(name);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.transform.rotation = Quaternion.Euler(tilt, 0, 0);
        if (mark) ground.AddComponent<VRPlayceMeshMark>();
        return ground;
    }

    /// <summary>
    /// Marked ground passes at 30° and is refused at 45°, so the limit lies between them. Refused
    /// ground still counts as hit, which is why detection is asserted in all four cases.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(30f, true, true)]
    [InlineData(45f, true, false)]
    [InlineData(0f, false, false)]
    public void ArcAcceptsOnlyMarkedGroundThatIsFlatEnough(float tilt, bool mark, bool accepted)
    {
        SceneObject ground = Ground("floor", tilt, mark);
        Host.Step(1);
        porter.ToggleDisplay(true, WsTeleportKind.myself);
        porter.StepArc();

        Assert.True(porter.groundDetected);
        Assert.Same(ground, porter.nowhitObj);
        Assert.Equal(accepted, porter.TeleEnabled);
        Assert.True(porter.vertexList.Count is > 2 and <= 300);
    }

    [Fact]
    public void ArcStepStaysWithinItsVertexLimitWhenNothingIsHit()
    {
        porter.ToggleDisplay(true, WsTeleportKind.myself);
        porter.StepArc();
        Assert.False(porter.groundDetected);
        // With nothing to stop it the arc must use exactly its limit of 300 points, which also
        // shows that the trace ends.
        Assert.Equal(300, porter.vertexList.Count);
    }

    [Fact]
    public void CommitPutsTheHeadOnTheTargetAndWithTheArrowTheRigRoot()
    {
        Ground("floor", 0f);
        Host.Step(1);
        porter.ToggleDisplay(true, WsTeleportKind.myself);
        porter.StepArc();
        // The landing point is worked out before the commit hides the arc. It lies 0.01 off the
        // surface along its normal.
        Vector3 landing = porter.groundPos + porter.lastNormal * 0.01f;

        porter.Teleport(WsTeleportKind.myself);

        Assert.False(porter.displayActive);
        // Height is left out: the head stays above the ground, so only x and z can match the
        // landing point.
        Assert.Equal(landing.x, head.position.x, 3);
        Assert.Equal(landing.z, head.position.z, 3);
        Assert.Equal("floor", Assert.Single(DataOf(nameof(VrDispMessageType.VRTelePortToMesh))));
        Assert.Empty(DataOf(CommonVREventType.VRrecenter.ToString()));

        controller.PlaycePort();
        // A stick at 0.31 to the right is just enough to show the arrow. The rig's root then goes
        // to the target instead of the head and turns to yaw 90°.
        controller.UpdateArrow(new Vector2(0.31f, 0f));
        porter.StepArc();
        porter.Teleport(WsTeleportKind.myself);
        Assert.Equal(porter.groundPos + porter.lastNormal * 0.01f, rig.position);
        Assert.Equal(90f, VRPlayceporterController.Yaw(rig.rotation), 2);
        // Exactly one recenter after two teleports shows that only the one with the arrow posts
        // it.
        Assert.Single(DataOf(CommonVREventType.VRrecenter.ToString()));
    }

    /// <summary>
    /// The stick at (0.3, 0.3) is about 0.42 long yet shows no arrow, while (0.31, 0) does. So an
    /// axis by itself must exceed 0.3; the length does not decide.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, false, 0f)]
    [InlineData(0.31f, 0f, true, 90f)]
    [InlineData(0f, 1f, true, 0f)]
    [InlineData(0f, -1f, true, 180f)]
    [InlineData(-1f, 0f, true, 270f)]
    public void ArrowFollowsTheStickRelativeToTheView(float x, float y, bool shown, float yaw)
    {
        // The view faces forward, so the arrow's yaw equals the stick's own angle: up is 0°, right
        // 90°, down 180° and left 270°.
        head.rotation = Quaternion.identity;
        controller.UpdateArrow(new Vector2(x, y));
        Assert.Equal(shown, controller.ArrowEnabled);
        // The remainder makes a yaw of 360° equal to 0°.
        if (shown)
            Assert.Equal(yaw, VRPlayceporterController.Yaw(controller.ArrowRotation) % 360f, 2);
    }

    static WsAvatarFrameJian Frame(string id, Vector3 wp) => new()
    {
        id = id, wp = wp, wr = Quaternion.identity, ws = Vector3.one, cp = new PoseFrameJian { hr = Quaternion.identity },
    };

    [Fact]
    public void AllListKeepsMembersOffsetsWithinReachAndSelectedOnesOnly()
    {
        var target = new WsTeleportInfo { TeleKind = WsTeleportKind.all, TeleTarget = new WsTeleTransform { position = new Vector3(100, 0, 0) } };
        mStaticThings.DynClientAvatarsDic["ann"] = Frame("ann", new Vector3(3, 0, 0));
        // Ann has a frame but is not in the active list yet, so only the own entry results.
        Assert.Equal(new[] { "me" }, controller.GetAllWsTeleInfo(target).AllTeleTransforms.Select(t => t.id));

        mStaticThings.DynClientAvatarsDic["bob"] = Frame("bob", new Vector3(0, 0, 15));
        mStaticThings.DynClientAvatarsDic["cat"] = Frame("cat", new Vector3(0, 0, -4));
        mStaticThings.AllActiveAvatarList.AddRange(["ann", "bob"]);
        WsMultiTeleportInfo near = controller.GetAllWsTeleInfo(target);
        // Exactly at the reach is out; an inactive member is out.
        Assert.Equal(new[] { "me", "ann" }, near.AllTeleTransforms.Select(t => t.id));
        Vector3 self = AvatarGeneralTools.GetSelfTrueWorldPos();
        // Ann keeps her offset from the own position: target 100 plus her x of 3 gives 103, less
        // where the user stands.
        Assert.Equal(new Vector3(103, 0, 0) - self, near.AllTeleTransforms[1].position);

        controller.teleportSelectedAvatars.Add("cat");
        // A selection replaces the search by reach: cat is included although inactive, and ann
        // drops out although near.
        Assert.Equal(new[] { "me", "cat" }, controller.GetAllWsTeleInfo(target).AllTeleTransforms.Select(t => t.id));
        Things.TeleportByDict = true;
        // The selection still holds cat, yet with this setting on just the own entry is left.
        Assert.Equal(new[] { "me" }, controller.GetAllWsTeleInfo(target).AllTeleTransforms.Select(t => t.id));
    }

    [Fact]
    public void SentTeleportsCarryTheSendersId()
    {
        mStaticThings.DynClientAvatarsDic["ann"] = Frame("ann", new Vector3(3, 0, 0));
        controller.TeleportTo(new WsTeleportInfo { TeleKind = WsTeleportKind.single, TeleTarget = new WsTeleTransform { id = "ann", position = new Vector3(7, 0, 7) } });
        // An unknown member does not stop the sending; the message goes out with an empty list.
        controller.TeleportTo(new WsTeleportInfo { TeleKind = WsTeleportKind.single, TeleTarget = new WsTeleTransform { id = "nobody" } });

        var sent = DataOf(nameof(WsMessageType.SendTeleportTo)).Cast<WsMultiTeleportInfo>().ToList();
        Assert.All(sent, m => Assert.Equal("me", m.id));
        Assert.Equal(new Vector3(7, 0, 7), Assert.Single(sent[0].AllTeleTransforms).position);
        Assert.Empty(sent[1].AllTeleTransforms);
        // Moving another member must leave the own rig where it was.
        Assert.Equal(Vector3.zero, rig.position);
    }

    /// <summary>
    /// A move is accepted from oneself, from an admin, or from anyone once the room setting allows
    /// it. A missing sender is refused like an ordinary member.
    /// </summary>
    [Theory]
    [InlineData("me", false, false, true)]
    [InlineData("boss", true, false, true)]
    [InlineData("bob", false, false, false)]
    [InlineData(null, false, false, false)]
    [InlineData("bob", false, true, true)]
    public void ReceivedMovesOfTheOwnRigNeedTheAdminOrTheRoomSetting(string? sender, bool senderIsAdmin, bool allowed, bool moved)
    {
        // A dictionary key cannot be null, so the case without a sender is stored under a
        // different key.
        mStaticThings.AllStaticAvatarsDic[sender ?? "x"] = new WsAvatarFrame { id = sender, a = senderIsAdmin };
        controller.AcceptMovesFromMembers = allowed;
        using var log = new LogCapture();

        MessageDispatcher.Post(nameof(WsMessageType.RecieveTeleportTo), null, new WsMultiTeleportInfo
        {
            id = sender,
            TeleKind = WsTeleportKind.all,
            isArrow = true,
            AllTeleTransforms = [
                new WsTeleTransform { id = "me", position = new Vector3(1, 0, 1), rotation = Quaternion.identity },
                new WsTeleTransform { id = "ann", position = new Vector3(9, 0, 9) },
                new WsTeleTransform { id = "me", position = new Vector3(2, 0, 2), rotation = Quaternion.identity },
            ],
        });

        // The list names the own id twice and the later entry decides, giving (2, 0, 2). Ann's
        // entry between them must not move this rig.
        Assert.Equal(moved ? new Vector3(2, 0, 2) : Vector3.zero, rig.position);
        // The warning must appear when the move is refused and stay away when it is accepted.
        Assert.Equal(!moved, log.Texts(LogType.Warning).Any(t => t.Contains("not the room's admin")));
    }

    [Fact]
    public void HidingTheArcOverADotPostsItsExit()
    {
        var dot = new SceneObject("dot");
        dot.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        dot.transform.position = new Vector3(0, -0.5f, 0);
        var place = new SceneObject("place");
        // The dot carries no mesh mark, so the arc accepts it for its dot mark alone.
        dot.AddComponent<VRPlayceDotMark>().PlayceDot = place;
        Host.Step(1);
        controller.PlaycePort();
        porter.StepArc();
        Assert.True(porter.TeleEnabled);

        porter.Teleport(WsTeleportKind.myself);

        var port = (PlacePortObj)Assert.Single(DataOf(nameof(VrDispMessageType.VRPlaycePort)))!;
        // The message names the place the dot leads to, whereas the exit message below names the
        // dot itself.
        Assert.Same(place, port.nowselectobj);
        Assert.False(port.isGroup);
        Assert.Same(dot, ((PlayceEnterMessage)Assert.Single(DataOf(nameof(VrDispMessageType.VRPlaycePointExit)))!).coll);
        // Landing on a dot is announced by the place message alone, so no ordinary teleport may be
        // posted beside it.
        Assert.Empty(DataOf(nameof(VrDispMessageType.TeleportTo)));
    }
}
