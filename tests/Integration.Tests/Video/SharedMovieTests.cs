using System.Diagnostics;
using System.Net;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Video;

/// <summary>Two desktop programs in one room on the loopback room server: one presses play, both screens play.</summary>
public class SharedMovieTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 640, ShotHeight = 360;

    static bool Green((byte R, byte G, byte B) c) => c.G > 110 && c.R < 80 && c.B < 80;
    static bool Magenta((byte R, byte G, byte B) c) => c.R > 150 && c.B > 150 && c.G < 80;

    Process Start(int port, string name, string movieSwitch, string movie, int frames, int shot1, int shot2) =>
        RoomPrograms.Start(port, name, frames, ShotWidth, ShotHeight, Path.Combine(Dir, name), movieSwitch, movie,
            "--screenshot-at", shot1.ToString(), Path.Combine(Dir, name + "1.png"), "--screenshot-at", shot2.ToString(), Path.Combine(Dir, name + "2.png"));

    (int Green, int Magenta) Count(string file)
    {
        var pic = new Picture(File.ReadAllBytes(file));
        int x0 = ShotWidth / 5, x1 = ShotWidth * 4 / 5, y1 = ShotHeight * 2 / 3;
        return (pic.Count(Green, x0, 0, x1, y1), pic.Count(Magenta, x0, 0, x1, y1));
    }

    void KeepShots()
    {
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(Dir, "*.png")) File.Copy(f, Path.Combine(keep, $"{nameof(SharedMovieTests)}-{Path.GetFileName(f)}"), true);
    }

    [RenderFact]
    public async Task A_members_play_reaches_the_other_screen_which_never_pressed_it()
    {
        string movie = Path.Combine(Dir, "wipe.mp4");
        const string split = "lt(X,N*W/240)";
        ToolPrograms.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i",
            $"nullsrc=s=320x180:r=30:d=8,format=yuv444p,geq=lum='if({split},145,105)':cb='if({split},54,212)':cr='if({split},34,235)'",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", movie);
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();

        // Bob only loads the movie; once it is ready, Ann joins and presses play
        using var bob = Start(server.Port, "Bob", "--screen-movie-load", movie, 1500, 1300, 1420);
        var bobLog = new System.Text.StringBuilder();
        var bobReady = new TaskCompletionSource();
        bob.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (bobLog) bobLog.AppendLine(e.Data);
            if (e.Data.Contains("Screen movie: ready")) bobReady.TrySetResult();
        };
        bob.BeginErrorReadLine();
        _ = bob.StandardOutput.ReadToEndAsync();
        await bobReady.Task.WaitAsync(TimeSpan.FromSeconds(60));
        using var ann = Start(server.Port, "Ann", "--screen-movie", movie, 600, 450, 560);
        Task<string> annLog = ann.StandardError.ReadToEndAsync();
        _ = ann.StandardOutput.ReadToEndAsync();
        bool ended = ann.WaitForExit(120_000) & bob.WaitForExit(120_000);
        if (!ann.HasExited) ann.Kill(true);
        if (!bob.HasExited) bob.Kill(true);
        Output.WriteLine(await annLog);
        KeepShots();
        lock (bobLog) Output.WriteLine(bobLog.ToString());
        Assert.True(ended, "a client did not end in time");
        Assert.Equal(0, ann.ExitCode);
        Assert.Equal(0, bob.ExitCode);

        Assert.Contains("Screen movie: ready", await annLog);
        // Ann, second to arrive, stands across the room facing Bob; Bob faces the screen
        foreach (string who in new[] { "Bob" })
        {
            var first = Count(Path.Combine(Dir, who + "1.png"));
            var second = Count(Path.Combine(Dir, who + "2.png"));
            Output.WriteLine($"{who}: green/magenta {first} then {second}");
            Assert.True(first.Green + first.Magenta > 800 && second.Green + second.Magenta > 800, $"{who}'s screen shows no movie");
            Assert.True(Math.Abs(first.Green - second.Green) > 150, $"{who}'s movie does not move");
        }
    }
}
