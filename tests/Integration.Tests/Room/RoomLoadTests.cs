using NorvexVR.Tools.RoomLoad;

namespace NorvexVR.Tests.Room;

/// <summary>The load tool against a room server process it starts: every frame accounted for, targets judged, bad options refused.</summary>
public sealed class RoomLoadTests
{
    [Theory]
    [InlineData(FrameKind.Minimal)]
    [InlineData(FrameKind.Client)]
    public void A_short_run_delivers_every_frame_to_every_other_member(FrameKind frames)
    {
        var options = new RoomLoadOptions { Members = 6, Hz = 20, Seconds = 1, Warmup = 0.5, Frames = frames, P99Ms = 0, MaxLost = 0 };
        RoomLoadResult result = RoomLoadRun.Run(options, TextWriter.Null);
        Assert.Equal((0L, 0), (result.Lost, result.Closed));
        // About 20 frames of each member reach each of the 5 others.
        Assert.InRange(result.Deliveries, 6 * 5 * 15, 6 * 5 * 25);
        Assert.True(result.ServerPeakMiB > 0);
        // No delivery takes no time: a p99 target of 0 ms is missed, the loss target met.
        Assert.StartsWith("missed: p99", result.Verdict(options));
        Assert.DoesNotContain("lost", result.Verdict(options));
    }

    [Fact]
    public void Members_that_only_read_load_the_room_and_the_others_measure_every_frame()
    {
        var options = new RoomLoadOptions { Members = 12, Observers = 3, Hz = 20, Seconds = 1, Warmup = 0.5, Frames = FrameKind.Client, MaxLost = 0 };
        RoomLoadResult result = RoomLoadRun.Run(options, TextWriter.Null);
        Assert.Equal((3, 0L, 0), (result.Observers, result.Lost, result.Closed));
        // Every member's frames, the readers' too, reach each of the 3 observers.
        Assert.InRange(result.Deliveries, 3 * 11 * 15, 3 * 11 * 25);
        // The 9 readers took at least the pose lists an observer did.
        Assert.True(result.DrainedMessages >= 9 * (result.Lists / 3) * 9 / 10, $"{result.DrainedMessages} messages against {result.Lists} lists");
        Assert.Contains("measured at 3 of 12 members", result.ToString());
    }

    [Theory]
    [InlineData("--members 0", "--members takes a number")]
    [InlineData("--frames huge", "--frames takes minimal or client")]
    [InlineData("--server-core 0 --connect 127.0.0.1:1", "--server-core starts a server")]
    [InlineData("--bogus 1", "unknown argument '--bogus'")]
    [InlineData("--observers 0", "--observers takes a number")]
    [InlineData("--p99", "--p99 needs a value")]
    public void Bad_options_are_refused(string args, string message) =>
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => RoomLoadOptions.FromArgs(args.Split(' '))).Message);
}
