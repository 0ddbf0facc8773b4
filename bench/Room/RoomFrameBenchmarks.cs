/*
 * Measures both directions of the room's frame path on one prepared pose list. Setup builds the
 * list for the sending benchmark and, from the same list, a finished server frame for the
 * receiving one. Both inputs are reused by every invocation, so neither benchmark may change them.
 */
using BenchmarkDotNet.Attributes;
using Com.Message;
using NorvexVR.Client.Room;
using MessageHandler = NetSocket.MessageHandler;

namespace NorvexVR.Bench.Room;

/// <summary>
/// A 20-member <c>S_SYN_AVATARLIST</c> through the room frame pipes: encode + scramble + frame, and
/// unframe + unscramble + parse into its handler. Target: at most 2 µs per member frame each way;
/// sending allocates only the payload copy and the frame.
/// </summary>
[MemoryDiagnoser]
public class RoomFrameBenchmarks
{
    /// <summary>
    /// The goals below are set for the whole list: 20 members at 2 µs make the 40,000 ns limit, so
    /// changing this count means changing both limits.
    /// </summary>
    public const int Members = 20;

    private readonly RoomEncoder encoder = new();
    private S_SYN_AVATARLIST list = null!;
    private byte[] serverFrame = null!;

    [GlobalSetup]
    public void Setup()
    {
        list = new S_SYN_AVATARLIST();
        for (int i = 0; i < Members; i++)
            list.AvatarFrameJianList.Add(Member(i));
        byte[] payload = encoder.Encode(list);
        // Scrambles the array in place, so it must come after encoding and before the payload is
        // framed.
        RoomScrambler.Scramble(payload);
        serverFrame = RoomFrame.BuildServerFrame((int)MessageEnum.Types.MessageID.SSynAvatarlist, payload);
    }

    [Benchmark]

    [Goal("<= 2 us per member frame (40 us for the 20)", MaxNs = 40_000)]
    public byte[]? EncodeScrambleFrame() => encoder.EncodeFrame(list);

    [Benchmark]

    [Goal("<= 2 us per member frame (40 us for the 20)", MaxNs = 40_000)]
    public object? UnframeUnscrambleParse()
    {
        // Unscramble changes its array in place, so repeated runs depend on this payload being
        // separate from the shared serverFrame.
        byte[] payload = RoomFrame.ReadServerFrame(serverFrame, out int id);
        RoomScrambler.Unscramble(payload);
        // The id read from the frame goes along with the payload; returning the result keeps the
        // parse from being optimised away.
        return MessageHandler.Handler(payload, id);
    }

    /// <summary>
    /// Varies a few fields by index and keeps the rest constant: member 6 gets "avatar-02", Vr true
    /// and X = 3.
    /// </summary>
    private static pbAvatarFrameJian Member(int i) => new()
    {
        Id = "member-" + i,
        Aid = "avatar-0" + (i % 4),
        E = true,
        M = i,
        P = 2,
        Lp = -3,
        Rp = 4,
        L = 1,
        Vol = 60,
        Vr = i % 2 == 0,
        Wp = new pbVector3 { X = i * 0.5f, Y = 0, Z = -2.25f },
        Wr = new pbQuaternion { X = 0, Y = 0.7071f, Z = 0, W = 0.7071f },
        Ws = new pbVector3 { X = 1, Y = 1, Z = 1 },
        Cp = new pbPoseFrameJian
        {
            Hp = new pbVector3 { X = 0.1f, Y = 1.6f, Z = 0.05f },
            Hr = new pbQuaternion { X = 0.1f, Y = 0.2f, Z = 0, W = 0.97f },
            Hlp = new pbVector3 { X = -0.3f, Y = 1.1f, Z = 0.3f },
            Hlr = new pbQuaternion { X = 0, Y = 0, Z = 0.38f, W = 0.92f },
            Hrp = new pbVector3 { X = 0.3f, Y = 1.1f, Z = 0.3f },
            Hrr = new pbQuaternion { X = 0, Y = 0, Z = -0.38f, W = 0.92f },
        },
        Cl = "#FFFFFF",
        Expandjson = "{\"mic\":0.2}",
    };
}
