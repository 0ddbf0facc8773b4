/*
 * Makes small test movies with ffmpeg, runs the app as a separate process that saves screenshots
 * at given frames, and judges the saved pictures by counting or boxing coloured pixels. One test
 * compares two screenshots to prove that the big screen and its mirror move; the other measures
 * the width and height of a plain green movie on the screen. Both need the app to end by itself
 * with code 0 before the pictures are read. The pixel regions are fractions of the shot size and
 * depend on where the app places the viewer.
 */
using System.Diagnostics;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Video;

/// <summary>The desktop program plays a movie named on the command line on the room's big screen.</summary>
public class ScreenMovieTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 640, ShotHeight = 360;

    /// <summary>
    /// Green and Magenta leave a gap between their limits, so blended pixels at the wipe's edge
    /// count as neither.
    /// </summary>
    static bool Green((byte R, byte G, byte B) c) => c.G > 110 && c.R < 80 && c.B < 80;
    static bool Magenta((byte R, byte G, byte B) c) => c.R > 150 && c.B > 150 && c.G < 80;

    [RenderFact]
    public async Task Two_screenshots_show_the_movie_moving_on_the_big_screen()
    {
        // a green wipe over magenta: the green part grows frame by frame
        string movie = Path.Combine(Dir, "wipe.mp4");
        // The movie has 8 s × 30 = 240 frames, so the green part is N/240 of the width: at frame
        // 120 it covers 160 of the 320 columns.
        const string split = "lt(X,N*W/240)";
        // In YCbCr the triple 145, 54, 34 is green and 105, 212, 235 is magenta, each far inside
        // the limits of the colour tests.
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i",
            $"nullsrc=s=320x180:r=30:d=8,format=yuv444p,geq=lum='if({split},145,105)':cb='if({split},54,212)':cr='if({split},34,235)'",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", movie);
        string first = Path.Combine(Dir, "first.png"), second = Path.Combine(Dir, "second.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--screen-movie", movie, "--enter", "first", "--frames", "330",
            "--screenshot-at", "200", first, "--screenshot-at", "320", second,
            "--width", ShotWidth.ToString(), "--height", ShotHeight.ToString(), "--data-dir", Path.Combine(Dir, "data"),
        })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        // Both output pipes are read while the app runs; a full pipe would block the app and the
        // wait below would run out.
        Task<string> log = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        // A run over 90 s is killed with its child processes, which closes the pipe and lets the
        // log be read to its end.
        if (!app.WaitForExit(90_000)) app.Kill(true);
        Output.WriteLine(await log);
        Assert.Equal(0, app.ExitCode);

        var counts = new List<(int Green, int Magenta)>();
        foreach (var shot in new[] { first, second })
        {
            var pic = new Picture(File.ReadAllBytes(shot));
            // the screen stands in the middle of the far wall
            var region = (ShotWidth / 4, 0, ShotWidth * 62 / 100, ShotHeight / 2);
            // For a 640 × 360 shot the region is x 160 to 396 and y 0 to 180, which ends left of
            // the mirror's region.
            counts.Add((pic.Count(Green, region.Item1, region.Item2, region.Item3, region.Item4),
                pic.Count(Magenta, region.Item1, region.Item2, region.Item3, region.Item4)));
        }
        Output.WriteLine($"green/magenta pixels: first {counts[0]}, second {counts[1]}");
        Assert.All(counts, c => Assert.True(c.Green + c.Magenta > 1500, $"the screen shows no movie ({c})"));
        // The difference is taken without its sign, because a movie that starts over between the
        // shots can show less green in the second.
        Assert.True(Math.Abs(counts[0].Green - counts[1].Green) > 300, "the picture moved between the two screenshots");

        // the mirror screen to the right of the big screen follows the movie's frames
        var mirror = new List<(int Green, int Magenta)>();
        foreach (var shot in new[] { first, second })
        {
            var pic = new Picture(File.ReadAllBytes(shot));
            // Multiplying before dividing keeps the integer fractions from becoming 0; the box is
            // x 409 to 473 and y 90 to 136, 2944 pixels, of which more than 400 must show the
            // movie.
            var (x0, y0, x1, y1) = (ShotWidth * 64 / 100, ShotHeight / 4, ShotWidth * 74 / 100, ShotHeight * 38 / 100);
            mirror.Add((pic.Count(Green, x0, y0, x1, y1), pic.Count(Magenta, x0, y0, x1, y1)));
        }
        Output.WriteLine($"mirror green/magenta pixels: first {mirror[0]}, second {mirror[1]}");
        Assert.All(mirror, c => Assert.True(c.Green + c.Magenta > 400, $"the mirror shows no movie ({c})"));
        Assert.True(Math.Abs(mirror[0].Green - mirror[1].Green) > 100, "the mirror's picture did not move");
    }

    [RenderTheory]
    [InlineData(180, 180)]
    [InlineData(420, 180)]
    public async Task The_big_screen_takes_the_movie_s_shape(int width, int height)
    {
        string movie = Path.Combine(Dir, "plain.mp4");
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=0x00ff00:s={width}x{height}:r=30:d=6",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", movie);
        string shot = Path.Combine(Dir, "shape.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--screen-movie", movie, "--enter", "first", "--frames", "200",
            "--screenshot-at", "190", shot, "--width", ShotWidth.ToString(), "--height", ShotHeight.ToString(), "--data-dir", Path.Combine(Dir, "data"),
        })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        Task<string> log = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        if (!app.WaitForExit(90_000)) app.Kill(true);
        Output.WriteLine(await log);
        Assert.Equal(0, app.ExitCode);

        // the screen's green box, left of the mirror, above the floor
        var pic = new Picture(File.ReadAllBytes(shot));
        // The start values are an empty box: without a green pixel x1 stays below x0 and the check
        // after the loop fails.
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int y = 0; y < ShotHeight / 2; y++)
            for (int x = 0; x < ShotWidth * 62 / 100; x++)
                if (Green(pic[x, y])) (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
        Assert.True(x1 > x0 && y1 > y0, "the screen shows no movie");
        // Both ends of the box are inclusive, hence the + 1. The 420 × 180 movie has a ratio of
        // 2.33, so 2.05 to 2.61 passes; the square one passes from 0.88 to 1.12.
        double seen = (x1 - x0 + 1) / (double)(y1 - y0 + 1), made = width / (double)height;
        Output.WriteLine($"screen {x1 - x0 + 1} × {y1 - y0 + 1} pixels: {seen:F2} wide per high, the movie {made:F2}");
        Assert.InRange(seen, made * 0.88, made * 1.12);
    }
}
