using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Media;

/// <summary>
/// A 1920 × 1080 photo in a lit room: the main thread's time from the trigger to the photo handed to the
/// scripts, frame by frame with the idle frame time taken off (the capture renders and reads back on the main
/// thread; the JPEG is encoded on a worker meanwhile). The anchor is one JPEG encode (quality 75) of a 1080p
/// picture on the calling thread, timed in the same run. Goal: at most half the anchor. Needs a display
/// (<c>xvfb-run -a</c> without one).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class PhotoBenchmarks
{
    RenderHost host = null!;
    VRTakePhoeoController photo = null!;
    Texture2D picture = null!;
    readonly List<double> figures = [], anchors = [];
    double idleFrame;
    int posted;

    [GlobalSetup]
    public void Setup()
    {
        host = new RenderHost(new WindowOptions { Width = 320, Height = 240, Resizable = false, Title = "bench" },
            EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-photo")]));
        var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
        var main = new SceneObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        main.transform.position = new Vector3(0f, 1.6f, -4f);
        var shot = new SceneObject("PhotoCamera").AddComponent<Camera>();
        shot.transform.SetParent(main.transform, false);
        shot.enabled = false;
        state.Photocamera = shot;
        new SceneObject("Sun").AddComponent<Light>().type = LightType.Directional;
        for (int i = 0; i < 20; i++)
        {
            var so = Primitives.Create(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere);
            so.transform.position = new Vector3(i % 5 - 2f, i / 5 * 0.8f, 2f + i % 3);
            so.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.Lit)) { color = new Color(i * 0.05f, 1f - i * 0.05f, 0.5f) };
        }
        var pipe = new SceneObject("pipe").AddComponent<HotfixMessagePipe>();
        pipe.GetDataFun = key => key switch { "KodEnable" => true, "nowfilekind" => "2", _ => null };
        MessageDispatcher.AddListener(nameof(KodCloudVRLoginEvents.KodUploadFileBytes), _ => posted++, immediate: true);
        photo = new SceneObject("photo").AddComponent<VRTakePhoeoController>();
        // the anchor's picture: a 1080p frame of the same room
        var target = new RenderTexture(1920, 1080, 24);
        shot.targetTexture = target;
        RenderTexture.active = target;
        shot.Render();
        picture = new Texture2D(1920, 1080, TextureFormat.ARGB32, false, true);
        picture.ReadPixels(new Rect(0, 0, 1920, 1080), 0, 0);
        picture.Apply(false);
        RenderTexture.active = null;
        shot.targetTexture = null;
        EngineObject.Destroy(target);
        for (int i = 0; i < 10; i++) host.RunFrame();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 60; i++) host.RunFrame();
        idleFrame = clock.Elapsed.TotalMilliseconds / 60;
    }

    [Benchmark]
    public void PhotoMainThread()
    {
        var encode = Stopwatch.StartNew();
        _ = picture.EncodeToJPG(VRTakePhoeoController.JpegQuality);
        anchors.Add(encode.Elapsed.TotalMilliseconds);

        int before = posted;
        var clock = Stopwatch.StartNew();
        photo.Captrue();
        double busy = clock.Elapsed.TotalMilliseconds;
        var wall = Stopwatch.StartNew();
        while (posted == before && wall.Elapsed.TotalSeconds < 30)
        {
            clock.Restart();
            host.RunFrame();
            busy += Math.Max(0, clock.Elapsed.TotalMilliseconds - idleFrame);
        }
        figures.Add(busy);
        // the photo routine's last frame
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (figures.Count > 0)
        {
            double figure = figures.Order().ElementAt(figures.Count / 2), anchor = anchors.Order().ElementAt(anchors.Count / 2);
            Goals.Print("PhotoBenchmarks.PhotoMainThread", "main thread <= 0.5 x one 1080p JPEG encode (q75)",
                $"{figure:F1} ms of main thread beyond idle frames ({idleFrame:F2} ms each), {figure / anchor:F2} x",
                $"{anchor:F1} ms (one encode on the calling thread)", figure <= 0.5 * anchor);
        }
        host.Dispose();
    }
}
