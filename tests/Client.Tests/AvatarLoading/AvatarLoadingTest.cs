/*
 * Gives the avatar loading tests a shared set-up: a stepped host, the real model loader and pool,
 * and a download queue that only records requests unless a test sets Serve. The constructor
 * registers these in AvatarServices, and Dispose resets them. GlbFile and BundleFile write a model
 * file into the avatar cache folder and return its record. Create hands that record to a driver
 * and starts the load, after which Pump steps frames until a condition such as Bound holds.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;

namespace NorvexVR.Tests.AvatarLoading;

/// <summary>Download queue stand-in: records what it is asked and serves the file <see cref="Serve"/> names.</summary>
public sealed class FakeDownloads : IAvatarDownloads
{
    public readonly List<string?> Asked = [];
    /// <summary>
    /// When this is null or returns null, the request is only recorded and the driver is left as it
    /// is. A returned record is treated as a finished download.
    /// </summary>
    public Func<CustomAvatarDriver, LocalAvatar?>? Serve;

    public string? maleDefaultAvatarAid { get; set; } = "default-male";

    public string? femaleDefaultAvatarAid { get; set; } = "default-female";

    public void StartDownload(CustomAvatarDriver driver)
    {
        Asked.Add(driver.GetAvatarAid());
        // The whole download happens inside this call: the record is set first, then the driver
        // goes to ModelCreate, which needs it. A test can therefore look at Asked as soon as the
        // call that caused the request returns.
        if (Serve?.Invoke(driver) is { } record)
        {
            driver.SetLocalAvatarData(record);
            driver.SwitchState(AvatarStateType.ModelCreate, false);
        }
    }

    public void OnAvatarStateChange(string? aid, string? id, AvatarStateType oldState) { }

    public bool CheckAvatarCanDownLoad(string? aid) => true;

    public void SetDownloadDefaultConfig(bool loadansys, int retrycount, int downloadtimeout, string? maleaid, string? femaleaid) { }
}

/// <summary>A headless engine at 50 frames a second with the real loader and pool and a fake download queue.</summary>
public abstract class AvatarLoadingTest : CoreStateTest
{
    protected readonly AvatarModelLoaderMgr Loader = new();
    protected readonly AvatarModelPoolMgr Pool = new();
    protected readonly FakeDownloads Downloads = new();
    protected readonly string Folder;

    protected AvatarLoadingTest()
    {
        // Timing checks in the derived tests count on this step, for example 60 frames for 1.2
        // seconds of engine time.
        Host.FrameTime = 0.02f;
        // The own avatar is "me", while Driver makes ids that start with "member-", so the drivers
        // made here stand for other members.
        NewStaticThings().mAvatarID = "me";
        AvatarServices.Loader = Loader;
        AvatarServices.Pool = Pool;
        AvatarServices.Downloads = Downloads;
        Folder = LocalFileCache.AvatarDirectory;
        Directory.CreateDirectory(Folder);
        Host.Step();
    }

    /// <summary>
    /// Shared by the test instances in the process and raised atomically, so two calls to Uniq with
    /// the same name still give different ids, such as "preview-4" and "preview-5".
    /// </summary>
    static int serial;

    protected static string Uniq(string name) => name + "-" + Interlocked.Increment(ref serial);

    protected CustomAvatarDriver Driver(string aid, float distance = 5f, int sex = 1) => MemberDriver(Uniq("member"), aid, sex, distance);

    /// <summary>
    /// The file name comes from the id, so a second call with the same id overwrites the first
    /// file. Without bytes it writes a valid humanoid.
    /// </summary>
    protected LocalAvatar GlbFile(string id, byte[]? bytes = null)
    {
        string path = Path.Combine(Folder, id + ".glb");
        File.WriteAllBytes(path, bytes ?? TestModels.Humanoid());
        return new LocalAvatar { id = id, version = "1", glbkind = "2", localpath = path };
    }

    /// <summary>
    /// A model bundle: an unmarked model, the avatar (a full-body marker on its root naming an added head target,
    /// plus a component type that is not allowed) and another unmarked model after it.
    /// </summary>
    protected LocalAvatar BundleFile(string id, string marker = "CustomFullBodyAvatarMarker", byte[]? model = null)
    {
        // The three models in the bundle use the same bytes, so only the manifest's components
        // tell the avatar from the other two.
        byte[] glb = model ?? TestModels.Humanoid();
        string manifest = """
        {
          "format": "nvx-bundle/1", "name": "avatar", "blendShapeFrameWeight": 100,
          "assets": [
            { "name": "plain", "type": "model", "path": "models/plain.glb" },
            { "name": "avatar", "type": "model", "path": "models/avatar.glb",
              "addNodes": [ { "path": "HeadTarget", "parent": "", "pos": [0, 1.7, 0] } ],
              "components": [
                { "node": "", "type": "MARKER", "fields": { "headroot": "HeadTarget", "checkdistance": 12 } },
                { "node": "", "type": "System.IO.File", "fields": {} } ] },
            { "name": "after", "type": "model", "path": "models/after.glb" }
          ]
        }
        """.Replace("MARKER", marker);
        using var ms = new MemoryStream();
        // The archive has to be closed before ms is read, because the zip directory is written on
        // disposal; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in new[] { ("bundle.json", Encoding.UTF8.GetBytes(manifest)), ("models/plain.glb", glb), ("models/avatar.glb", glb), ("models/after.glb", glb) })
            {
                // Disposed at the end of each pass, as an archive in Create mode allows only one
                // entry to be open for writing at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }
        byte[] payload = ms.ToArray();
        // The file is the header followed directly by the zip. The header is computed from the
        // finished payload, so the payload must not change after this.
        var bytes = new byte[ContentBundleHeader.Size + payload.Length];
        ContentBundleHeader.ForPayload(payload).WriteTo(bytes);
        payload.CopyTo(bytes, ContentBundleHeader.Size);
        string path = Path.Combine(Folder, id + ".bundle");
        File.WriteAllBytes(path, bytes);
        return new LocalAvatar { id = id, version = "1", glbkind = "0", localpath = path };
    }

    /// <summary>
    /// The record goes in before the state changes, because entering ModelCreate may start the load
    /// within the same call.
    /// </summary>
    protected static void Create(CustomAvatarDriver d, LocalAvatar record)
    {
        d.SetLocalAvatarData(record);
        d.SwitchState(AvatarStateType.ModelCreate, false);
    }

    /// <summary>
    /// Both parts are needed: the driver has left ModelCreate, and its cached model exists and has
    /// not been destroyed.
    /// </summary>
    protected static bool Bound(CustomAvatarDriver d) =>
        d.GetCurrentStateType() != AvatarStateType.ModelCreate && EngineObject.IsAlive(d.GetAvatarModelCache());

    /// <summary>Steps frames (bounded by wall time) until the condition holds.</summary>
    protected bool Pump(Func<bool> condition, double wallSeconds = 20)
    {
        // Bounded by real time and not by frames, because file reading and import may run beside
        // the stepped engine clock. The short sleep leaves them room, and the condition is tried
        // once more after the deadline.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    public override void Dispose()
    {
        AvatarServices.Reset();
        base.Dispose();
    }
}
