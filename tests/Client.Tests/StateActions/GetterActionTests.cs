/*
 * Checks state actions that copy values from the global state into their own shared variables,
 * with and without that state present. A test fills the state first, because the actions read it
 * on entering, then passes the action to Run of the base class and compares the variables, the
 * raised events and the Finished flag. The avatar lists are static, while the other values sit on
 * the object that NewStaticThings returns.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.StateActions;

public sealed class GetterActionTests : StateActionTest
{
    /// <summary>
    /// Without global state even ByPass raises nothing and the action keeps waiting. With it, any
    /// one of ByPass, isAdmin or sadmin is enough for AdminTrue.
    /// </summary>
    [Theory]
    // global state, ByPass, isAdmin, sadmin → event, finished
    [InlineData(false, true, false, false, "", false)]
    [InlineData(true, true, false, false, "AdminTrue", true)]
    [InlineData(true, false, false, true, "AdminTrue", true)]
    [InlineData(true, false, true, false, "AdminTrue", true)]
    [InlineData(true, false, false, false, "AdminFalse", true)]
    public void GetAdminStatus(bool withState, bool byPass, bool admin, bool sadmin, string events, bool finished)
    {
        if (withState)
        {
            var g = NewStaticThings();
            g.isAdmin = admin;
            g.sadmin = sadmin;
        }
        var action = new GetAdminStatus { ByPass = new SharedBool { Value = byPass } };
        Run(action);
        Assert.Equal(events, string.Join(' ', Events));
        Assert.Equal(finished, action.Finished);
    }

    /// <summary>
    /// The id "b" stands at index 1 of the list. The id "zz" is not in it and gives 2, the last
    /// index of the three entries, not -1.
    /// </summary>
    [Theory]
    [InlineData("b", 1)]
    [InlineData("zz", 2)]
    public void GetAvatarSort_gives_the_place_ids_and_names_of_members_with_frames(string own, int sort)
    {
        NewStaticThings().mAvatarID = own;
        mStaticThings.AllStaticAvatarList.AddRange(["a", "b", "c"]);
        mStaticThings.AllActiveAvatarList.AddRange(["a", "b"]);
        // Member b gets no frame, so it appears among the ids but not among the names. The name
        // arrays can therefore be shorter than the id arrays, and equal indexes need not mean the
        // same member.
        mStaticThings.AllStaticAvatarsDic["a"] = new WsAvatarFrame { id = "a", name = "Ann" };
        mStaticThings.AllStaticAvatarsDic["c"] = new WsAvatarFrame { id = "c", name = "Cy" };
        // The old entries must be replaced, not added to.
        var action = new GetAvatarSort { AllAvatars = new SharedStringArray { Value = ["old", "old"] } };
        Run(action);
        Assert.Equal(sort, action.Sort.Value);
        Assert.Equal(["a", "b", "c"], action.AllAvatars.Values);
        Assert.Equal(["Ann", "Cy"], action.AllAvatarNames.Values);
        Assert.Equal(["a", "b"], action.ActiveAvatars.Values);
        Assert.Equal(["Ann"], action.ActiveNickNames.Values);
        Assert.Equal(1, action.ActiveNickNames.Version);
        // The action holds a copy, so a member who joins later does not change its three ids.
        mStaticThings.AllStaticAvatarList.Add("d");
        Assert.Equal(3, action.AllAvatars.Length);
    }

    [Fact]
    public void Getters_without_global_state_do_nothing_and_wait()
    {
        var actions = new StateAction[] { new GetAvatarSort(), new GetDeviceSNNumber(), new GetLastIDLinkChanelRoomList(), new GetVRLanguage() };
        foreach (var a in actions) Run(a);
        Assert.All(actions, a => Assert.False(a.Finished));
        var scene = new GetVRSceneObjects();
        Run(scene);
        // Unlike the four getters above, this one finishes without global state and leaves its
        // variables empty.
        Assert.True(scene.Finished);
        Assert.Null(scene.mAvatarID.Value);
    }

    [Fact]
    public void Getters_with_global_state_copy_their_values()
    {
        var g = NewStaticThings();
        g.DeviceSNnumber = "SN9";
        // The cast gives a value whose number and text can both be checked without relying on a
        // member's name.
        g.NowLanguageType = (LanguageType)1;
        g.LastIDLinkChanelRoomList.Add(new VRRootChanelRoom { roomid = "r1", voiceid = "v1" });
        g.LastIDLinkChanelRoomList.Add(new VRRootChanelRoom { roomid = "r2", voiceid = "v2" });
        var sn = new GetDeviceSNNumber();
        var lang = new GetVRLanguage();
        var links = new GetLastIDLinkChanelRoomList();
        Run(sn);
        Run(lang);
        Run(links);
        Assert.Equal("SN9", sn.DeviceSNnumber.Value);
        Assert.Equal((1, ((LanguageType)1).ToString()), (lang.LanguageSort.Value, lang.LanguageString.Value));
        // The two arrays run in parallel: the same index in both belongs to the same room.
        Assert.Equal(["r1", "r2"], links.roomids.Values);
        Assert.Equal(["v1", "v2"], links.voiceids.Values);
    }

    /// <summary>
    /// The loop looks at the variable, changes the source, then steps. Copying every frame shows
    /// n0, n1 and n2, so three values; n3 is set last and never looked at. Copying once shows n0
    /// three times, so one value, which also proves that the copy is made on entering, before any
    /// step.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void GetVRSceneObjects_copies_once_or_every_frame(bool everyframe, int copies)
    {
        var g = NewStaticThings();
        var cam = new SceneObject("Cam");
        g.Maincamera = cam.transform;
        g.mAvatarID = "n0";
        g.NowSelectedAvararid = "sel";
        g.isdrawingon = true;
        g.nowRoomGMEroomExID = "ex";
        var action = new GetVRSceneObjects { everyframe = everyframe };
        var seen = new HashSet<string?>();
        Run(action, settle: false);
        for (int i = 1; i <= 3; i++)
        {
            seen.Add(action.mAvatarID.Value);
            g.mAvatarID = "n" + i;
            Host.Step();
        }
        Assert.Equal(copies, seen.Count);
        Assert.Same(cam, action.Maincamera.Value);
        // A hand that was never set in the global state comes through as null and does not stop
        // the other copies.
        Assert.Null(action.LeftHand.Value);
        Assert.Equal(("sel", true, "ex"), (action.NowSelectedAvatarWsid.Value, action.IsDrawingenabled.Value, action.nowRoomExID.Value));
        Assert.Equal(!everyframe, action.Finished);
    }
}
