/*
 * Runs the whole program through its Main on the GL thread, once with a window and twice headless,
 * and checks exit codes and the saved picture.
 */
using NorvexVR.App;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

public class AppWindowTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderFact]
    public void Frames_and_screenshot_write_the_start_scene()
    {
        var path = Path.Combine(Dir, "out.png");
        int code = -1;
        GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
        GlThread.Run(() => code = Program.Main(["--frames", "5", "--screenshot", path, "--width", "400", "--height", "300", "--data-dir", Path.Combine(Dir, "data")]));
        Assert.Equal(0, code);
        var pic = new Picture(File.ReadAllBytes(path));
        Assert.Equal((400, 300), (pic.Width, pic.Height));
        // Looks for clearly blue pixels: (40, 90, 200) counts, as 200 exceeds 150, 40 + 60 and 90
        // + 20, while grey or white never does.
        Assert.True(pic.Count(c => c.B > 150 && c.B > c.R + 60 && c.B > c.G + 20) > 500, "the start scene's cube is missing");
        // The label is searched for only in the top 60 rows.
        Assert.True(pic.Count(Picture.White, 0, 0, 400, 60) > 50, "the start scene's label is missing");
    }

    [Fact]
    public void Headless_runs_without_a_window_and_refuses_screenshots()
    {
        int code = -1;
        GlThread.Run(() => code = Program.Main(["--headless", "--frames", "3", "--data-dir", Path.Combine(Dir, "data")]));
        Assert.Equal(0, code);
        // No frame count is needed, because the two options together are refused with exit code 2.
        GlThread.Run(() => code = Program.Main(["--headless", "--screenshot", Path.Combine(Dir, "x.png")]));
        Assert.Equal(2, code);
        Assert.False(File.Exists(Path.Combine(Dir, "x.png")));
    }
}
