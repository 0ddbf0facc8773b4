using System.Diagnostics;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.BigScreen;

/// <summary>The desktop program shows a picture named on the command line on the room's big screen and its mirror.</summary>
public class ScreenPictureTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 640, ShotHeight = 360;

    // The picture's green: full on the unlit screen, shaded on the lit mirror; nothing else in the room is so green.
    static bool Green((byte R, byte G, byte B) c) => c.G > 110 && c.R < 70 && c.B < 70;

    [RenderFact]
    public async Task The_standalone_room_shows_the_picture_on_the_screen_and_on_the_mirror()
    {
        string picture = Path.Combine(Dir, "green.png");
        File.WriteAllBytes(picture, PictureServer.Bytes(320, 180, "00dc00"));
        string shot = Path.Combine(Dir, "room.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--screen-picture", picture, "--enter", "first", "--frames", "240",
            "--screenshot", shot, "--width", ShotWidth.ToString(), "--height", ShotHeight.ToString(), "--data-dir", Path.Combine(Dir, "data"),
        })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        Task<string> log = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        if (!app.WaitForExit(60_000)) app.Kill();
        Output.WriteLine(await log);
        Assert.Equal(0, app.ExitCode);
        KeepShot(shot, "room");

        var pic = new Picture(File.ReadAllBytes(shot));
        // The screen stands in the middle of the far wall (partly behind the own avatar), the mirror to its right.
        int split = ShotWidth * 62 / 100;
        int onScreen = pic.Count(Green, ShotWidth / 4, 0, split, ShotHeight / 2);
        int onMirror = pic.Count(Green, split, 0, ShotWidth, ShotHeight / 2);
        Output.WriteLine($"green on the screen {onScreen}, on the mirror {onMirror}");
        Assert.True(onScreen > 1500, $"the screen shows no picture ({onScreen} pixels)");
        Assert.True(onMirror > 400, $"the mirror shows no picture ({onMirror} pixels)");
    }

    static void KeepShot(string path, string name)
    {
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        File.Copy(path, Path.Combine(keep, $"{nameof(ScreenPictureTests)}-{name}.png"), true);
    }
}
