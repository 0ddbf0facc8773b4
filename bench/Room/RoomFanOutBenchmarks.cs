using BenchmarkDotNet.Attributes;
using NorvexVR.Tools.RoomLoad;

namespace NorvexVR.Bench.Room;

/// <summary>
/// Fan-out of the members' pose lists by the room server, measured by <c>tools/RoomLoad</c>: 500 members at 20 Hz
/// with client-sized frames for 10 s, members offering per-message deflate as the client does, the server pinned to
/// core 0 where taskset exists, one member in ten decoding and measuring what it receives (the others read it
/// undecoded, which loads the server the same). Goal: p99 delivery at most 60 ms and no frame lost; anchors: the same
/// run with plain sockets, with minimal frames, and with every member decoding. Also runnable directly:
/// <c>NorvexVR.Bench room-fanout [MEMBERS]</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class RoomFanOutBenchmarks
{
    /// <summary>Members of the goal's room.</summary>
    public const int Members = 500;

    [Benchmark]
    public string FanOut500At20Hz() => Report(Console.Out, Members);

    /// <summary>Runs the goal and its anchor and prints goal, figure, anchor and whether the goal was met.</summary>
    public static string Report(TextWriter output, int members)
    {
        int? core = File.Exists("/usr/bin/taskset") && Environment.ProcessorCount > 1 ? 0 : null;
        RoomLoadOptions Options(FrameKind frames, bool deflate = true, bool allDecode = false) => new()
        {
            Members = members, Hz = 20, Seconds = 10, Warmup = 3, Frames = frames, Deflate = deflate, ServerCore = core, P99Ms = 60, MaxLost = 0,
            Observers = allDecode ? null : Math.Max(1, members / 10),
        };
        RoomLoadOptions goal = Options(FrameKind.Client);
        RoomLoadResult figure = RoomLoadRun.Run(goal, TextWriter.Null);
        RoomLoadResult plain = RoomLoadRun.Run(Options(FrameKind.Client, deflate: false), TextWriter.Null);
        RoomLoadResult anchor = RoomLoadRun.Run(Options(FrameKind.Minimal), TextWriter.Null);
        RoomLoadResult decoding = RoomLoadRun.Run(Options(FrameKind.Client, allDecode: true), TextWriter.Null);
        string report = "room fan-out: goal p99 <= 60 ms, 0 lost (" + members + " members, 20 Hz, client frames, deflate" + (core != null ? ", server on core 0" : "") + ")\n"
            + "  figure: " + figure + "\n"
            + "  anchor: " + plain + "\n"
            + "  anchor: " + anchor + "\n"
            + "  anchor: " + decoding + "\n"
            + "  " + figure.Verdict(goal);
        output.WriteLine(report);
        return report;
    }
}
