using System.Diagnostics;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;
using QuenbySDK;

namespace NorvexVR.Tests.Support;

/// <summary>A headless engine with an open file cache in its own data folder, and the loopback file server.</summary>
public abstract class CacheTest : CoreStateTest, IClassFixture<CacheHttpServer>
{
    protected readonly CacheHttpServer Server;
    protected readonly List<(string Text, InfoColor Color, float Seconds)> Infos = [];
    readonly Action<string, InfoColor, float> showInfo;

    protected CacheTest(CacheHttpServer server, bool open = true)
    {
        Server = server;
        showInfo = LocalFileCache.ShowInfo;
        LocalFileCache.ShowInfo = (t, c, s) => Infos.Add((t, c, s));
        LocalFileCache.InstanceNumber = () => null;
        if (open) LocalFileCache.Open();
    }

    /// <summary>A URL of a file no other test asks for.</summary>
    protected string NewFile(int size = 1000, int version = 1, string query = "") =>
        $"{Server.BaseUrl}/file/{Guid.NewGuid():N}.bin?size={size}&v={version}{query}";

    protected static string PathOf(string url) => new Uri(url).AbsolutePath;

    /// <summary>Steps frames until the condition holds; while a transfer runs, each frame waits for it to move.</summary>
    protected bool Pump(Func<bool> condition, double wallSeconds = 20) => TransferPump.Until(Host, condition, wallSeconds);

    protected static void SettleTransfers() => SpinWait.SpinUntil(() => HttpTransfer.Running == 0, 5000);

    /// <summary>Every file below the data folder, relative to it.</summary>
    protected string[] AllFiles() =>
        Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(DataDir, f)).Order().ToArray();

    public override void Dispose()
    {
        SettleTransfers();
        LocalFileCache.Close();
        LocalFileCache.ShowInfo = showInfo;
        LocalFileCache.InstanceNumber = LocalFileCache.PublishedInstanceNumber;
        LocalFileCache.ResetSettings();
        LocalCacheFileResponder.Uninstall();
        VEVuzezo.Instance.CachedFileCallBackDic.Clear();
        VRLoadAssetsData.CachedFileDic.Clear();
        if (WebRequest.requestgameobject is { } root) EngineObject.DestroyImmediate(root);
        WebRequest.requestgameobject = null;
        base.Dispose();
    }
}
