/*
 * Checks that a module's dispatcher listeners follow a count of requests rather than single calls.
 * Sets pairs a module type name with the messages it listens to, and the theory builds a fresh
 * module by reflection and watches MessageDispatcher.ListenerCount for each name while it adds and
 * removes requests. The second test does the same from the outside, through the facade's own
 * QBSystemCommand and the script event it raises. Counts are absolute, so the theory needs a
 * dispatcher with no listener on these names at its start.
 */
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.SdkModules;

/// <summary>Each module adds its listener set as one block on the first request and removes it when the requests balance.</summary>
public sealed class ListenerSetTests : ModuleTest
{
    /// <summary>
    /// These 40 names are the 32 button and headset messages of the Buttons table in
    /// ListenerTableTests, six axis messages, the laser status and the keyboard change. A name
    /// added to one table usually needs its row in the other.
    /// </summary>
    static readonly string[] VrNames =
    [
        "VRCommitButtonClick", "VRRaw_LeftTrigger", "VR_LeftTriggerDown", "VRRaw_RightTrigger", "VR_RightTriggerDown",
        "VRRaw_Start_ButtonClick", "VRRaw_X_ButtonClick", "VRRaw_X_ButtonDown", "VRRaw_Y_ButtonClick", "VRRaw_Y_ButtonDown",
        "VRRaw_A_ButtonUp", "VRRaw_A_ButtonDown", "VRRaw_B_ButtonClick", "VRRaw_B_ButtonDown", "VR_Right_StickClick",
        "VR_Left_StickClick", "VR_Left_GrabUp", "VR_Left_GrabDown", "VR_Right_GrabUp", "VR_Right_GrabDown", "VR_LLeft", "VR_LRight",
        "VR_LUp", "VR_LDown", "VR_LRelease", "VR_RLeft", "VR_RRight", "VR_RUp", "VR_RDown", "VR_RRelease", "VR_LefStickAxis",
        "VR_RightStickAxis", "VR_LeftTriggerAxis", "VR_RightTriggerAxis", "VR_LeftGrabAxis", "VR_RightGrabAxis", "HMDMounted",
        "HMDUnmounted", "SelectorPointerStatusChange", "KeyboardChange",
    ];

    public static TheoryData<string, string[]> Sets => new()
    {
        { nameof(QBActorAction), ["SwitchPersionViewModeRev", "ActorDirectAction", "WebRtcAvatarJoinScene"] },
        { nameof(QBAdmin), ["Adminchanged", "SetAdmin"] },
        { nameof(QBLoginEvent), ["Logedin", "LoginFalse", "Logedout"] },
        { nameof(QBMainUIController), ["SettingButtonClick"] },
        { nameof(QBSystemCommand), ["KeyboardCMDStatus"] },
        { nameof(QBSystemExpand), ["SystemExpandEvent", "SDKExpandEvent"] },
        { nameof(QBVrEvent), VrNames },
        { nameof(QBTeleport), ["SelfPlaceTo", "TelePortToMesh", "VRTelePortToMesh", "AllPlaceTo", "TeleportTo", "TeleporterStatusChange",
            "VRPlaycePointEnter", "VRPlaycePointExit", "VRPlaycePort"] },
        { nameof(QBWebRequest), ["SteamWebRequestStreamData", "StreamWebRequestResult"] },
        { nameof(QBKodFile), ["KODGetOneVROrderString", "KODGetTxtString", "VRGetCacheProgress", "GetLocalCacheFile",
            "GetCheckFileAlreadyCached", "VRGetCacheToLoadProgress"] },
        { nameof(QBUnclassifiableController), ["ReceiverLoadAssetBundleObj", "TextTranslateResult", "TencentVoiceIdentifyResult",
            "TencentTextToVoiceResult", "LongVoiceIdentifyResult"] },
        { nameof(QBScreenShare), ["UserShareScreenExpandEvent", "UserShareScreenImageComplete", "ScreenShareTextureSizeChange",
            "StopSelfShareByOutSide", "ResponseCameraFaceType"] },
        { nameof(QBWebRtc), ["GameScreenPanelCanvasMask1", "GameScreenPanelCanvasMask2", "WebRtcHideAudioChangePanelResult"] },
        { nameof(QBWebViewController), ["NoticeWebViewShow", "NoticeWebViewClosed", "CloseWebviewByHand", "WebInputfieldClicked"] },
    };

    [Theory, MemberData(nameof(Sets))]
    public void TheSetStaysUntilTheRequestsBalance(string module, string[] names)
    {
        // A name listed twice would be checked twice and hide a missing one, so the row must hold
        // distinct names.
        Assert.Equal(names.Length, names.Distinct().Count());
        // The type is looked up in the facade's assembly by its text name, so it needs the
        // QuenbySDK namespace and a public constructor without parameters. Going through typeof
        // leaves VEVuzezo.Instance untouched here.
        var m = (SDKMessageBase)Activator.CreateInstance(typeof(VEVuzezo).Assembly.GetType("QuenbySDK." + module)!)!;
        Assert.All(names, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));

        m.AddEventListener();
        m.AddEventListener();
        m.RemoveEventListener();
        // Two adds and one remove leave one request open, and the count per name is 1, not 2: the
        // second add registers nothing more.
        Assert.All(names, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));

        m.RemoveEventListener();
        Assert.All(names, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));
        // A remove with no open request must not push the count below zero. If it went to -1, the
        // next add would only bring it back to 0 and the listeners would stay away.
        m.RemoveEventListener();
        m.AddEventListener();
        Assert.All(names, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));
        m.RemoveEventListener();
    }

    [Fact]
    public void TheDirectorKeyboardEventFollowsTheListenerCount()
    {
        var f = VEVuzezo.Instance;
        var module = f.Modules.OfType<QBSystemCommand>().Single();
        int raised = 0;
        f.OnEventCameraDirectorMode += _ => raised++;

        // The facade's module already holds one request, so a single remove silences it and the
        // post below raises nothing.
        module.RemoveEventListener();
        MessageDispatcher.Post("KeyboardCMDStatus", null, true, 0f);
        Assert.Equal(0, raised);

        module.AddEventListener();
        MessageDispatcher.Post("KeyboardCMDStatus", null, true, 0f);
        Assert.Equal(1, raised);
    }
}
