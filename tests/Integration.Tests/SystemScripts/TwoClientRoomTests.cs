using System.Diagnostics;
using System.Net;
using NorvexVR.Tests.Rendering;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>Two desktop programs join one room on the loopback room server and each sees the other.</summary>
public class TwoClientRoomTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 480, ShotHeight = 300;

    Process StartClient(int port, string name)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "NorvexVR.App.dll"), "--room-server", "127.0.0.2:" + port, "--enter", "first",
            "--name", name, "--frames", "420", "--screenshot", Path.Combine(Dir, name + ".png"),
            "--width", ShotWidth.ToString(), "--height", ShotHeight.ToString(), "--data-dir", Path.Combine(Dir, name),
        })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    // The members' placeholder figures are a cool grey; the room's walls, floor and table are neutral or warm.
    static int FigurePixels(Picture pic) =>
        pic.Count(c => c.B >= c.R + 6 && c.B >= c.G + 6, ShotWidth * 2 / 5, ShotHeight / 4, ShotWidth * 3 / 5, ShotHeight * 3 / 5);

    [Fact]
    public async Task Two_clients_in_one_room_list_each_other_and_see_each_others_figure()
    {
        if (!CanRender()) return;
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();

        using Process ann = StartClient(server.Port, "Ann");
        using Process bob = StartClient(server.Port, "Bob");
        // the log goes to standard error
        Task<string> annOut = ann.StandardError.ReadToEndAsync();
        Task<string> bobOut = bob.StandardError.ReadToEndAsync();
        _ = ann.StandardOutput.ReadToEndAsync();
        _ = bob.StandardOutput.ReadToEndAsync();
        bool ended = ann.WaitForExit(60_000) & bob.WaitForExit(60_000);
        if (!ended)
        {
            if (!ann.HasExited) ann.Kill();
            if (!bob.HasExited) bob.Kill();
        }
        Assert.True(ended, "a client did not end in time");
        string annLog = await annOut, bobLog = await bobOut;
        Output.WriteLine(annLog);
        Output.WriteLine(bobLog);
        Assert.Equal(0, ann.ExitCode);
        Assert.Equal(0, bob.ExitCode);

        string room = "HotFix_Project: in the room 127.0.0.2:" + server.Port + "/1";
        Assert.Contains(room, annLog);
        Assert.Contains(room, bobLog);
        // each member list holds both, the own name first
        Assert.Contains("HotFix_Project: members Ann, Bob", annLog);
        Assert.Contains("HotFix_Project: members Bob, Ann", bobLog);
        // the second to arrive stands across the room, facing the first
        Assert.True(annLog.Contains("placed on spot 1") ^ bobLog.Contains("placed on spot 1"), "exactly one client moves to the second spot");

        // each sees the other's figure in the middle of its view
        int annSees = FigurePixels(new Picture(File.ReadAllBytes(Path.Combine(Dir, "Ann.png"))));
        int bobSees = FigurePixels(new Picture(File.ReadAllBytes(Path.Combine(Dir, "Bob.png"))));
        Assert.True(annSees > 300, $"Ann sees no figure ({annSees} pixels)");
        Assert.True(bobSees > 300, $"Bob sees no figure ({bobSees} pixels)");
    }
}
