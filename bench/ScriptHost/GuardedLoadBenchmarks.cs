using System.Reflection;
using BenchmarkDotNet.Attributes;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Bench.ScriptHost;

/// <summary>
/// Guarded scene-domain loads: the call-site rewrite of a 1 MB library (no guarded call; a guarded call in each of
/// its ~4,900 methods; from the content cache), and
/// a whole scene-domain load of the system-scripts fixture (guard, rewrite from cache, load, preparation).
/// Targets: rewrite plus load under 60 ms per MB; a cached library under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class GuardedLoadBenchmarks
{
    HeadlessHost host = null!;
    byte[] fixtureDll = null!, fixturePdb = null!, largeDll = null!, largeGuardedDll = null!;
    Dictionary<MethodBase, MethodInfo> redirections = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        string folder = Path.Combine(AppContext.BaseDirectory, "data", "BuiltinScripts");
        fixtureDll = File.ReadAllBytes(Path.Combine(folder, "dll.bytes"));
        fixturePdb = File.ReadAllBytes(Path.Combine(folder, "pdb.bytes"));
        largeDll = GeneratedScriptAssembly.Build(1 << 20);
        largeGuardedDll = GeneratedScriptAssembly.Build(1 << 20, destroyInEveryMethod: true);
        var probe = new ScriptDomain(ScriptDomainKind.Scene, "probe");
        DllHostBindings.Initialize(probe);
        redirections = new(probe.Tables.MethodRedirections);
        probe.Release();
        Debug.logEnabled = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Debug.logEnabled = true;
        DllManager.ReleaseDomain();
        host.Dispose();
    }

    [Benchmark]

    [Goal("<= 60 ms per MB", MaxNs = 60_000_000)]
    public int RewriteOneMegabyteWithoutGuardedCalls() => ScriptGuardRewriter.Rewrite(largeDll, null, redirections, useCache: false).Sites;

    [Benchmark]

    [Goal("<= 60 ms per MB", MaxNs = 60_000_000)]
    public int RewriteOneMegabyteGuardedCallInEveryMethod() => ScriptGuardRewriter.Rewrite(largeGuardedDll, null, redirections, useCache: false).Sites;

    [Benchmark]

    [Goal("<= 5 ms from the cache", MaxNs = 5_000_000)]
    public int RewriteOneMegabyteCached() => ScriptGuardRewriter.Rewrite(largeDll, null, redirections).Sites;

    [Benchmark(Baseline = true)]
    public void SceneDomainLoadOfTheFixture()
    {
        DllManager.ReleaseDomain();
        DllManager.LoadHotFixAssembly2(fixtureDll, fixturePdb);
    }
}
