/*
 * Builds two Sequence nodes with the same number of children, one of script-backed bridges and one
 * of plain Idle nodes, and times a Tick of each. Setup loads the script assembly through an
 * ILManager before it creates any bridge, since each bridge is asked for its script class straight
 * away. Both trees are built once and ticked repeatedly, so construction and loading stay out of
 * the measured time.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.ScriptHost;

/// <summary>One tick of a sequence of 1000 node bridges over a system-script node class, against 1000 plain host nodes. Target: below 0.2 ms per tick.</summary>
[MemoryDiagnoser]
public class NodeBridgeBenchmarks
{
    const int Nodes = 1000;
    HeadlessHost host = null!;
    readonly Sequence bridges = new();
    readonly Sequence plain = new();

    sealed class Idle : ActionNode
    {
        public override Status OnUpdate() => Status.Success;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        string folder = Path.Combine(AppContext.BaseDirectory, "data", "BuiltinScripts");
        new SceneObject("SceneStart").AddComponent<ILManager>()
            .LoadHotFixAssemblyBytes(File.ReadAllBytes(Path.Combine(folder, "dll.bytes")), File.ReadAllBytes(Path.Combine(folder, "pdb.bytes")));
        for (int i = 0; i < Nodes; i++)
        {
            var bridge = new GeneratedScriptAction();
            bridge.ScriptClassName.Value = "HotFix_Project.IdleAction";
            // Reading DllClass after the name is set makes a class that cannot be found stop the
            // setup, so no figures are taken from bridges without one.
            _ = bridge.DllClass ?? throw new InvalidOperationException("The node script class did not load.");
            bridges.AddChild(bridge);
            plain.AddChild(new Idle());
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public Status PlainNodes() => plain.Tick();

    [Benchmark]

    [Goal("<= 0.2 ms a tick", MaxNs = 200_000)]
    public Status BridgeNodes() => bridges.Tick();
}
