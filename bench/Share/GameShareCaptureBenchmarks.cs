using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Share;

/// <summary>
/// A 1280 x 720 share camera rendered with a capture armed (the pass's copy into the share-size texture, its
/// raw readback and the hand-over to the pump) against the same camera rendered unarmed followed by a bare
/// raw readback of a texture of the same size. Needs a display (<c>xvfb-run -a</c> without one).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class GameShareCaptureBenchmarks
{
    RenderHost host = null!;
    Camera cam = null!;
    AgoraGameShareController pump = null!;
    RenderTexture bare = null!;
    readonly byte[] into = new byte[1280 * 720 * 4];

    [GlobalSetup]
    public void Setup()
    {
        host = new RenderHost(new WindowOptions { Width = 320, Height = 240, Resizable = false, Title = "bench" },
            EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-share")]));
        var so = new SceneObject("ShareCamera");
        cam = so.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(1280, 720, 24);
        cam.enabled = false;
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0f, 0f, 3f);
        pump = new SceneObject("Pump").AddComponent<AgoraGameShareController>();
        pump.m_Camera = cam;
        pump.maxWidthSize = 1280;
        pump.maxHeightSize = 720;
        pump.bRecordingVideo = true;
        bare = new RenderTexture(1280, 720, 24);
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pump.bRecordingVideo = false;
        CaptureCameraImagePassFeature.Uninstall();
        host.Dispose();
    }

    [Benchmark]
    [Goal("<= 1.5 x a render and a bare readback of the same size, 0 B after warm-up", MaxRatio = 1.5, Anchor = nameof(RenderThenBareReadback), MaxBytes = 0)]
    public void PipelineCapture()
    {
        pump.bStartCapture = CaptureProcessState.Start;
        cam.Render();
        if (pump.bStartCapture != CaptureProcessState.End) throw new InvalidOperationException("the capture did not complete");
    }

    /// <summary>The anchor: the camera unarmed, then the one raw readback of a 1280 x 720 texture.</summary>
    [Benchmark]
    public void RenderThenBareReadback()
    {
        pump.bStartCapture = CaptureProcessState.End;
        cam.Render();
        bare.ReadRawPixels(into);
    }
}
