using BenchmarkDotNet.Attributes;
using Com.Message;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Room;

/// <summary>
/// The most frequent room traffic: the own compact frame converted and sent (convert, build, encode, scramble,
/// frame; target below 3 µs, allocating only the wire objects, the payload and the frame), and a member's
/// received compact frame converted back (allocating only the records returned).
/// </summary>
[MemoryDiagnoser]
public class PoseConvertBenchmarks
{
    private readonly RoomEncoder encoder = new();
    private WsAvatarFrameJian own = null!;
    private pbAvatarFrameJian received = null!;

    [GlobalSetup]
    public void Setup()
    {
        own = new WsAvatarFrameJian
        {
            id = "member-1",
            aid = "avatar-01",
            e = true,
            m = 1,
            p = 2,
            lp = -3,
            rp = 4,
            l = 1,
            vol = 60,
            vr = true,
            wp = new Vector3(0.5f, 0, -2.25f),
            wr = new Quaternion(0, 0.7071f, 0, 0.7071f),
            ws = Vector3.one,
            cp = new PoseFrameJian
            {
                hp = new Vector3(0.1f, 1.6f, 0.05f),
                hr = new Quaternion(0.1f, 0.2f, 0, 0.97f),
                hlp = new Vector3(-0.3f, 1.1f, 0.3f),
                hlr = new Quaternion(0, 0, 0.38f, 0.92f),
                hrp = new Vector3(0.3f, 1.1f, 0.3f),
                hrr = new Quaternion(0, 0, -0.38f, 0.92f),
            },
            cl = "#FFFFFF",
            expandjson = "{\"mic\":0.2}",
        };
        received = MessageHelper.ToAvatarFrameJian(own);
    }

    [Benchmark]
    public pbAvatarFrameJian ToWire() => MessageHelper.ToAvatarFrameJian(own);

    [Benchmark]
    public WsAvatarFrameJian ToTwin() => MessageHelper.ToWsAvatarFrameJian(received);

    [Benchmark]

    [Goal("<= 3 us", MaxNs = 3_000)]
    public byte[]? OwnPoseSend() => encoder.EncodeFrame(RoomSender.BuildWsAvatar(own));
}
