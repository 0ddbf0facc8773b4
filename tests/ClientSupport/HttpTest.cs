using System.Diagnostics;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Tests.Support;

/// <summary>A headless engine plus the loopback server; steps frames while real transfers move on.</summary>
public abstract class HttpTest(LoopbackHttpServer server) : CoreStateTest, IClassFixture<LoopbackHttpServer>
{
    protected readonly LoopbackHttpServer Server = server;
    protected readonly List<string> Messages = [];

    protected string Url(string path) => Server.BaseUrl + path;

    protected string DlDir => Directory.CreateDirectory(Path.Combine(DataDir, "dl")).FullName;

    protected string DataPath(string name) => Path.Combine(DlDir, name);

    /// <summary>Steps frames until the condition holds; while a transfer runs, each frame waits for it to move.</summary>
    protected bool Pump(Func<bool> condition, double wallSeconds = 20) => TransferPump.Until(Host, condition, wallSeconds);

    protected void ListenForBadWifi() =>
        MessageDispatcher.AddListener(WebRequest.BadWifiMessage, m => Messages.Add(m.Type), immediate: true);

    /// <summary>Everything in the download folder, partial files included.</summary>
    protected string[] DownloadFiles() => Directory.GetFiles(DlDir);

    /// <summary>Waits (wall time, bounded) for the transfers' workers to finish their clean-up.</summary>
    protected static void SettleTransfers() => SpinWait.SpinUntil(() => HttpTransfer.Running == 0, 5000);

    public override void Dispose()
    {
        if (WebRequest.requestgameobject is { } root) EngineObject.DestroyImmediate(root);
        WebRequest.requestgameobject = null;
        LocalFileCache.ResetSettings();
        base.Dispose();
    }
}
