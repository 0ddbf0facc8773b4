/*
 * Drives WebcamRecorder frame by frame on the headless host, with ffmpeg replaced by a runner that
 * only stores its argument list and the keyboard by a FakeInputSource. The constructor installs
 * these static overrides before a recorder exists, and Dispose clears them so that they do not
 * reach the next test. Recorder builds a configured object and steps one frame. The tests then
 * read its textures directly or send keys through Press and look at the capture state and at the
 * number of stored runs.
 */
using NorvexVR.Engine;
using NorvexVR.Platform;

namespace NorvexVR.Tests.Capture;

/// <summary>The webcam recorder headless: which camera it takes, and what P and Q ask of the capture.</summary>
public sealed class WebcamRecorderTests : EngineTest
{
    readonly List<IReadOnlyList<string>> runs = [];
    readonly FakeInputSource keys = new();

    public WebcamRecorderTests()
    {
        FfmpegCaptureCommand.ResetShared();
        // No process starts here, so the length of runs is the number of captures begun. The P and
        // Q test shows that a null result still leaves the capture running.
        FfmpegCommand.RunnerOverride = (args, _) => { runs.Add(args); return null; };
        Input.source = keys;
    }

    public override void Dispose()
    {
        Input.source = null;
        WebCamSource.DevicesOverride = null;
        FfmpegCommand.RunnerOverride = null;
        base.Dispose();
    }

    static void Cameras(params string[] names)
    {
        // The devices share one path and one set of options, so the name alone decides which is
        // chosen.
        WebCamSource.DevicesOverride = [.. names.Select(n => new WebCamSource(n, WebCamKind.Device, "/dev/null", ["-f", "v4l2"]))];
        WebCamTexture.Configure("device");
    }

    WebcamRecorder Recorder(SceneObject? show = null)
    {
        var so = new SceneObject("webcam");
        // The object stays inactive until both components have their settings. The single frame
        // after activation is enough for the callers to read the textures.
        so.SetActive(false);
        var capture = so.AddComponent<FfmpegCaptureCommand>();
        // With a start of its own the capture would run before P is pressed, which the key test
        // rules out.
        capture.ExecuteOnStart = false;
        capture.CaptureSources = [new CaptureSource { Type = SourceType.Video_RenderTexture, FrameRate = 30 }];
        capture.CaptureOptions = "-c:v libx264 -pix_fmt yuv420p";
        capture.CaptureOptionsPath = "webcam.mp4";
        var recorder = so.AddComponent<WebcamRecorder>();
        recorder.width = 320;
        recorder.height = 240;
        recorder.showImg = show;
        so.SetActive(true);
        Host.Step();
        return recorder;
    }

    /// <summary>
    /// The last column shows how far the search goes. With a match at the second of three names,
    /// "Other 4K" is never logged; without a match both names are logged and the first is taken.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Desk camera", "Room 4K camera", "Other 4K" }, "Room 4K camera", new[] { "Desk camera", "Room 4K camera" })]
    [InlineData(new[] { "Desk camera", "Room camera" }, "Desk camera", new[] { "Desk camera", "Room camera" })]
    public void TheFirstCameraNamed4KIsTakenElseTheFirst(string[] names, string chosen, string[] logged)
    {
        Cameras(names);
        using var log = new LogCapture();

        var recorder = Recorder();

        Assert.Equal(chosen, recorder.webcamTexture!.deviceName);
        // Only log lines that equal a camera name are compared, in order, so other messages do not
        // disturb the check.
        Assert.Equal(logged, log.Texts(LogType.Log).Where(names.Contains));
        Assert.Equal((320, 240, 24), (recorder.renderTexture!.width, recorder.renderTexture.height, recorder.renderTexture.depth));
        Assert.Same(recorder.renderTexture, recorder.ffmpegCommand!.CaptureSources[0].SourceRenderTexture);
        Assert.Equal(SourceType.Video_RenderTexture, recorder.ffmpegCommand.CaptureSources[0].Type);
    }

    [Fact]
    public void WithoutACameraTheTextureKeepsItsDefault()
    {
        WebCamTexture.Configure("none");
        var recorder = Recorder();
        Assert.Equal("", recorder.webcamTexture!.deviceName);
    }

    [Fact]
    public void TheDisplayShowsTheRenderTexture()
    {
        WebCamTexture.Configure("pattern");
        var screen = Primitives.Create(PrimitiveType.Quad);
        screen.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.Unlit));
        var recorder = Recorder(screen);
        Assert.Same(recorder.renderTexture, screen.GetComponent<Renderer>()!.material!.mainTexture);
    }

    /// <summary>
    /// One frame sees the key down and one sees it up, so a second Press of the same key counts as
    /// a new press.
    /// </summary>
    void Press(KeyCode key)
    {
        keys.Press(key);
        Host.Step();
        keys.Release(key);
        Host.Step();
    }

    [Fact]
    public void PStartsTheCameraAndOneCaptureAndQStopsOnlyTheCapture()
    {
        WebCamTexture.Configure("pattern");
        var recorder = Recorder();
        var capture = recorder.ffmpegCommand!;
        Host.Step(3);
        Assert.False(recorder.webcamTexture!.isPlaying);
        Assert.False(capture.IsRunning);

        Press(KeyCode.Q);
        Assert.False(capture.IsRunning);

        Press(KeyCode.P);
        Assert.True(recorder.webcamTexture.isPlaying);
        Assert.True(Host.StepUntil(() => runs.Count == 1, 30));
        Assert.True(capture.IsRunning);

        // P during a running capture must not start a second one. The five extra frames give a
        // late start time to show up in runs.
        Press(KeyCode.P);
        Host.Step(5);
        Assert.Single(runs);

        Press(KeyCode.Q);
        Assert.False(capture.IsRunning);
        Assert.True(recorder.webcamTexture.isPlaying);

        // The texture is kept in a local because the recorder is about to be destroyed, and the
        // destruction takes effect in the next frame.
        var cam = recorder.webcamTexture;
        EngineObject.Destroy(recorder.sceneObject);
        Host.Step();
        Assert.False(cam.isPlaying);
    }
}
