/*
 * Checks which message a facade call posts, with tables of Post rows as the data. A row holds a
 * label, the call to make on VEVuzezo, the expected message name, two expected values and a
 * closing number, which is the delay given to the call or 0 when it takes none. Each table feeds
 * one theory, which hands the row to AssertPosts; Order shortens the rows that send a word under
 * CommitOrder. Calls that take live engine objects are checked in a separate fact, which builds
 * the objects itself and clears Posted between its checks.
 */
using NorvexVR.Engine;
using QuenbySDK;
using QuenbySDK.Enume;

namespace NorvexVR.Tests.SdkModules;

/// <summary>Each command of the modules and each direct command of the facade posts its one message.</summary>
public sealed class CommandTableTests : ModuleTest
{
    /// <summary>
    /// An empty dictionary is expected to be posted as the text "{}" and not as null.
    /// </summary>
    static readonly Dictionary<string, bool> NoButtons = [];
    /// <summary>
    /// One false and one true entry show that both states are written out; they are expected as the
    /// texts "False" and "True", not as JSON booleans.
    /// </summary>
    static readonly Dictionary<string, bool> Buttons = new() { ["A"] = false, ["Grip"] = true };
    /// <summary>
    /// Shared by the call and the expected value of its row, because the record is posted as an
    /// object and not turned into text.
    /// </summary>
    static readonly Vibrationinfo Buzz = new() { amplitude = 0.5f, lasttime = 2f };
    /// <summary>
    /// Used on both sides of its row like Buzz, so the expected payload is the record that was
    /// passed in.
    /// </summary>
    static readonly WsGlbMediaFile Glb = new() { url = "http://127.0.0.1/m.glb" };

    /// <summary>
    /// Builds the row for a command that travels as a word under the common name CommitOrder. The
    /// closing number is fixed at 0, so a call with a real delay needs a full row, as the login
    /// cache row with its 2 seconds does.
    /// </summary>
    static Post Order(string label, Action<VEVuzezo> call, string word) => new(label, call, "CommitOrder", null, word, 0f);

    /// <summary>
    /// The view mode is posted as one number: third person counts 10 and animation adds 1, giving
    /// 11, 10, 1 and 0. A mode outside the two known ones gives 0 even when animated. Other enums
    /// go out as their integer value, so Dancing is 32768 and LOCKRUN is 2. SetAvatarFlightMode
    /// takes the minimum height before the maximum, while its JSON lists maxPosY first: 1 and 5
    /// become minPosY "1" and maxPosY "5". JSON values are texts throughout, and JumpControlEnabled
    /// passes its flag on uninverted although the message is called DisableJumpCtrl.
    /// </summary>
    public static TheoryData<Post> ActorActions =>
    [
        new("third person animated", f => f.SwitchCameraViewMode(CameraViewMode.ThirdPerson, true, 0f), "SwitcPersionViewModeReq", null, 11, 0f),
        new("third person", f => f.SwitchCameraViewMode(CameraViewMode.ThirdPerson, false, 0f), "SwitcPersionViewModeReq", null, 10, 0f),
        new("first person animated", f => f.SwitchCameraViewMode(CameraViewMode.FirstPerson, true, 0f), "SwitcPersionViewModeReq", null, 1, 0f),
        new("first person", f => f.SwitchCameraViewMode(CameraViewMode.FirstPerson, false, 0.5f), "SwitcPersionViewModeReq", null, 0, 0.5f),
        new("mode 2 animated", f => f.SwitchCameraViewMode((CameraViewMode)2, true, 0f), "SwitcPersionViewModeReq", null, 0, 0f),
        new("view without delay", f => f.SwitchCameraViewMode(CameraViewMode.ThirdPerson, true), "SwitcPersionViewModeReq", null, 11, 0f),
        new("limit move", f => f.LimitSelfMove(true, 0f), "LimitSelfMove", null, true, 0f),
        new("limit rotate", f => f.LimitSelfRotate(false, 0f), "LimitSelfRotate", null, false, 0f),
        new("action under control", f => f.MakeSelfActionUnderControl(true, 0f), "LockCurrentActionMode", null, true, 0f),
        new("action state", f => f.ChangeSelfActionState(ActorActionType.Dancing, 0f), "ChangeAvatarMoveState", null, 32768, 0f),
        new("walk lock", f => f.LockSelfWalkMode(WalkLockMode.LOCKRUN, 0f), "LockAvatarMoveActionMode", null, 2, 0f),
        new("frame rate", f => f.SetAvatarSyncFrameRate(12.5f, 0f), "ChangeAvatarWsSendFrame", null, 12.5f, 0f),
        new("frame rate back", f => f.ReSetAvatarSyncFrameRate(0f), "SetBackAvatarWsSendFrame", null, null, 0f),
        new("sit on nothing", f => f.SetSelfSitOnChair(null, 0f), "SelfSitOnChairCommand", null, null, 0f),
        new("stand up", f => f.SetSelfStandUpFromChair(0f), "SelfStandUpFromChair", null, null, 0f),
        new("custom action", f => f.PlayAvatarCustomAction(3, 0f), "AvatarCustomActionReq", null, 3, 0f),
        new("full action request", f => f.PlayAvatarSystemFullActionReq(7, 0f), "AvatarSystemFullActionReq", null, 7, 0f),
        new("full action", f => f.PlayAvatarSystemFullAction(7, 0f), "AvatarSystemFullActionReq", null, 7, 0f),
        new("half action", f => f.PlayAvatarSystemHalfAction(4, 0f), "AvatarSystemActionReq", null, 4, 0f),
        new("dance", f => f.PlayAvatarDancingAction(5, 0f), "AvatarDancingReq", null, 5, 0f),
        new("speak", f => f.PlayAvatarSpeakAction(6, 0f), "AvatarSpeakActionReq", null, 6, 0f),
        new("stop path", f => f.StopAutoFindPathMode(0f), "StopAutoFindPath", null, null, 0f),
        new("follow camera", f => f.SetSelfAvatarFollowCamera(AvatarFollowCamera.SpecifyTime, 0f), "ChangeFollowCamMode", null, 2, 0f),
        new("flight", f => f.SetAvatarFlightMode(true, 1f, 5f, 0f), "ChangeAvatarFlightModeReq", null,
            new JsonText(("IsStartFlightMode", "True"), ("maxPosY", "5"), ("minPosY", "1")), 0f),
        new("touch rotate lock", f => f.SetLockTouchRotateCamera(true, 0f), "LockTouchRotateCamera", null, true, 0f),
        new("camera position", f => f.SetFirstPersonCameraPosition(1f, 2.5f, -3f, true, 0.5f, 0f), "SetFirstPersonCameraPosition", null,
            new JsonText(("x", "1"), ("y", "2.5"), ("z", "-3"), ("animation", "True"), ("duration", "0.5")), 0f),
        new("camera rotation", f => f.SetFirstPersonCameraRotate(0f, 90f, 0f, false, 0f, 0f), "SetFirstPersonCameraRotate", null,
            new JsonText(("x", "0"), ("y", "90"), ("z", "0"), ("animation", "False"), ("duration", "0")), 0f),
        new("jump control", f => f.JumpControlEnabled(false, 0f), "DisableJumpCtrl", null, false, 0f),
    ];

    /// <summary>
    /// Several message names have little in common with their method: OpenMainMenuPanel posts
    /// isTheJumpControlButtonEnabled, and SetUIControllerEnable posts ShowThirdPersonJumpBtn. The
    /// strings here are what the receiver is matched on, so take them from the facade's behaviour
    /// and do not derive them from the method name. CloseUnderMenuPanel carries no payload, so its
    /// 0.5 shows up only as the delay.
    /// </summary>
    public static TheoryData<Post> AdminAndMenu =>
    [
        new("mic root", f => f.ShowMicRootEnable(true, 0f), "ShowMicRootEnable", "", true, 0f),
        new("jump root", f => f.ShowJumpRootEnable(false, 0f), "BtnJumpRootEnable", "", false, 0f),
        new("third person root", f => f.ShowThirdPersionRootEnable(true, 0f), "BtnThirdPersionRootEnable", "", true, 0f),
        new("run root", f => f.ShowBtnRunRootEnable(true, 0f), "BtnRunRootEnable", "", true, 0f),
        new("stick control", f => f.ShowOrHideAppStickControl(false, 0f), "ShowOrHideAppStickControl", "", false, 0f),
        new("menu panel", f => f.SetMenuPanelEnable(true, 0f), "SetMenuPanelEnable", null, true, 0f),
        new("ui controller", f => f.SetUIControllerEnable(false, 0f), "ShowThirdPersonJumpBtn", null, false, 0f),
        new("main menu", f => f.OpenMainMenuPanel(true, 0f), "isTheJumpControlButtonEnabled", null, true, 0f),
        new("under menu", f => f.CloseUnderMenuPanel(0.5f), "CloseUnderMenuPanel", null, null, 0.5f),
        new("load mask", f => f.CloseSceneLoadBlackGradientMask(0f), "CloseSceneLoadStatrMaskCtrl", null, null, 0f),
    ];

    /// <summary>
    /// An on/off call picks one of two words, and the pairs follow no common pattern: "selon" and
    /// "seloff", but "shown" and "hiden", or "camt" and "camf". The number in a rate word is a code
    /// and not the rate: 100 gives "fps0", 25 gives "fps3" and 1 gives "fps10". Two calls are easy
    /// to confuse: CancelAllDownloadOperate sends the word "cancel", while CancelDownloadOperate
    /// posts a message named CancelAllDownload with the one URL and false. CustomCommitOrder passes
    /// its text through unchanged.
    /// </summary>
    public static TheoryData<Post> SystemCommands =>
    [
        Order("fps on", f => f.ShowFps(true), "fpson"),
        Order("fps off", f => f.ShowFps(false), "fpsoff"),
        new("clear login cache", f => f.ClearCacheDataFile(CacheDataFileType.LoginData, 2f), "CommitOrder", null, "clogin", 2f),
        new("clear scene cache", f => f.ClearCacheDataFile(CacheDataFileType.SceneFile, 0f), "CommitOrder", null, "cscene", 0f),
        Order("clear media cache", f => f.ClearCacheDataFile(CacheDataFileType.MediaFile, 0f), "cfile"),
        Order("clear avatar cache", f => f.ClearCacheDataFile(CacheDataFileType.AvatarFile, 0f), "cavatar"),
        Order("clear system cache", f => f.ClearCacheDataFile(CacheDataFileType.SystemData, 0f), "csystem"),
        Order("clear glb scenes", f => f.ClearSceneDataObject(SceneDataObjectType.GlbScene), "cglbs"),
        Order("clear glb objects", f => f.ClearSceneDataObject(SceneDataObjectType.GlbObject), "cglbo"),
        Order("clear admin", f => f.ClearSceneDataObject(SceneDataObjectType.AdminData), "cadmin"),
        Order("clear drawings", f => f.ClearSceneDataObject(SceneDataObjectType.LaserDrawing), "clearp"),
        Order("gc", f => f.CleanCachesAndGC(), "gc"),
        Order("laser on", f => f.SetVrLaserEnable(true), "selon"),
        Order("laser off", f => f.SetVrLaserEnable(false), "seloff"),
        Order("laser open", f => f.SetVrLaserOpen(true), "selopen"),
        Order("laser close", f => f.SetVrLaserOpen(false), "selclose"),
        Order("teleport on", f => f.SetVrPlacePortEnable(true), "placeon"),
        Order("teleport off", f => f.SetVrPlacePortEnable(false), "placeoff"),
        Order("quality low", f => f.SetRenderQuality(RenderQualityLevel.Low), "q0"),
        Order("quality highest", f => f.SetRenderQuality(RenderQualityLevel.Highest), "q3"),
        Order("rate 100", f => f.SetSendFrameRate(SyncDataFrameRate.Rate_100), "fps0"),
        Order("rate 25", f => f.SetSendFrameRate(SyncDataFrameRate.Rate_25), "fps3"),
        Order("rate 1", f => f.SetSendFrameRate(SyncDataFrameRate.Rate_1), "fps10"),
        Order("menu on", f => f.SetSystemMenuEnable(true), "panelon"),
        Order("menu off", f => f.SetSystemMenuEnable(false), "paneloff"),
        Order("memory on", f => f.ShowMemoryUsed(true), "memon"),
        Order("memory off", f => f.ShowMemoryUsed(false), "memoff"),
        Order("avatar rate on", f => f.ShowAvatarSyncFrameRate(true), "afpson"),
        Order("avatar rate off", f => f.ShowAvatarSyncFrameRate(false), "afpsoff"),
        Order("kick", f => f.KickOutSelectedUser(), "selout"),
        Order("cancel all", f => f.CancelAllDownloadOperate(), "cancel"),
        Order("custom order", f => f.CustomCommitOrder("all.fpson"), "all.fpson"),
        new("cancel one", f => f.CancelDownloadOperate("http://127.0.0.1/a"), "CancelAllDownload", "http://127.0.0.1/a", false, 0f),
        Order("height +1", f => f.SetAvatarHeightFix(AvatarHeightFixType.AddOneCM), "add1"),
        Order("height -1", f => f.SetAvatarHeightFix(AvatarHeightFixType.MinOneCM), "min1"),
        Order("height +5", f => f.SetAvatarHeightFix(AvatarHeightFixType.AddFiveCM), "add5"),
        Order("height -5", f => f.SetAvatarHeightFix(AvatarHeightFixType.MinFiveCM), "min5"),
        Order("height reset", f => f.SetAvatarHeightFix(AvatarHeightFixType.ResetHeight), "hreset"),
        Order("names on", f => f.ShowAvatarNamePanel(true), "shown"),
        Order("names off", f => f.ShowAvatarNamePanel(false), "hiden"),
        Order("pen on", f => f.SetLaserPenEnable(true), "activep"),
        Order("pen off", f => f.SetLaserPenEnable(false), "deactivep"),
        Order("photo on", f => f.SetTakePhotoEnable(true), "pon"),
        Order("photo off", f => f.SetTakePhotoEnable(false), "poff"),
        Order("director on", f => f.SetCameraDirectorMode(true), "camt"),
        Order("director off", f => f.SetCameraDirectorMode(false), "camf"),
        Order("headset events on", f => f.SetEnableVrDeviceOnOffEvent(true), "enmount"),
        Order("headset events off", f => f.SetEnableVrDeviceOnOffEvent(false), "dismount"),
        Order("log on", f => f.SetLogerEnable(true), "logon"),
        Order("log off", f => f.SetLogerEnable(false), "logoff"),
        Order("grab on", f => f.SetBigscreenGrabEnabled(true), "scon"),
        Order("grab off", f => f.SetBigscreenGrabEnabled(false), "scoff"),
        Order("hide avatar", f => f.SetSelfAvatarHide(true), "hideavatar"),
        Order("unhide avatar", f => f.SetSelfAvatarHide(false), "unhideavatar"),
        new("keyboard director", f => f.SetDirectorModelEnable(true, 0.5f), "SetKeyboardCMDStatus", null, true, 0.5f),
    ];

    /// <summary>
    /// Requests with several arguments are packed into one JSON text, and the request type is
    /// written by name, so GET becomes "GET". A value without a name, such as 5, is written as its
    /// digits, and a null body stays null instead of becoming an empty text. Calls with a single
    /// argument post it directly. Rows that leave out the last argument expect a delay of 0.
    /// </summary>
    public static TheoryData<Post> InputTeleportAndWeb =>
    [
        new("recentre", f => f.SetVrResetSensor(0f), "VRrecenter", null, null, 0f),
        new("vibrate", f => f.SetVrHandVibration(Buzz, 0f), "ControllerVibration", null, Buzz, 0f),
        new("no buttons", f => f.DisableVRButtonKeyCode(NoButtons, 0f), "DisableVRButtonKeyCode", null, "{}", 0f),
        new("buttons", f => f.DisableVRButtonKeyCode(Buttons, 0f), "DisableVRButtonKeyCode", null, new JsonText(("A", "False"), ("Grip", "True")), 0f),
        new("stick mask", f => f.SetVrStickMoveMaskShowORHide(true, 0f), "SetVrStickMoveMaskShowORHide", null, true, 0f),
        new("stick speed", f => f.SetVrStickMoveSpeed(1.5f, 0.5f), "SetVrStickMoveSpeed", null, 1.5f, 0.5f),
        new("stream GET", f => f.StartStreamWebRequest("http://127.0.0.1/s", WebRequestType.GET, "b", 0f), "StartStreamWebRequest", null,
            new JsonText(("url", "http://127.0.0.1/s"), ("type", "GET"), ("body", "b")), 0f),
        new("stream odd type", f => f.StartStreamWebRequest("u", (WebRequestType)5, null), "StartStreamWebRequest", null,
            new JsonText(("url", "u"), ("type", "5"), ("body", null)), 0f),
        new("stream chat", f => f.StartStreamChatWebRequest("u", "hi"), "StartChatStreamRequest", null, new JsonText(("url", "u"), ("content", "hi")), 0f),
        new("stop chat", f => f.StopChatStreamRequest("r1", 0.5f), "StopChatStreamRequest", null, "r1", 0.5f),
        new("check cached", f => f.CheckFileAlreadyCached("abc", 0f), "SendCheckFileAlreadyCached", null, "abc", 0f),
        new("open by system", f => f.OpenFileBySystemApp("/tmp/x.pdf", 0f), "OpenFileBySystemApp", null, "/tmp/x.pdf", 0f),
        new("glb record", f => f.LoadGlbFile(Glb, 0f), "LoadGlbModels", "", Glb, 0f),
    ];

    /// <summary>
    /// A number at the end of a call is not always a delay: for the voice identify calls and
    /// EndSystemTextToVoice it is the payload, so 3 is expected as the value and the delay stays 0.
    /// ClickGroundWalkEnable and RTCPushEnable choose between two message names and send no flag.
    /// StartLiveBroadcast is the row that fills both value columns, with 2 and "u1". JSON keys are
    /// case-sensitive, and LoadAssetBundleObj writes "Url" where the stream requests write "url".
    /// </summary>
    public static TheoryData<Post> Services =>
    [
        new("log upload", f => f.LogSaveToServer("log", 0f), "LogSaveToServer", null, "log", 0f),
        new("broadcast voice", f => f.StartBroadcastVoice("ex1", 0f), "StartBroadcastVoice", null, "ex1", 0f),
        new("live start", f => f.StartLiveBroadcast(2, "u1", 0f), "StartLiveBroadcast", 2, "u1", 0f),
        new("live stop", f => f.StopLiveBroadcast("u1", 0f), "StopLiveBroadcast", null, "u1", 0f),
        new("share done", f => f.UserShareScreenImageCompleteLive("u1", 0f), "UserShareScreenImageCompleteLive", null, "u1", 0f),
        new("chroma gizmo", f => f.EnableSetChromaKeyGizmo(true, 0f), "EnableSetChromaKeyGizmo", null, true, 0f),
        new("invite", f => f.SetWebRtcInviteEnable(true, 0.5f), "SetWebRtcInviteEnable", null, true, 0.5f),
        new("invite now", f => f.SetWebRtcInviteEnable(false), "SetWebRtcInviteEnable", null, false, 0f),
        new("unmute", f => f.SetSoundMute(false, true, true, 0f), "StopSpeakToRobot", null, null, 0f),
        new("voice id", f => f.StartSystemVoiceIdentify(3f), "StartSystemVoiceIdentify", null, 3f, 0f),
        new("voice id end", f => f.EndSystemVoiceIdenetify(2f), "EndSystemVoiceIdenetify", null, 2f, 0f),
        new("long voice id", f => f.StartSystemLongVoiceIdentify(1f), "StartSystemLongVoiceIdentify", null, 1f, 0f),
        new("long voice id end", f => f.EndSystemLongVoiceIdentify(4f), "EndSystemLongVoiceIdentify", null, 4f, 0f),
        new("text to voice end", f => f.EndSystemTextToVoice(5f), "EndSystemTextToVoice", null, 5f, 0f),
        new("text to voice", f => f.StartSystemTextToVoice("hi", 1, 2, 0f), "StartSystemTextToVoice", null,
            new JsonText(("text", "hi"), ("voicetype", "1"), ("voicespeed", "2")), 0f),
        new("translate", f => f.StartTextTranslate("abc", "hi", "1", "t9", 0f), "StartTextTranslate", null,
            new JsonText(("avatar", "abc"), ("words", "hi"), ("stable", "1"), ("timestamp", "t9")), 0f),
        new("translate language", f => f.SetupTranslateLanguage("en", 0f), "SetupTranslateLanguage", null, "en", 0f),
        new("lock third person", f => f.LockThirdPersonMode(2, 0f), "LockThirdPersionChangeModeReq", null, 2, 0f),
        new("camera offset", f => f.ThirdPersionChangeCameraOffset(new Vector3(1, 2, 3), 0f), "ThirdPersionChangeCameraOffset", "", new Vector3(1, 2, 3), 0f),
        new("camera offset back", f => f.RevertThirdPersionCameraOffset(0f), "RevertThirdPersionCameraOffset", null, null, 0f),
        new("auto walk on", f => f.ClickGroundWalkEnable(true, 0f), "StartAutoWalk", null, null, 0f),
        new("auto walk off", f => f.ClickGroundWalkEnable(false, 0f), "StopAutoWalk", null, null, 0f),
        new("push on", f => f.RTCPushEnable(true, 0f), "SetPushCtrlStart", null, null, 0f),
        new("push off", f => f.RTCPushEnable(false, 0f), "SetPushCtrlStop", null, null, 0f),
        new("rtc ui", f => f.ShowOrHideRTCUI(true, 0f), "ShowOrHideRTCUI", null, true, 0f),
        new("bundle object", f => f.LoadAssetBundleObj("http://127.0.0.1/b", "Door", 0f), "SendLoadAssetBundleObj", null,
            new JsonText(("Url", "http://127.0.0.1/b"), ("AssetName", "Door")), 0f),
        new("download time-out", f => f.ChangeFileDownloadTimeOut(30, 0f), "ChangeFileDownloadTimeOut", null, 30, 0f),
        new("cancel asset", f => f.CancelDownLoadAsset("s1", 0f), "CancelDownLoadAsset", null, "s1", 0f),
        new("exit room", f => f.VRExitRoom(0.5f), "VRExitRoom", null, null, 0.5f),
    ];

    /// <summary>
    /// Covers commands whose payload is an engine object. The expected value is the same variable
    /// that goes into the call, so a name, an id or a text in its place would not match.
    /// </summary>
    [Fact]
    public void EngineObjectsArePostedAsTheyAre()
    {
        // One object serves two commands, since both post whatever scene object they are given;
        // the null case of sitting down is a row of ActorActions.
        var chair = new SceneObject("chair");
        // A tiny texture is enough, because only the object is handed over and its pixels play no
        // part in the check.
        var picture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        AssertPosts(new("sit", f => f.SetSelfSitOnChair(chair, 0f), "SelfSitOnChairCommand", null, chair, 0f));
        // Posted keeps the messages of the whole test, so it is emptied before the next call;
        // otherwise the sit message would still be there when the grab message is checked.
        Posted.Clear();
        AssertPosts(new("stop grab", f => f.StopGrabObject(chair, 0f), "StopGrabObject", null, chair, 0f));
        Posted.Clear();
        AssertPosts(new("screen image", f => f.SetDefaultBigScreenImage(picture, 0f), "SetDefaultBigScreenImage", null, picture, 0f));
    }

    /// <summary>
    /// The label is the first part of every row and tells apart cases that post the same message,
    /// such as the six view mode rows.
    /// </summary>
    [Theory, MemberData(nameof(ActorActions))]
    public void ActorActionCommands(Post c) => AssertPosts(c);

    [Theory, MemberData(nameof(AdminAndMenu))]
    public void MainMenuCommands(Post c) => AssertPosts(c);

    /// <summary>
    /// Nearly all rows of this table post under CommitOrder. The two names given here belong to the
    /// exceptions, CancelDownloadOperate and SetDirectorModelEnable; a new row with yet another
    /// message name needs that name added to the list.
    /// </summary>
    [Theory, MemberData(nameof(SystemCommands))]
    public void SystemCommandOrders(Post c) => AssertPosts(c, "CancelAllDownload", "SetKeyboardCMDStatus");

    [Theory, MemberData(nameof(InputTeleportAndWeb))]
    public void InputWebAndFileCommands(Post c) => AssertPosts(c);

    /// <summary>
    /// A command with an on and an off form needs a row for each, because the two may differ in
    /// message name and not just in payload, as StartAutoWalk and StopAutoWalk do.
    /// </summary>
    [Theory, MemberData(nameof(Services))]
    public void ServiceAndDirectCommands(Post c) => AssertPosts(c);
}
