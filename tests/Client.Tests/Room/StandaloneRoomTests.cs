using Com.Message;
using NorvexVR.Client.Room;
using Kind = Com.Message.pbPlayceEnum.Types.pbPlaycePortKind;

namespace NorvexVR.Tests.Room;

public sealed class StandaloneRoomTests
{
    private readonly StandaloneRoom room = new();

    private static pbAvatarFrame Member(string id, string scene = "") =>
        new() { Id = id, Wsid = "w-" + id, Scene = new pbSceneInfo { Scene = scene, Id = scene } };

    private void Join(params string[] ids)
    {
        foreach (string id in ids)
            Assert.NotNull(room.NewAvatar("w-" + id, Member(id)));
    }

    [Fact]
    public void EmptyRoomAnswersItsOwnRecordsAndRedPen()
    {
        pbConnectAvatars answer = room.ConnectReady("MY_Client").ConnectAvatars!;

        Assert.Equal("MY_Client", answer.Wsid);
        Assert.Equal(0, answer.Sort);
        Assert.Empty(answer.Sceneavatars);
        Assert.Equal("#FF0000", answer.Nowpencolor);
        Assert.Same(room.Info.nowscene, answer.Nowscene);
        Assert.Same(room.Info.nowmedia, answer.Nowmedia);
        Assert.Same(room.Info.nowbigscreen, answer.Nowbigscreen);
    }

    [Fact]
    public void FirstMemberGetsDefaultsAndGivesTheRoomItsSceneRecord()
    {
        pbAvatarFrame frame = Member("a", "hall");

        A_NEW_AVATAR answer = room.NewAvatar("MY_Client", frame)!;

        Assert.Equal("#FFFFFF", answer.NewAvatar!.Cl);
        Assert.True(answer.NewAvatar.Ae);
        Assert.Same(frame.Scene, room.Info.nowscene);
        Assert.Same(frame, room.Info.linkdic["MY_Client"]);
        pbConnectAvatars again = room.ConnectReady("MY_Client").ConnectAvatars!;
        Assert.Equal(1, again.Sort);
        Assert.Equal("#FFFFFF", again.Nowpencolor);
        Assert.Same(frame, Assert.Single(again.Sceneavatars));
    }

    [Theory]
    [InlineData("a", "w-x", false)]
    [InlineData("b", "_temp", false)]
    [InlineData("b", "w-b", true)]
    public void NewMemberIsAnsweredOnlyWhenNewAndNotTemporary(string id, string wsid, bool answered)
    {
        Join("a");
        pbAvatarFrame frame = new() { Id = id, Wsid = wsid, Cl = "#123456" };

        A_NEW_AVATAR? answer = room.NewAvatar(wsid, frame);

        Assert.Equal(answered, answer != null);
        Assert.Equal(answered ? 2 : 1, room.MemberCount);
        if (answered)
            Assert.Equal("#123456", answer!.NewAvatar!.Cl);
    }

    [Fact]
    public void ChangeAvatarStoresGreyForAnEmptyColourAndAnswersNothing()
    {
        Join("a");

        room.ChangeAvatar(new pbAvatarFrame { Id = "a", Name = "new", Sex = 1, Aid = "m2", Wsid = "w2", Ae = false });

        pbAvatarFrame member = room.FindMember("a")!;
        Assert.Equal(("new", 1, "m2", "w2", false, "#C0C0C0"), (member.Name, member.Sex, member.Aid, member.Wsid, member.Ae, member.Cl));
    }

    [Theory]
    [InlineData(new[] { "a" }, "a", new[] { "a" })]
    [InlineData(new[] { "a", "b" }, "x", new[] { "a", "b" })]
    [InlineData(new[] { "a", "b" }, "b", new[] { "b", "a" })]
    [InlineData(new[] { "a", "b", "c" }, "c", new[] { "c", "a", "b" })]
    public void MarkAdminMovesTheMemberFirstAndAnswersEveryone(string[] members, string admin, string[] order)
    {
        Join(members);

        pbConnectAvatars answer = room.MarkAdmin(admin).ConnectAvatars!;

        Assert.Equal(order, answer.Sceneavatars.Select(a => a.Id));
        Assert.Equal(order, room.Info.avatars.Select(a => a.Id));
        Assert.Equal(("", 0), (answer.Wsid, answer.Sort));
    }

    [Theory]
    [InlineData("k", new[] { "k=2" })]
    [InlineData("", new[] { "k=2", "j=1" })]
    [InlineData("never", new string[0])]
    public void SavedDataAnswersOneKeyOrAllInFirstSavedOrder(string key, string[] expected)
    {
        room.SaveData(new pbVRSaveRoomData { Key = "k", Value = "1" });
        room.SaveData(new pbVRSaveRoomData { Key = "j", Value = "1", Isclear = true, Forever = true });
        room.SaveData(new pbVRSaveRoomData { Key = "k", Value = "2" });

        Assert.Equal(expected, room.GetData(key).DataDic.Select(e => e.Key + "=" + e.Value));
    }

    [Theory]
    [InlineData(true, "s1", true, false, true, false)]
    [InlineData(true, "", false, false, false, true)]
    [InlineData(true, "s1", false, false, true, true)]
    [InlineData(true, "s1", false, true, true, false)]
    [InlineData(false, "s1", false, false, true, false)]
    [InlineData(false, "", false, false, false, false)]
    public void LoadScene(bool members, string id, bool isupdate, bool iskod, bool answered, bool replaced)
    {
        if (members)
            Join("a");
        pbSceneInfo before = room.Info.nowscene;
        var scene = new pbSceneInfo { Id = id, Scene = "x", Isupdate = isupdate, Iskod = iskod };

        A_LOAD_SCENE? answer = room.LoadScene(scene);

        Assert.Equal(answered, answer != null);
        Assert.Same(replaced ? scene : before, room.Info.nowscene);
    }

    [Theory]
    [InlineData("png", false, true, false)]
    [InlineData("jpg", false, true, false)]
    [InlineData("scene", true, false, false)]
    [InlineData("xscene", false, false, true)]
    [InlineData("mp4", false, false, false)]
    public void MediaFirstFileDecides(string ext, bool isupdate, bool becomesMedia, bool becomesScene)
    {
        pbSceneInfo scene = room.Info.nowscene;
        var file = new pbMediaFile { Ext = ext, Name = "f." + ext, Isupdate = isupdate };
        var frame = new pbMediaFrame();
        frame.Files.Add(file);

        Assert.NotNull(room.Media(frame));

        Assert.Equal(becomesMedia, ReferenceEquals(frame, room.Info.nowmedia));
        Assert.Same(scene, room.Info.nowscene);
        Assert.Equal(becomesScene, scene.Iskod);
        if (becomesScene)
            Assert.Equal(("f." + ext, "f." + ext, true, false, file), (scene.Scene, scene.Name, scene.Isremote, scene.Isupdate, scene.Kod));
    }

    [Fact]
    public void MediaWithoutFilesIsNotAnswered() => Assert.Null(room.Media(new pbMediaFrame()));

    [Fact]
    public void PlaceMarks()
    {
        var single = List(Kind.Single, "a", "g1", "m1");
        Assert.Null(room.PlaceMarks(single));

        Assert.NotNull(room.PlaceMarks(List(Kind.All, "x", "all", "m1", "m2", "m3")));
        Assert.Equal("all", room.Info.gname);
        Assert.Equal(new[] { "m1", "m2", "m3" }, room.Info.playcelist.Select(m => m.Dname));

        Join("a");
        var moved = List(Kind.Single, "a", "g2", "m1");
        moved.Marks[0].Dname = "m1'";
        Assert.NotNull(room.PlaceMarks(moved));
        Assert.NotNull(room.PlaceMarks(List(Kind.Single, "b", "ignored", "unknown")));

        Assert.Equal("g2", room.Info.gname);
        Assert.Equal(new[] { "m2", "m3", "m1'" }, room.Info.playcelist.Select(m => m.Dname));
    }

    [Fact]
    public void CollectedFramesKeepTheLatestPerMemberUntilTaken()
    {
        Join("a", "b");
        for (int i = 0; i < 100; i++)
        {
            room.CollectFrame(new pbAvatarFrameJian { Id = "b", M = -i });
            room.CollectFrame(new pbAvatarFrameJian { Id = "a", M = i });
        }
        room.CollectFrame(new pbAvatarFrameJian { Id = "guest" });

        S_SYN_AVATARLIST batch = room.TakeFrames()!;

        Assert.Equal(new[] { ("a", 99), ("b", -99), ("guest", 0) }, batch.AvatarFrameJianList.Select(f => (f.Id, f.M)));
        Assert.Empty(room.Info.alist);
        Assert.Null(room.TakeFrames());
    }

    [Fact]
    public void SnapshotListsMembersWithTheRoomRecordsAndNeedsAMember()
    {
        Assert.Null(room.MemberSnapshot());
        Join("a", "b");
        room.SaveData(new pbVRSaveRoomData { Key = "k", Value = "v" });

        pbAvatarFrameList list = room.MemberSnapshot()!.AvatarFrameList!;

        Assert.Equal(new[] { "a", "b" }, list.Alist.Select(a => a.Id));
        Assert.Same(room.Info.nowscene, list.Nowscene);
        Assert.Equal("k", Assert.Single(list.Chdata).Key);
    }

    [Fact]
    public void RemovingAMemberDropsItsCollectedFrame()
    {
        Join("a", "b");
        room.CollectFrame(new pbAvatarFrameJian { Id = "a" });

        Assert.True(room.RemoveMember("a"));
        Assert.False(room.RemoveMember("a"));

        Assert.Equal(new[] { "b" }, room.Info.avatars.Select(a => a.Id));
        Assert.Null(room.TakeFrames());
    }

    private static A_PLACEMARK_LIST List(Kind kind, string id, string gname, params string[] marks)
    {
        var list = new A_PLACEMARK_LIST { Kind = kind, Id = id, Gname = gname };
        foreach (string mark in marks)
            list.Marks.Add(new pbPlaceMark { Id = mark.TrimEnd('\''), Dname = mark });
        return list;
    }
}
