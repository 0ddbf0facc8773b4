using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Video;

/// <summary>The engine's cameras: the source setting, the synthetic pattern, and a camera read through the decoder.</summary>
public sealed class WebCamTextureTests : EngineTest
{
    void UseSource(string source)
    {
        Host.Dispose();
        Host = new HeadlessHost(0.1f, EngineOptions.FromCommandLine(["--data-dir", DataDir, "--camera", source]));
    }

    public override void Dispose()
    {
        WebCamSource.DevicesOverride = null;
        base.Dispose();
    }

    [Fact]
    public void TheSettingChoosesTheCameras()
    {
        using var log = new LogCapture();
        UseSource("pattern");
        Assert.Equal(["Test pattern"], WebCamTexture.devices.Select(d => d.name));
        Assert.Contains("Camera: stand-in device, the test pattern", log.Texts(LogType.Log));

        UseSource("none");
        Assert.Empty(WebCamTexture.devices);

        WebCamSource.DevicesOverride = [];
        UseSource("device");
        Assert.Equal(["Test pattern"], WebCamTexture.devices.Select(d => d.name));
        Assert.Contains("Camera: no camera device; the test pattern stands in", log.Texts(LogType.Log));

        WebCamSource.DevicesOverride = [new("Desk 4K (/dev/video0)", WebCamKind.Device, "/dev/video0", ["-f", "v4l2"])];
        Restart();
        WebCamTexture.Configure("device");
        Assert.Equal(["Desk 4K (/dev/video0)"], WebCamTexture.devices.Select(d => d.name));
        WebCamTexture.Configure("pattern");
        Assert.Equal(["Test pattern"], WebCamTexture.devices.Select(d => d.name));
    }

    [Fact]
    public void TheOptionWinsOverTheConfiguration()
    {
        UseSource("none");
        WebCamTexture.Configure("pattern");
        Assert.Empty(WebCamTexture.devices);
    }

    [Fact]
    public void ThePatternIsUprightAndItsSquareMovesEachFrame()
    {
        UseSource("pattern");
        var cam = new WebCamTexture("", 320, 240, 10);
        Assert.False(cam.isPlaying);
        Host.Step();
        Assert.False(cam.didUpdateThisFrame);

        cam.Play();
        Host.Step();

        Assert.True(cam.isPlaying);
        Assert.True(cam.didUpdateThisFrame);
        Assert.Equal((320, 240), (cam.width, cam.height));
        var px = cam.GetPixels32();
        for (int b = 0; b < 8; b++) Assert.Equal(WebCamTexture.PatternBars[b], px[239 * 320 + b * 40 + 20]);
        Assert.Equal(WebCamTexture.PatternBand, px[319]);
        int first = SquareX(px);

        Host.Step();
        int second = SquareX(cam.GetPixels32());
        Assert.True(cam.didUpdateThisFrame);
        Assert.Equal(first + 320 / 120, second);

        cam.Pause();
        Host.Step(3);
        Assert.False(cam.didUpdateThisFrame);
        Assert.Equal(second, SquareX(cam.GetPixels32()));
        cam.Play();
        Host.Step();
        Assert.Equal(second + 320 / 120, SquareX(cam.GetPixels32()));

        cam.Stop();
        Host.Step();
        Assert.False(cam.isPlaying || cam.didUpdateThisFrame);
    }

    // The left edge of the square in the band's middle row.
    static int SquareX(Color32[] px)
    {
        int row = (240 / 3 - 240 / 6) / 2 + 240 / 12;
        for (int x = 0; x < 320; x++)
            if (px[row * 320 + x] == WebCamTexture.PatternSquare) return x;
        return -1;
    }

    [Fact]
    public void AV4l2CameraIsAskedForTheRequestedSizeAndRate()
    {
        var camera = new WebCamSource("Desk (/dev/video0)", WebCamKind.Device, "/dev/video0", ["-f", "v4l2"]);
        Assert.Equal(["-f", "v4l2", "-framerate", "25", "-video_size", "1920x1080"], new WebCamTexture("", 1920, 1080, 25).DeviceFormat(camera));
        Assert.Equal(["-f", "v4l2", "-framerate", "30", "-video_size", "640x480"], new WebCamTexture().DeviceFormat(camera));
        var generated = new WebCamSource("Generated", WebCamKind.Device, "testsrc2", ["-f", "lavfi"]);
        Assert.Equal(["-f", "lavfi"], new WebCamTexture("", 1920, 1080, 25).DeviceFormat(generated));
    }

    [Fact]
    public void AnUnknownCameraDoesNotPlay()
    {
        UseSource("pattern");
        using var log = new LogCapture();
        var cam = new WebCamTexture("Nothing here");
        cam.Play();
        Host.Step();
        Assert.False(cam.isPlaying);
        Assert.Equal("There is no camera named Nothing here.", cam.error);
        Assert.Contains("WebCamTexture: There is no camera named Nothing here.", log.Texts(LogType.Error));

        UseSource("none");
        var none = new WebCamTexture();
        none.Play();
        Assert.Equal(("There is no camera.", false), (none.error, none.isPlaying));
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void ACameraIsReadThroughTheDecoderUpright()
    {
        // a generated input stands in for a V4L2 node: blue over red
        WebCamSource.DevicesOverride =
        [
            new("Generated camera", WebCamKind.Device, "color=c=red:s=160x120:r=30,drawbox=x=0:y=0:w=160:h=60:color=blue:t=fill", ["-f", "lavfi"]),
        ];
        UseSource("device");
        Assert.Equal(["Generated camera"], WebCamTexture.devices.Select(d => d.name));
        var cam = new WebCamTexture("Generated camera");
        cam.Play();

        var until = DateTime.UtcNow.AddSeconds(20);
        while (!cam.didUpdateThisFrame)
        {
            Assert.True(DateTime.UtcNow < until, "no picture came");
            Assert.True(cam.isPlaying, cam.error);
            Thread.Sleep(10);
            Host.Step();
        }

        Assert.Equal((160, 120), (cam.width, cam.height));
        var top = cam.GetPixel(80, 110);
        var bottom = cam.GetPixel(80, 10);
        Assert.True(top.b > 0.8f && top.r < 0.2f, $"top {top}");
        Assert.True(bottom.r > 0.8f && bottom.b < 0.2f, $"bottom {bottom}");
        cam.Stop();
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void ACameraThatCannotBeOpenedFailsWithItsReason()
    {
        WebCamSource.DevicesOverride = [new("Broken camera", WebCamKind.Device, "nosuchsource=1", ["-f", "lavfi"])];
        UseSource("device");
        using var log = new LogCapture();
        var cam = new WebCamTexture();
        cam.Play();

        var until = DateTime.UtcNow.AddSeconds(20);
        while (cam.isPlaying)
        {
            Assert.True(DateTime.UtcNow < until, "the camera did not fail");
            Thread.Sleep(10);
            Host.Step();
        }

        Assert.NotNull(cam.error);
        Assert.Contains(log.Texts(LogType.Error), t => t.StartsWith("WebCamTexture: Broken camera: ", StringComparison.Ordinal));
    }
}
