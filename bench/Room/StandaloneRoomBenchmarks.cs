using BenchmarkDotNet.Attributes;
using Com.Message;
using NorvexVR.Client.Room;

namespace NorvexVR.Bench.Room;

/// <summary>
/// The shared room logic at its busiest: one 50 ms tick of a 20-member room, every member's compact frame
/// collected and then batched (target below 10 µs), and the member snapshot built twice a second.
/// </summary>
[MemoryDiagnoser]
public class StandaloneRoomBenchmarks
{
    private const int Members = 20;
    private readonly StandaloneRoom room = new();
    private readonly pbAvatarFrameJian[] frames = new pbAvatarFrameJian[Members];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Members; i++)
        {
            string id = "member-" + i;
            room.NewAvatar("s" + i, new pbAvatarFrame { Id = id, Wsid = "s" + i, Scene = new pbSceneInfo { Scene = "hall" } });
            frames[i] = new pbAvatarFrameJian { Id = id, M = i, Wp = new pbVector3 { X = i } };
        }
        room.SaveData(new pbVRSaveRoomData { Key = "k", Value = "v" });
    }

    [Benchmark]

    [Goal("<= 10 us a tick", MaxNs = 10_000)]
    public S_SYN_AVATARLIST? CollectAndBatch()
    {
        foreach (pbAvatarFrameJian frame in frames)
            room.CollectFrame(frame);
        return room.TakeFrames();
    }

    [Benchmark]
    public S_SYN_CHECKAVATAR? MemberSnapshot() => room.MemberSnapshot();
}
