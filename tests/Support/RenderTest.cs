using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Support;

/// <summary>
/// Tests that open a real window (under Xvfb without a display), build a scene, draw a few frames and read the
/// saved screenshot. Mark them <see cref="RenderFactAttribute"/>: skipped, saying why, where no window can open.
/// </summary>
[Collection("Engine")]
public abstract class RenderTest(ITestOutputHelper output) : IDisposable
{
    protected const int Width = 320, Height = 240;
    protected readonly string Dir = Directory.CreateTempSubdirectory("nvx-render-").FullName;
    protected readonly ITestOutputHelper Output = output;
    static int shots;

    /// <summary>Runs <paramref name="body"/> inside a fresh window host on the GL thread.</summary>
    protected void WithHost(Action<RenderHost> body) => GlThread.Run(() =>
    {
        RenderHost.KeepWindowBetweenHosts = true;
        using var host = new RenderHost(new WindowOptions { Width = Width, Height = Height, Resizable = false, Title = "test" },
            EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Dir, "data")]));
        body(host);
    });

    /// <summary>Draws <paramref name="frames"/> frames and returns the last one as a picture.</summary>
    protected Picture Shot(RenderHost host, int frames = 2, string name = "shot")
    {
        for (int i = 1; i < frames; i++) host.RunFrame();
        var path = Path.Combine(Dir, name + ".png");
        ScreenCapture.CaptureScreenshot(path);
        host.RunFrame();
        Assert.True(File.Exists(path), "screenshot was not written");
        // Set NORVEXVR_TEST_SHOTS to a folder to keep the pictures for a look.
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"{GetType().Name}-{name}-{Interlocked.Increment(ref shots)}.png"), true);
        }
        return new Picture(File.ReadAllBytes(path));
    }

    protected static Camera AddCamera(Vector3 position, Vector3 lookAt, Color background)
    {
        var so = new SceneObject("Camera") { tag = "MainCamera" };
        so.transform.position = position;
        so.transform.LookAt(lookAt);
        var cam = so.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        return cam;
    }

    protected static SceneObject AddShape(PrimitiveType type, Vector3 position, Color color, bool lit = true)
    {
        var so = Primitives.Create(type);
        so.transform.position = position;
        so.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(lit ? Shader.Lit : Shader.Unlit)) { color = color };
        return so;
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
