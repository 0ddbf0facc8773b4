using BenchmarkDotNet.Attributes;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Avatars;

/// <summary>
/// The own compact frame: capture from the rig and build, against the room protocol's own conversion and
/// encode of the same frame (the baseline) in the same run. Target: capture + build adds at most 1× the
/// baseline's cost, and allocates nothing beyond the frame and its pose record.
/// </summary>
[MemoryDiagnoser]
public class OwnFrameBenchmarks
{
    readonly RoomEncoder encoder = new();
    HeadlessHost host = null!;
    SelfAvatarFrameData frames = null!;
    WsAvatarFrameJian built = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        things.mAvatarID = "member-1";
        things.aid = "avatar-01";
        things.MicEnabled = true;
        things.nowMicVol = 60;
        things.SelectorEnabled = true;
        var root = new SceneObject("VRROOT").transform;
        root.position = new Vector3(0.5f, 0f, -2.25f);
        root.rotation = Quaternion.Euler(0f, 90f, 0f);
        var trackfix = Child(root, "trackfix", new Vector3(0f, 0.05f, 0f));
        things.MainVRROOT = root;
        things.trackfix = trackfix;
        things.Maincamera = Child(trackfix, "Head", new Vector3(0.1f, 1.6f, 0.05f));
        things.LeftHand = Child(trackfix, "LeftHand", new Vector3(-0.3f, 1.1f, 0.3f));
        things.RightHand = Child(trackfix, "RightHand", new Vector3(0.3f, 1.1f, 0.3f));
        frames = new SelfAvatarFrameData(new OwnAvatarSources { LaserWidth = 1, NowPose = 2 });
        built = frames.GetCurrentAvatarFrameJian();
    }

    static Transform Child(Transform parent, string name, Vector3 at)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        t.localRotation = Quaternion.Euler(10f, 20f, 5f);
        return t;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public byte[] Encode() => encoder.Encode(RoomSender.BuildWsAvatar(built));

    [Benchmark]

    [Goal("capture + build <= 1 x the conversion and encode", MaxRatio = 1)]
    public WsAvatarFrameJian CaptureBuild() => frames.GetCurrentAvatarFrameJian();

    [Benchmark]
    public byte[] CaptureBuildEncode() => encoder.Encode(RoomSender.BuildWsAvatar(frames.GetCurrentAvatarFrameJian()));
}
