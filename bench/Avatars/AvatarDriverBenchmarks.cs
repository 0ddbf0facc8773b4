using BenchmarkDotNet.Attributes;
using Com.Message;
using NorvexVR.Client.Room;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Avatars;

/// <summary>
/// Avatar drivers of a full room (100 members with placeholder figures, wired through the client shell): the intake of one received compact
/// frame through the manager to the driver's placed root, and the late visibility evaluation of all 100 drivers
/// in one frame with every member within 1 m (the worst case: all are evaluated every frame). The room's own
/// decode of a 20-member frame list, per member, is the reference. Targets: intake ≤ 5 µs and 0 B per frame;
/// evaluation ≤ 0.3 ms for the 100.
/// </summary>
[MemoryDiagnoser]
public class AvatarDriverBenchmarks
{
    const int Drivers = 100;
    const int Members = 20;

    HeadlessHost host = null!;
    AvatarManager manager = null!;
    readonly List<CustomAvatarDriver> drivers = [];
    WsAvatarFrameJian[] frames = null!;
    byte[] serverFrame = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        things.mAvatarID = "me";
        things.MainVRROOT = new SceneObject("VRROOT").transform;
        // Wired as the client shell wires the running client.
        var hub = new SceneObject("GameManager");
        ClientShell.WireAvatarParts(hub.AddComponent<AvatarBodyMgr>(), hub.AddComponent<AvatarActionController>());
        manager = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
        ClientShell.WireAvatars(manager);
        host.Step();
        manager.SetAvatarManagerTimer(1, 1_000_000);
        for (int i = 0; i < Drivers; i++)
        {
            // Members on a ring 0.5 to 1 m around the user.
            float angle = i * 0.0628f, r = 0.5f + 0.005f * i;
            manager.InitWsAvatar(new WsAvatarFrame
            {
                id = "member-" + i, aid = "avatar-0" + (i % 4), ae = true,
                wp = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), wr = Quaternion.identity, ws = Vector3.one,
            });
        }
        for (int i = 0; i < Drivers + 5; i++)
            host.Step();
        foreach (CustomAvatarDriver driver in manager.GetAllAvatarDrivers().Values)
        {
            driver.RecieveWsAvatar(Pose(driver.GetAvatarId()!, driver.transform.position));
            drivers.Add(driver);
        }
        for (int i = 0; i < 30; i++)
            host.Step();
        frames = drivers.Take(50).Select(d => Pose(d.GetAvatarId()!, d.transform.position + new Vector3(0.01f, 0f, 0f))).ToArray();

        var list = new S_SYN_AVATARLIST();
        for (int i = 0; i < Members; i++)
            list.AvatarFrameJianList.Add(MessageHelper.ToAvatarFrameJian(frames[i]));
        byte[] payload = new RoomEncoder().Encode(list);
        RoomScrambler.Scramble(payload);
        serverFrame = RoomFrame.BuildServerFrame((int)MessageEnum.Types.MessageID.SSynAvatarlist, payload);
    }

    static WsAvatarFrameJian Pose(string id, Vector3 at) => new()
    {
        id = id, aid = "avatar-01", m = 2, p = 2, vol = 60, wp = at, wr = Quaternion.Euler(0f, 30f, 0f), ws = Vector3.one,
        cp = new PoseFrameJian
        {
            hp = new Vector3(0.1f, 1.6f, 0.05f), hr = Quaternion.Euler(5f, 10f, 0f),
            hlp = new Vector3(-0.3f, 1.1f, 0.3f), hlr = Quaternion.identity,
            hrp = new Vector3(0.3f, 1.1f, 0.3f), hrr = Quaternion.identity,
        },
    };

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The room's unframe, unscramble, parse and conversion of a 20-member list, per member frame.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Members)]
    public int RoomDecodePerMember()
    {
        byte[] payload = RoomFrame.ReadServerFrame(serverFrame, out _);
        RoomScrambler.Unscramble(payload);
        S_SYN_AVATARLIST message = S_SYN_AVATARLIST.Parser.ParseFrom(payload);
        int n = 0;
        foreach (pbAvatarFrameJian wire in message.AvatarFrameJianList)
            n += MessageHelper.ToWsAvatarFrameJian(wire)!.vol;
        return n;
    }

    /// <summary>One received compact frame from the manager to the member's placed root, per frame.</summary>
    [Benchmark(OperationsPerInvoke = 50)]
    [Goal("intake <= 5 us per frame", MaxNs = 5_000)]
    [Goal("0 B per frame", MaxBytes = 0)]
    public void FrameIntake()
    {
        WsAvatarFrameJian[] f = frames;
        for (int i = 0; i < f.Length; i++)
            manager.RecieveWsAvatar(f[i]);
    }

    /// <summary>The visibility evaluation of all 100 drivers in one frame.</summary>
    [Benchmark]
    [Goal("<= 0.3 ms for the 100", MaxNs = 300_000)]
    public void LateEvaluation100()
    {
        foreach (CustomAvatarDriver driver in drivers)
            driver.SwitchState(driver.CalculateAvatarState(), false);
    }
}
