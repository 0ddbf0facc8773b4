/*
 * Checks how avatars are assigned to place dots, one by one or as a group, and when that moves the
 * user's own rig or is sent to the room. The constructor joins a room and builds three dots in
 * group g1; a test then calls the controller or posts a message, and reads back the rig, the dots'
 * holders and the recorded posts. The own avatar's id is "me". Member lists and settings are
 * static, so a test that depends on member order sets it first through Members.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Room;

namespace NorvexVR.Tests.Places;

/// <summary>Place dots and groups: dealing dots out, moving onto them, and lists shared with the room.</summary>
public sealed class PlaceMarkTests : StandaloneClientTest
{
    readonly Transform rig;
    readonly WsPlayceController places;
    readonly List<VRPlayceDot> dots = [];
    readonly VRPlayceGroup group;

    public PlaceMarkTests()
    {
        ConnectAndJoin();
        Listen(nameof(WsMessageType.SendPlaceMark), nameof(VrDispMessageType.SelfPlaceTo));
        rig = new SceneObject("rig").transform;
        Things.MainVRROOT = rig;
        Things.Playwaittime = 1000f;
        var root = new SceneObject("places");
        // The tree is built inactive and switched on last, so the components wake only once the
        // dots, their colliders and StartGroup are in place.
        root.SetActive(false);
        places = root.AddComponent<WsPlayceController>();
        places.Playces = root.transform;
        var groupObj = new SceneObject("g1");
        groupObj.transform.SetParent(root.transform, false);
        group = groupObj.AddComponent<VRPlayceGroup>();
        for (int i = 1; i <= 3; i++)
        {
            var dotObj = new SceneObject("d" + i);
            dotObj.transform.SetParent(root.transform, false);
            // Dot di stands at x = 10 * i, so the rig's position alone tells which dot it landed
            // on: x = 20 means d2.
            dotObj.transform.position = new Vector3(i * 10, 0, 0);
            var coll = new SceneObject("coll");
            coll.transform.SetParent(dotObj.transform, false);
            coll.AddComponent<BoxCollider>();
            VRPlayceDot dot = dotObj.AddComponent<VRPlayceDot>();
            dot._coll = coll;
            dots.Add(dot);
            group._VRPlayceDots.Add(dot);
        }
        // Only d2 carries a direction, a yaw of 90 degrees, so a rig yaw of 90 shows that the
        // dot's facing was applied along with its position.
        dots[1].dotkind = PlayceDotKind.direction;
        dots[1].transform.rotation = Quaternion.Euler(0, 90, 0);
        places.StartGroup = groupObj.transform;
        root.SetActive(true);
        Host.Step(1);
    }

    /// <summary>
    /// Replaces the active list as a whole. Order matters, because a member's index picks the dot:
    /// with me, ann, bob the third member, bob, falls to d3.
    /// </summary>
    static void Members(params string[] active)
    {
        mStaticThings.AllActiveAvatarList.Clear();
        mStaticThings.AllActiveAvatarList.AddRange(active);
    }

    [Fact]
    public void GroupDealsDotsInRoomOrderAndLateMembersShareTheLast()
    {
        Members("ann", "me", "bob", "cat", "dan");
        mStaticThings.AllStaticAvatarList.Clear();
        // Two more ids than the active list. That eve and fay get marks too shows that the dealing
        // covers this longer list.
        mStaticThings.AllStaticAvatarList.AddRange(["ann", "me", "bob", "cat", "dan", "eve", "fay"]);

        // The second argument decides whether the list goes to the room; the next test passes
        // false and expects no post.
        places.PlayceToGroup("g1", true);

        var sent = (WsPlaceMarkList)Assert.Single(DataOf(nameof(WsMessageType.SendPlaceMark)))!;
        Assert.Equal((WsPlaycePortKind.all, "g1", "me"), (sent.kind, sent.gname, sent.id));
        // Three dots for seven members: positions one to three get d1 to d3, and from the fourth
        // on the last dot is reused.
        Assert.Equal(new[] { "ann:d1", "me:d2", "bob:d3", "cat:d3", "dan:d3", "eve:d3", "fay:d3" },
            sent.marks!.Select(m => m.id + ":" + m.dname));
        Assert.Equal(new Vector3(20, 0, 0), rig.position);
        Assert.Equal(90f, VRPlayceporterController.Yaw(rig.rotation), 2);
        // Applied here, then again when the room relays the list back.
        Assert.Equal(new object?[] { "d2", "d2" }, DataOf(nameof(VrDispMessageType.SelfPlaceTo)));
        Assert.Equal(("ann", "me"), (dots[0].PlacedWSID, dots[1].PlacedWSID));
        Assert.True(dots.All(d => d.isPlaced));
    }

    [Fact]
    public void LocalGroupPlacementSendsNothingAndAMissingGroupWarns()
    {
        // Here the own user comes first and so gets d1 at x = 10, while ann gets d2, the reverse
        // of the test above.
        Members("me", "ann");
        using var log = new LogCapture();
        places.PlayceToGroup("g1", false);
        Assert.Empty(DataOf(nameof(WsMessageType.SendPlaceMark)));
        Assert.Equal("ann", dots[1].PlacedWSID);
        Assert.Equal(new Vector3(10, 0, 0), rig.position);

        places.PlayceToGroup("nowhere", true);
        Assert.Contains("Can't Find a VRPlayceGroup : nowhere", log.Texts(LogType.Warning));
        // A missing group still sends a list. Its marks have empty dot names, which release dots,
        // so d1 is free again afterwards.
        var sent = (WsPlaceMarkList)Assert.Single(DataOf(nameof(WsMessageType.SendPlaceMark)))!;
        Assert.All(sent.marks!, m => Assert.Equal("", m.dname));
        Assert.False(dots[0].isPlaced);
    }

    [Fact]
    public void UnknownDotRecordsTheMemberAtItsOwnSortNumber()
    {
        Members("me", "ann", "bob");
        // No dot is called "gone", so bob's place in the active list decides: third, hence d3. The
        // dictionary keeps the dot really used, not the name asked for, and the rig stays put
        // because the mark is not for "me".
        places.PlayceToNew(new WsPlaceMark { id = "bob", dname = "gone" });
        Assert.Equal("d3", places.WsPlaceMarkDic["bob"]);
        Assert.Equal("bob", dots[2].PlacedWSID);
        Assert.Equal(Vector3.zero, rig.position);

        // Moving elsewhere releases the dot held before; an empty name gives it up.
        places.PlayceToNew(new WsPlaceMark { id = "bob", dname = "d1" });
        Assert.False(dots[2].isPlaced);
        places.PlayceToNew(new WsPlaceMark { id = "bob", dname = "" });
        Assert.False(dots[0].isPlaced);
        Assert.Equal("", places.WsPlaceMarkDic["bob"]);
    }

    [Theory]
    [InlineData("me", false, false, true)]
    [InlineData("boss", true, false, true)]
    [InlineData("bob", false, false, false)]
    [InlineData("bob", false, true, true)]
    public void ReceivedMarksMoveTheOwnRigOnlyFromTheAdminOrWithTheRoomSetting(string sender, bool admin, bool allowed, bool moved)
    {
        Members("me", "ann");
        mStaticThings.AllStaticAvatarsDic[sender] = new WsAvatarFrame { id = sender, a = admin };
        places.AcceptMovesFromMembers = allowed;

        // One mark is for the own user and one for ann. Ann's is applied in all four cases; only
        // the own one depends on the sender, so a refused move leaves the rig at zero and d3 free.
        MessageDispatcher.Post(nameof(WsMessageType.RecievePlaceMark), null, new WsPlaceMarkList
        {
            kind = WsPlaycePortKind.single, id = sender,
            marks = [new WsPlaceMark { id = "me", dname = "d3" }, new WsPlaceMark { id = "ann", dname = "d1" }],
        });

        Assert.Equal(moved ? new Vector3(30, 0, 0) : Vector3.zero, rig.position);
        Assert.Equal("ann", dots[0].PlacedWSID);
        Assert.Equal(moved, dots[2].isPlaced);
    }

    [Fact]
    public void ArcCommitOnADotMovesTheUserAndSendsOnlyWhileTheAvatarIsSent()
    {
        // With avatar sending off, the teleport is still applied locally, but no mark list may
        // leave.
        Things.SendAvatar = false;
        MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePort), null,
            new PlacePortObj { nowselectobj = dots[0].sceneObject, telekind = (int)WsTeleportKind.myself });
        Assert.Equal(new Vector3(10, 0, 0), rig.position);
        Assert.Empty(DataOf(nameof(WsMessageType.SendPlaceMark)));

        Things.SendAvatar = true;
        // The single kind moves the selected avatar instead of the user: the mark names ann, the
        // list names "me" as its sender, and the rig stays at x = 10 from the first half.
        Things.NowSelectedAvararid = "ann";
        MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePort), null,
            new PlacePortObj { nowselectobj = dots[2].sceneObject, telekind = (int)WsTeleportKind.single });
        var sent = (WsPlaceMarkList)Assert.Single(DataOf(nameof(WsMessageType.SendPlaceMark)))!;
        Assert.Equal(("ann", "d3", "me"), (sent.marks![0].id, sent.marks[0].dname, sent.id));
        Assert.Equal(new Vector3(10, 0, 0), rig.position);
    }

    [Fact]
    public void HeldDotsHideWhenTheTeleporterOpensAndShowNoFigureOfTheirHolder()
    {
        var template = new SceneObject("figure");
        // The figure shown at a dot is made from this template and named after the pointing user,
        // as in "_Playce_temp_bob".
        dots[0].humantemplate = template;
        places.PlayceToNew(new WsPlaceMark { id = "ann", dname = "d1" });
        MessageDispatcher.Post(nameof(VrDispMessageType.TeleporterStatusChange), null, true);
        // d1 is held by ann, so opening the teleporter disables its collider; d2 is free and stays
        // selectable.
        Assert.False(dots[0]._coll!.GetComponent<BoxCollider>()!.enabled);
        Assert.True(dots[1]._coll!.GetComponent<BoxCollider>()!.enabled);

        // Ann already holds d1, so her pointing at it shows no figure. Bob does not hold it, so
        // the same message with his id does.
        MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePointEnter), null,
            new PlayceEnterMessage { coll = dots[0]._coll, wsid = "ann" });
        Assert.False(dots[0].shadowEnabled);
        MessageDispatcher.Post(nameof(VrDispMessageType.VRPlaycePointEnter), null,
            new PlayceEnterMessage { coll = dots[0]._coll, wsid = "bob" });
        Assert.Equal("_Playce_temp_bob", dots[0].humanshadow!.name);

        MessageDispatcher.Post(nameof(VrDispMessageType.TeleporterStatusChange), null, false);
        Assert.False(dots[0].shadowEnabled);
    }
}
