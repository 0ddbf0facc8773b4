/*
 * Records the built-in test pattern through WebcamRecorder and a real ffmpeg process, then checks
 * the file from outside. The first half runs inside the host: it builds the recorder, presses P,
 * runs frames for a while, presses Q and waits for ffmpeg to exit. The second half runs after the
 * host has returned: ffprobe reports codec, size and frame count, and ffmpeg decodes one picture
 * whose pixels are compared with the pattern's colours.
 */
using System.Globalization;
using NorvexVR.Engine;
using NorvexVR.Platform;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Capture;

/// <summary>The webcam recorder with a window and real ffmpeg: P, a wait and Q give a file holding the test pattern upright.</summary>
public sealed class WebcamRecordingTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// The recorder's size, the probe check and the pixel offsets below rest on these two values.
    /// </summary>
    const int W = 320, H = 240;

    [RenderToolFact("ffmpeg", "ffprobe")]
    public void PAndQRecordTheTestPattern()
    {
        string? file = null;
        WithHost(host =>
        {
            FfmpegCaptureCommand.ResetShared();
            WebCamTexture.Configure("pattern");
            var keys = new FakeInputSource();
            Input.source = keys;
            try
            {
                var so = new SceneObject("webcam");
                so.SetActive(false);
                var capture = so.AddComponent<FfmpegCaptureCommand>();
                capture.ExecuteOnStart = false;
                capture.CaptureSources = [new CaptureSource { Type = SourceType.Video_RenderTexture, FrameRate = 30 }];
                capture.CaptureOptions = "-c:v libx264 -preset ultrafast -pix_fmt yuv420p";
                capture.CaptureOptionsPath = "webcam.mp4";
                var recorder = so.AddComponent<WebcamRecorder>();
                recorder.width = W;
                recorder.height = H;
                so.SetActive(true);
                host.RunFrame();

                keys.Press(KeyCode.P);
                host.RunFrame();
                keys.Release(KeyCode.P);
                // The wait is in real time: 2.5 seconds at 30 frames a second is about 75 frames,
                // well inside the 30 to 120 accepted below.
                var until = DateTime.UtcNow.AddSeconds(2.5);
                while (DateTime.UtcNow < until)
                {
                    host.RunFrame();
                    Thread.Sleep(5);
                }
                // The run is fetched while the capture is going, because its exit is awaited after
                // Q has already ended the capture.
                var run = capture.Run;
                Assert.True(capture.IsRunning, capture.LastError ?? "the capture is not running");
                Assert.NotNull(run);

                keys.Press(KeyCode.Q);
                host.RunFrame();
                keys.Release(KeyCode.Q);
                host.RunFrame();
                Assert.False(capture.IsRunning);
                // IsRunning turns false before the process is done. An mp4 is readable only once
                // ffmpeg has written its index at the end, so the file must not be probed earlier.
                Assert.True(run!.Exited.Wait(TimeSpan.FromSeconds(20)), "ffmpeg did not end");
                file = Path.Combine(FfmpegCommand.CaptureFolder, "webcam.mp4");
                EngineObject.DestroyImmediate(so);
            }
            finally
            {
                Input.source = null;
            }
        });

        Assert.True(File.Exists(file), "no file was written");
        // The answer is one comma-separated line such as "h264,320,240,75". The frames are counted
        // by decoding, not taken from the header.
        var probe = System.Text.Encoding.UTF8.GetString(ToolPrograms.Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-count_frames",
            "-show_entries", "stream=codec_name,width,height,nb_read_frames", "-of", "csv=p=0", file!)).Trim();
        Output.WriteLine(probe);
        var fields = probe.Split(',');
        Assert.Equal(("h264", W, H), (fields[0], int.Parse(fields[1], CultureInfo.InvariantCulture), int.Parse(fields[2], CultureInfo.InvariantCulture)));
        Assert.InRange(int.Parse(fields[3], CultureInfo.InvariantCulture), 30, 120);

        // one picture from the middle, rows from the top
        var rgb = ToolPrograms.Run("ffmpeg", "-v", "error", "-ss", "1", "-i", file!, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");
        Assert.Equal(W * H * 3, rgb.Length);
        (int R, int G, int B) At(int x, int yFromTop)
        {
            // Three bytes a pixel, row after row: x 20, y 40 gives (40 * 320 + 20) * 3 = 38460.
            int i = (yFromTop * W + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
        for (int b = 0; b < 8; b++)
        {
            var want = WebCamTexture.PatternBars[b];
            // A bar is 40 pixels wide and is sampled at its centre, so bar 3 is read at x 140, y
            // 40. Looking for the bars near the top and the dark band at the bottom makes an
            // upside-down picture fail.
            var got = At(b * W / 8 + W / 16, H / 6);
            Output.WriteLine($"bar {b}: {got}");
            // H.264 and the yuv420p conversion change colours a little, hence a tolerance of 48
            // for a channel.
            Assert.True(Math.Abs(got.R - want.r) < 48 && Math.Abs(got.G - want.g) < 48 && Math.Abs(got.B - want.b) < 48, $"bar {b} is {got}, not {want}");
        }
        var band = At(4, H - 4);
        Assert.True(band.R < 80 && band.G < 80 && band.B < 80, $"the band at the bottom is {band}");
    }
}
