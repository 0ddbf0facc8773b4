using BenchmarkDotNet.Attributes;
using NorvexVR.Client.ScriptHost;

namespace NorvexVR.Bench.ScriptHost;

/// <summary>
/// What a rewritten scene-script method adds to a call from the host: entering and leaving the script mark,
/// against the same call without it (the anchor), and a host call into a script method that calls one more
/// (the inner one finds the mark set and only reads it). Target: under 0.1 µs per host-to-script call; the
/// inner call adds no allocation.
/// </summary>
[MemoryDiagnoser]
public class ScriptFlowMarkBenchmarks
{
    static readonly RuntimeTypeHandle type = typeof(ScriptFlowMarkBenchmarks).TypeHandle;
    int calls;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void Body() => calls++;

    [Benchmark(Baseline = true)]
    public int Unmarked()
    {
        Body();
        return calls;
    }

    [Benchmark]
    public int HostToScript()
    {
        var scope = ScriptFlowMark.Enter(type);
        try { Body(); }
        finally { ScriptFlowMark.Leave(scope); }
        return calls;
    }

    [Benchmark]
    public int ScriptToScript()
    {
        var outer = ScriptFlowMark.Enter(type);
        try
        {
            var scope = ScriptFlowMark.Enter(type);
            try { Body(); }
            finally { ScriptFlowMark.Leave(scope); }
        }
        finally { ScriptFlowMark.Leave(outer); }
        return calls;
    }
}
