/*
 * Setup builds a headless scene with a vertical scroll list and a DistanceCheck wired to it, and
 * the benchmark then repeats CheckItems on that same list until Cleanup disposes the host.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Interaction;

/// <summary>One culling pass over a scroll list of 1,000 items, half of them out of view. Target: within 0.5 ms.</summary>
[MemoryDiagnoser]
public class ListCullingBenchmarks
{
    HeadlessHost host = null!;
    DistanceCheck check = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-culling")]));
        var view = new SceneObject("list");
        view.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 20000f);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("content");
        content.transform.SetParent(view.transform);
        scroll.content = content.AddComponent<RectTransform>();
        check = view.AddComponent<DistanceCheck>();
        check.axis = Axis.vertical;
        check.scrollRect = scroll;
        for (int i = 0; i < 1000; i++)
        {
            var item = new SceneObject("item" + i);
            item.transform.SetParent(content.transform);
            item.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 40f);
            // Centres sit 40 apart, the item height, so items touch without overlapping: y runs
            // from -5000 (i = 0) to 34960 (i = 999), a 40,000 stack against a view 20,000 high.
            item.transform.localPosition = new Vector3(0f, i * 40f - 10000f + 5000f, 0f);
            new SceneObject("inner").transform.SetParent(item.transform);
        }
        host.Step();
        // Runs one pass here so that first-call work stays out of the measured figure.
        check.CheckItems();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Nothing scrolls or moves between calls, so this times repeated passes over an unchanged
    /// list.
    /// </summary>
    [Benchmark]

    [Goal("<= 0.5 ms", MaxNs = 500_000)]
    public void CullThousandItems() => check.CheckItems();
}
