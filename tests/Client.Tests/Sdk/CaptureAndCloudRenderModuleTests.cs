using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Tests.CloudRender;
using NorvexVR.Tests.Support;
using QuenbySDK;

namespace NorvexVR.Tests.Sdk;

public sealed class CaptureAndCloudRenderModuleTests : SdkTest
{
    static readonly string[] CaptureListened = ["SDKFfmpegGetCapturePath", "SDKFfmpegGetCollectAudioPath", "SDKFfmpegStopCaptureRtmpSucceed"];

    static readonly string[] Outgoing =
    [
        "SDKFfmpegCaptureStart", "SDKFfmpegCaptureStop", "SDKFfmpegStartCollectAudio", "SDKFfmpegCollectAudioStop",
        "SDKFfmpegCaptureRtmpStart", "SDKFfmpegCaptureRtmpStop", nameof(CloudRenderMessageType.CloudRender_SetExitData),
        nameof(CloudRenderMessageType.CloudRender_SetOpenAgora), nameof(CloudRenderMessageType.CloudRender_SetOpenOrCloseJoystick),
        nameof(VrDispMessageType.InputFildClicked),
    ];

    public static TheoryData<string, Action<VEVuzezo>, string, object?, float> PlainRows() => new()
    {
        { "video stop", f => f.VideoCaptureStop(0.5f), "SDKFfmpegCaptureStop", "", 0.5f },
        { "audio start", f => f.CollectAudioStart("take.wav", 0f), "SDKFfmpegStartCollectAudio", "take.wav", 0f },
        { "audio start null", f => f.CollectAudioStart(null, 0f), "SDKFfmpegStartCollectAudio", null, 0f },
        { "audio stop", f => f.CollectAudioStop(1f), "SDKFfmpegCollectAudioStop", "", 1f },
        { "push stop", f => f.VideoCaptureRtmpStop(0f), "SDKFfmpegCaptureRtmpStop", "", 0f },
        { "exit data", f => f.SetCloudRenderExitData("{\"k\":1}", 0.25f), nameof(CloudRenderMessageType.CloudRender_SetExitData), "{\"k\":1}", 0.25f },
        { "microphone", f => f.SetCloudRenderOpenMicrophone(true, 0f), nameof(CloudRenderMessageType.CloudRender_SetOpenAgora), true, 0f },
        { "joystick off", f => f.SetCloudRenderOpenJoystick(false, 0f), nameof(CloudRenderMessageType.CloudRender_SetOpenOrCloseJoystick), false, 0f },
    };

    [Theory]
    [MemberData(nameof(PlainRows))]
    public void EveryCommandPostsItsMessageWithoutSender(string row, Action<VEVuzezo> call, string name, object? data, float delay)
    {
        Record(Outgoing);

        call(VEVuzezo.Instance);
        Host.Step(60);

        var posted = Assert.Single(Posted);
        Assert.Equal((name, null, delay), (posted.Name, posted.Sender, posted.Delay));
        Assert.Equal(data, posted.Data);
        _ = row;
    }

    [Fact]
    public void AFileStartCarriesNoPushAddressAndAPushStartNoFileName()
    {
        Record(Outgoing);
        var texture = new RenderTexture(64, 32, 24);

        VEVuzezo.Instance.VideoCaptureStart("take.mp4", 1280, 720, 30, texture, 0f);
        VEVuzezo.Instance.VideoCaptureRtmpStart("rtmp://127.0.0.1/live/s", 640, 360, 25, null, 0f);

        Assert.Equal(["SDKFfmpegCaptureStart", "SDKFfmpegCaptureRtmpStart"], Posted.Select(p => p.Name));
        var file = Assert.IsType<FfmpegCapture>(Posted[0].Data);
        Assert.Equal(("take.mp4", (string?)null, 1280, 720, 30), (file.saveVideoName, file.rtmpPath, file.videoWidth, file.videoHight, file.frameRate));
        Assert.Same(texture, file.SourceCameraTexture);
        var push = Assert.IsType<FfmpegCapture>(Posted[1].Data);
        Assert.Equal(((string?)null, "rtmp://127.0.0.1/live/s", 640, 360, 25), (push.saveVideoName, push.rtmpPath, push.videoWidth, push.videoHight, push.frameRate));
        Assert.Null(push.SourceCameraTexture);
        Assert.NotSame(file, push);
    }

    [Fact]
    public void BindingAFieldPostsItAsTheSender()
    {
        var field = new SceneObject("Field").AddComponent<InputField>();
        InputField? found = null;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.InputFildClicked), m => found = m.Sender as InputField, true);
        Record(Outgoing);

        VEVuzezo.Instance.BindInputToCloudRenderKeyboard(field, 0f);

        Assert.Same(field, found);
        Assert.Equal("", Assert.Single(Posted).Data);
    }

    [Fact]
    public void OffACloudRenderHostASentTextGoesNowhere()
    {
        using var log = new LogCapture();
        VEVuzezo.Instance.SendMessageToCloudRender("{\"a\":1}", 0f);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith(CloudRenderManager.SendLogPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void TheCaptureListenersRaiseThePathsAndTheEndOfAPush()
    {
        var f = VEVuzezo.Instance;
        var seen = new List<string?>();
        f.OnEventGetCapturePath += p => seen.Add("video " + (p ?? "null"));
        f.OnEventGetCollectAudioPath += p => seen.Add("audio " + (p ?? "null"));
        f.OnEventStopCaptureRtmpSucceed += () => seen.Add("push stopped");

        MessageDispatcher.Post("SDKFfmpegGetCapturePath", null, "/data/Capture/a.mp4", 0f);
        MessageDispatcher.Post("SDKFfmpegGetCapturePath", null, 12, 0f);
        MessageDispatcher.Post("SDKFfmpegGetCollectAudioPath", null, "/data/Capture/a.wav", 0f);
        MessageDispatcher.Post("SDKFfmpegGetCollectAudioPath", null, null, 0f);
        MessageDispatcher.Post("SDKFfmpegStopCaptureRtmpSucceed", null, "ignored", 0f);

        Assert.Equal(["video /data/Capture/a.mp4", "video null", "audio /data/Capture/a.wav", "audio null", "push stopped"], seen);
    }

    [Fact]
    public void AViewerMessageReachesScriptsWithItsIdAndText()
    {
        var seen = new List<(int, string?)>();
        VEVuzezo.Instance.OnEventHandleCloudRenderMsgInfo += (id, text) => seen.Add((id, text));
        using var log = new LogCapture();

        MessageDispatcher.Post("HandleCloudRenderMsgInfo", 35, "{\"messageId\":35,\"action\":\"x\"}", 0f);
        MessageDispatcher.Post("HandleCloudRenderMsgInfo", "35", "{}", 0f);
        MessageDispatcher.Post("HandleCloudRenderMsgInfo", 35L, "{}", 0f);
        MessageDispatcher.Post("HandleCloudRenderMsgInfo", 7, null, 0f);

        Assert.Equal([(35, "{\"messageId\":35,\"action\":\"x\"}")], seen);
        Assert.Equal(3, log.Texts(LogType.Exception).Count);
    }

    [Fact]
    public void ListenersStayUntilTheRequestsAreBalanced()
    {
        var capture = new QBCaptureSDK();
        var cloud = new QBCloudRender();
        capture.AddEventListener();
        capture.AddEventListener();
        cloud.AddEventListener();
        cloud.AddEventListener();
        capture.RemoveEventListener();
        cloud.RemoveEventListener();
        Assert.All(CaptureListened, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));
        Assert.Equal(1, MessageDispatcher.ListenerCount("HandleCloudRenderMsgInfo"));

        capture.RemoveEventListener();
        cloud.RemoveEventListener();
        Assert.All(CaptureListened, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));
        Assert.Equal(0, MessageDispatcher.ListenerCount("HandleCloudRenderMsgInfo"));
    }
}

public sealed class CloudRenderModuleOnAHostTests : CloudRenderTest
{
    public CloudRenderModuleOnAHostTests() => CreateManager();

    [Fact]
    public void ASentTextReachesTheViewerAtOnceAndUnchangedWhateverTheDelay()
    {
        using var log = new LogCapture();

        QBCloudRender.SendMessageToCloudRender("{\"messageId\": 50, \"x\":\"é\"}", 5f);

        Assert.Equal(["{\"messageId\": 50, \"x\":\"é\"}"], Sent);
        Assert.Contains("Clound Render SendMsg: {\"messageId\": 50, \"x\":\"é\"}", log.Texts(LogType.Log));
        Host.Step(10);
        Assert.Single(Sent);
    }
}
