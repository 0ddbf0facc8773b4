/*
 * Measures one AutoAllocate call that carries a payload to a registered handler. Setup creates the
 * host first, then the GUIFrameWork component, then a Sink registered for the MsgEnum_SocketIO
 * ids, one of which the benchmark sends.
 */
using BenchmarkDotNet.Attributes;
using FrameWork;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Core;

/// <summary>A pooled GUI message sent to its handler and returned. Target: at most 200 ns, nothing allocated.</summary>
[MemoryDiagnoser]
public class GuiMessageBenchmarks
{
    sealed class Sink : MsgHandler
    {
        public int Count;

        public override void HandleMsg(int msgId, object data)
        {
            // Counts a message only if it has the expected type and still carries its payload.
            if (data is OneParamMsg { data1: not null }) Count++;
        }
    }

    HeadlessHost host = null!;
    /// <summary>
    /// One object is reused for each send, so the benchmark adds no allocation of its own.
    /// </summary>
    readonly object payload = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        new SceneObject("gui").AddComponent<GUIFrameWork>();
        new SceneObject("socket").AddComponent<Sink>().InitMsg(typeof(MsgEnum_SocketIO));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]

    [Goal("<= 200 ns", MaxNs = 200)]

    [Goal("0 B", MaxBytes = 0)]
    public void SendOneParamMsg() => OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendMsg, payload);
}
