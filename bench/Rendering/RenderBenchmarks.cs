/*
 * Builds one fixed scene in Setup and then measures how long the host takes to run frames of it.
 * The scene is made once and left unchanged by this class, so successive runs draw the same
 * objects. Setup must create the host before the scene, and Cleanup disposes it after the last
 * run.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Rendering;

/// <summary>
/// 2,000 lit meshes (cubes and spheres, four materials) and 200 eight-point lines in a 1280 × 720 window, 300 frames
/// per run; the figure is per frame. Needs a display: run under <c>xvfb-run -a</c> without one (Mesa's software
/// rasteriser there makes the figure a comparison between versions, not an absolute).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class RenderBenchmarks
{
    /// <summary>
    /// Serves both as the loop count and as OperationsPerInvoke; the two must stay equal for the
    /// reported figure to be per frame.
    /// </summary>
    const int Frames = 300;
    RenderHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new RenderHost(new WindowOptions { Width = 1280, Height = 720, Resizable = false, Title = "bench" },
            EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-render")]));
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 30f, -60f);
        cam.transform.LookAt(Vector3.zero);
        cam.AddComponent<Camera>().farClipPlane = 500f;
        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>().type = LightType.Directional;
        var lamp = new SceneObject("Lamp");
        lamp.transform.position = new Vector3(0f, 5f, 0f);
        lamp.AddComponent<Light>().range = 30f;

        var mats = new[] { Color.red, Color.green, Color.blue, Color.yellow }
            .Select(c => new Material(Shader.Find(Shader.Lit)) { color = c }).ToArray();
        for (int i = 0; i < 2000; i++)
        {
            var so = Primitives.Create(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere);
            // Fills a grid of 50 columns, 10 rows in depth and 4 layers, so no two meshes share a
            // position. For i = 1234: x = 34 - 25 = 9, y = 2 * 1.5 = 3, z = 4 * 2 - 10 = -2.
            so.transform.position = new Vector3(i % 50 - 25f, (i / 500) * 1.5f, (i / 50) % 10 * 2f - 10f);
            so.transform.localScale = Vector3.one * 0.8f;
            // Even i are cubes and there are four materials, so cubes get red or blue and spheres
            // green or yellow.
            so.GetComponent<MeshRenderer>()!.sharedMaterial = mats[i % mats.Length];
        }
        for (int i = 0; i < 200; i++)
        {
            var line = new SceneObject("Line" + i).AddComponent<LineRenderer>();
            // Each line runs from x = -14 to 14; the lines are stacked 0.05 apart from y = 8 up to
            // 17.95.
            line.SetPositions(Enumerable.Range(0, 8).Select(k => new Vector3(k * 4f - 14f, 8f + i * 0.05f, MathF.Sin(i + k) * 5f)).ToArray());
            line.startWidth = 0.1f;
            line.endWidth = 0.02f;
            line.startColor = Color.cyan;
            line.endColor = Color.magenta;
        }
        // Runs one frame here so that first-frame work stays out of the measured runs.
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.RunFrame();
    }
}
