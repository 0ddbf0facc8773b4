using BenchmarkDotNet.Attributes;

namespace NorvexVR.Bench.Room;

/// <summary>
/// Fan-out of <c>S_SYN_AVATARLIST</c> for 50 members at 20 Hz on loopback, one 10-second soak per iteration.
/// Reported: the server's CPU per member (percent of one core) and the p99 latency, pose sent to pose received,
/// which includes waiting for the next 50 ms tick. Also runnable directly: <c>NorvexVR.Bench room-fanout</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class RoomFanOutBenchmarks
{
    [Benchmark]
    public RoomFanOutSoak.Result FanOut50At20Hz()
    {
        RoomFanOutSoak.Result result = RoomFanOutSoak.Run();
        Console.WriteLine(result);
        return result;
    }
}
