using NorvexVR.Engine;

namespace NorvexVR.Tests.Support;

/// <summary>A fresh headless engine per test, with its own data folder.</summary>
[Collection("Engine")]
public abstract class EngineTest : IDisposable
{
    protected readonly string DataDir = Directory.CreateTempSubdirectory("nvx-test-").FullName;
    protected HeadlessHost Host;

    protected EngineTest(float frameTime = 0.1f)
    {
        Host = new HeadlessHost(frameTime, Options());
    }

    protected EngineOptions Options() => EngineOptions.FromCommandLine(["--data-dir", DataDir]);

    /// <summary>Shuts the host down and starts a new one on the same data folder.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(Host.FrameTime, Options());
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
