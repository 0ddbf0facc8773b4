using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.Sdk;

public sealed class AvatarModuleTests : SdkTest
{
    static readonly string[] Listened =
    [
        nameof(VrDispMessageType.InitWsAvatar), nameof(WsMessageType.RecieveNewAvartar), nameof(VrDispMessageType.VRLoadAvatarDone),
        nameof(VrDispMessageType.AvatarChanged), nameof(VrDispMessageType.DestroyWsAvatar), "DestroyAvatarMesh",
        "GetLoadFbxAvatar", nameof(VrDispMessageType.SelectAvatarWsid), "PointClickAvatarDriver", "AutoWalkGoundClick",
    ];

    public sealed record Command(string Label, Action<VEVuzezo> Call, string Message, object? Sender, object? Data, float Delay)
    {
        public override string ToString() => Label;
    }

    static readonly List<string> Ids = ["a", "b"];
    static readonly Dictionary<string, string> Parts = new() { ["hat"] = "red" };

    public static TheoryData<Command> Commands =>
    [
        new("hide except admin", f => f.SetHideAvatarsExeptAdmin(0.25f), "HideAvatarsExeptAdmin", null, null, 0.25f),
        new("hide all", f => f.SetForceHideAllAvatars(true, 0f), "HideAllAvatars", null, null, 0f),
        new("show all", f => f.SetForceHideAllAvatars(false, 0f), "ShowAllAvatars", null, null, 0f),
        new("hide some", f => f.SetForceHideSelectAvatars(Ids, true, 0f), "HideSelectAvatar", null, Ids, 0f),
        new("show some", f => f.SetForceHideSelectAvatars(Ids, false, 0f), "ShowSelectAvatar", null, Ids, 0f),
        new("hide one", f => f.SetForceHideAvatar("x", true, 0f), "HideLocalAvatarModel", null, "x", 0f),
        new("show one", f => f.SetForceHideAvatar("x", false, 0f), "ShowLocalAvatarModel", null, "x", 0f),
        new("self visible", f => f.SetSelfVisibleAllTime(true, 0f), "SetSelfVisibleAlltime", null, true, 0f),
        new("hide own model", f => f.SetForceHideSelfAvatarModel(false, 0f), "ForceHideSelfAvatarModel", null, false, 0f),
        new("load model", f => f.LoadFbxAvatarModel("m1", 0f), "SendLoadFbxAvatar", null, "m1", 0f),
        new("clear model", f => f.ClearFbxAvatarModelResource("m1", 0f), "DestroyModelByID", null, "m1", 0f),
        new("resend frame", f => f.SyncSelfFrameDataToServer(0f), "SyncSelfFrameDataToServer", null, null, 0f),
        new("body parts", f => f.ChangeAvatarBodyPart(Parts, 0f), "SaveMySelfAvatarBodyPart", null, Parts, 0f),
        new("speak icon", f => f.ShowAvatarSpeakIcon(true, 0f), "ShowVolPanel", "", true, 0f),
        new("stick walk", f => f.EnableVRStickControlWalk(false, 0f), "EnableVRStickControlWalk", "", false, 0f),
        new("stick turn", f => f.EnableVRStickControlRotate(true, 0f), "EnableVRStickControlRotate", "", true, 0f),
        new("stop path", f => f.StopAutoFindPath(), "StopAutoFindPath", null, null, 0f),
        new("navmesh", f => f.OnUpdateNavmeshData(), "OnUpdateNavmeshData", null, null, 0f),
        new("own model", f => f.ChangeSelfAvatarModel("m42", 0f), "SendChangeAvatar", null, null, 0f),
    ];

    static readonly string[] Names =
    [
        "HideAvatarsExeptAdmin", "HideAllAvatars", "ShowAllAvatars", "HideSelectAvatar", "ShowSelectAvatar",
        "HideLocalAvatarModel", "ShowLocalAvatarModel", "SetSelfVisibleAlltime", "ForceHideSelfAvatarModel",
        "SendLoadFbxAvatar", "DestroyModelByID", "SyncSelfFrameDataToServer", "SaveMySelfAvatarBodyPart", "ShowVolPanel",
        "EnableVRStickControlWalk", "EnableVRStickControlRotate", "StartAutoFindPath", "StopAutoFindPath",
        "OnUpdateNavmeshData", "SendChangeAvatar",
    ];

    [Theory]
    [MemberData(nameof(Commands))]
    public void EachCommandPostsItsMessage(Command c)
    {
        Record(Names);

        c.Call(VEVuzezo.Instance);
        Host.Step(5);

        var (name, sender, data, delay) = Assert.Single(Posted);
        Assert.Equal((c.Message, c.Sender, c.Delay), (name, sender, delay));
        if (c.Data is null || c.Data is bool || c.Data is string) Assert.Equal(c.Data, data);
        else Assert.Same(c.Data, data);
    }

    [Fact]
    public void PathFindingGetsANewRequestRecord()
    {
        Record(Names);
        var target = new SceneObject("t");

        VEVuzezo.Instance.OnStartAutoFindPath(target, new Vector3(1, 2, 3), new Vector3(0, 1, 0), 2, 0f);

        var req = Assert.IsType<AutoPathFindingRequestData>(Assert.Single(Posted).Data);
        Assert.Same(target, req.followtarget);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 1, 0), 2), (req.targetpos, req.offset, req.movetype));
    }

    [Fact]
    public void TheOwnModelIdIsStoredBeforeTheChangeGoesOut()
    {
        string? seen = null;
        MessageHandler h = _ => seen = mStaticThings.I!.aid;
        MessageDispatcher.AddListener(nameof(WsMessageType.SendChangeAvatar), h, true);

        VEVuzezo.Instance.ChangeSelfAvatarModel("m42", 0f);

        MessageDispatcher.RemoveListener(nameof(WsMessageType.SendChangeAvatar), h, true);
        Assert.Equal("m42", seen);
    }

    [Fact]
    public void FrameQueryGivesTheStoredFrameOrLogsTheMissingId()
    {
        var frame = new WsAvatarFrameJian { id = "a" };
        mStaticThings.DynClientAvatarsDic["a"] = frame;
        using var log = new LogCapture();

        Assert.Same(frame, VEVuzezo.Instance.GetAvatarCurrentFrameData("a"));
        Assert.Null(VEVuzezo.Instance.GetAvatarCurrentFrameData("ghost"));

        Assert.Equal(["GetAvatarCurrentFrameData error not found avatar in scene avatarid: ghost"], log.Texts(LogType.Log));
    }

    [Fact]
    public void ModelQueryGivesTheBodysModelAndNothingWithoutABody()
    {
        using var log = new LogCapture();
        Assert.Null(VEVuzezo.Instance.GetAvatarModel("m1"));   // no body registry yet

        var so = new SceneObject("m1");
        so.AddComponent<CustomAvatarConfiger>();
        var driver = so.AddComponent<CustomAvatarDriver>();
        driver.avatarData.InitData(new WsAvatarFrame { id = "m1", name = "m1", aid = "a1", ae = true, ws = Vector3.one });
        driver.SetLocalAvatarData(new LocalAvatar { id = "a1", glbkind = "2" });
        var model = new SceneObject("model");
        Host.Step();
        AvatarServices.Bodies.CreateAvatarBody(driver, false);
        Assert.Null(VEVuzezo.Instance.GetAvatarModel("m1"));   // a body without a model
        driver.SetAvatarModelCache(model);
        AvatarServices.Bodies.CreateAvatarBody(driver, false);

        Transform? got = VEVuzezo.Instance.GetAvatarModel("m1");
        Assert.NotNull(got);
        Assert.Same(driver.GetAvatarModelCache()!.transform, got);
        Assert.True(model.transform.IsChildOf(got!));
        Assert.Null(VEVuzezo.Instance.GetAvatarModel("ghost"));
        Assert.Null(VEVuzezo.Instance.GetAvatarModel(null));

        AvatarServices.Bodies.OnDestroyAvatar("m1");
        Assert.Null(VEVuzezo.Instance.GetAvatarModel("m1"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("GetAvatarModel", StringComparison.Ordinal));
    }

    [Fact]
    public void AvatarNoticesBecomeScriptEvents()
    {
        var f = VEVuzezo.Instance;
        var seen = new List<object?>();
        f.OnEventRoomInitAvatar += d => seen.Add(d);
        f.OnEventRoomEnterNewAvatar += d => seen.Add(d);
        f.OnEventAvatarLoadDone += t => seen.Add(t);
        f.OnEventAvatarChanged += id => seen.Add("changed " + id);
        f.OnEventDestroyAvatar += id => seen.Add("gone " + id);
        f.OnEventDestroyAvatarModel += o => seen.Add(o);
        f.OnEventLoadedFbxAvatarModel += o => seen.Add(o);
        f.OnEventSelectAvatar += id => seen.Add("selected " + id);
        f.OnEventRecieveAvatarDriverOBJ += (way, o) => seen.Add((way, o));
        f.OnEventReciveClickWalkTargetPoint += p => seen.Add(p);
        var frame = new WsAvatarFrame { id = "b" };
        var model = new SceneObject("model");
        var loaded = new LoadAvatarOBJ { aid = "m" };

        MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), true, "not a frame", 0f);
        MessageDispatcher.Post(nameof(WsMessageType.RecieveNewAvartar), null, frame, 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadAvatarDone), null, model.transform, 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.AvatarChanged), null, "b", 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.DestroyWsAvatar), true, "b", 0f);
        MessageDispatcher.Post("DestroyAvatarMesh", null, model, 0f);
        MessageDispatcher.Post("GetLoadFbxAvatar", null, loaded, 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.SelectAvatarWsid), null, "b", 0f);
        MessageDispatcher.Post("PointClickAvatarDriver", null, model, 0f);
        MessageDispatcher.Post("AutoWalkGoundClick", null, new Vector3(4, 0, 2), 0f);

        Assert.Equal([null, frame, model.transform, "changed b", "gone b", model, loaded, "selected b", ("ClickNamePanel", model), new Vector3(4, 0, 2)], seen);
    }

    [Fact]
    public void StrictDataOfAnotherTypeRaisesNothing()
    {
        var f = VEVuzezo.Instance;
        int raised = 0;
        f.OnEventAvatarChanged += _ => raised++;
        f.OnEventReciveClickWalkTargetPoint += _ => raised++;
        f.OnEventRecieveAvatarDriverOBJ += (_, _) => raised++;
        using var log = new LogCapture();

        MessageDispatcher.Post(nameof(VrDispMessageType.AvatarChanged), null, 5, 0f);
        MessageDispatcher.Post("AutoWalkGoundClick", null, null, 0f);
        MessageDispatcher.Post("PointClickAvatarDriver", null, "text", 0f);

        Assert.Equal(0, raised);
    }

    [Fact]
    public void TenListenersStayUntilTheRequestsAreBalanced()
    {
        var m = new QBAvatar();
        m.AddEventListener();
        m.AddEventListener();
        m.RemoveEventListener();
        Assert.All(Listened, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));

        m.RemoveEventListener();
        Assert.All(Listened, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));
    }
}
