/*
 * Times one headless frame over 1000 behaviours, once plain and once script-hosted, so that the
 * difference is the cost of forwarding Update. Setup loads the script library in both runs and
 * before any object is made, because hosted objects resolve their class from it.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.ScriptHost;

/// <summary>
/// One headless frame with 1000 system-script objects hosted by <see cref="GeneralScriptBehaviour"/> (their
/// Update overridden), against 1000 plain behaviours with an Update of their own. Target: below 0.1 ms of
/// forwarding per frame, no allocation.
/// </summary>
[MemoryDiagnoser]
public class HostedHookBenchmarks
{
    const int Objects = 1000;
    HeadlessHost host = null!;

    [Params(false, true)]
    public bool Hosted;

    sealed class Plain : Behaviour
    {
        public int Entries;
        protected override void Update() => Entries++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        string folder = Path.Combine(AppContext.BaseDirectory, "data", "BuiltinScripts");
        new SceneObject("SceneStart").AddComponent<ILManager>()
            .LoadHotFixAssemblyBytes(File.ReadAllBytes(Path.Combine(folder, "dll.bytes")), File.ReadAllBytes(Path.Combine(folder, "pdb.bytes")));
        for (int i = 0; i < Objects; i++)
        {
            var so = new SceneObject("Hosted" + i);
            if (!Hosted)
            {
                so.AddComponent<Plain>();
                continue;
            }
            // This local hides the host field inside the loop; the Step after the loop is the
            // field's.
            var host = so.AddComponent<GeneralScriptBehaviour>();
            host.ScriptClassName = "HotFix_Project.BaseCaller";
            // Stops the run if the class is missing, since the frame would otherwise be timed
            // without script objects behind it.
            _ = host.HFClass ?? throw new InvalidOperationException("The script class did not load.");
        }
        // Keeps work done only in the first frame out of the timing.
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The limit is on the difference between the runs: 100,000 ns over 1000 objects is 100 ns
    /// each.
    /// </summary>
    [Benchmark]

    [Goal("<= 0.1 ms of forwarding a frame above 1000 plain behaviours", MaxExtraNs = 100_000, When = "Hosted=True", AnchorWhen = "Hosted=False")]

    [Goal("0 B per frame", MaxBytes = 0)]
    public void Frame() => host.Step();
}
