using System.Runtime.CompilerServices;

namespace NorvexVR.Bench;

/// <summary>
/// The benchmark runner starts each benchmark in a process of its own that never enters <see cref="Program.Main"/>,
/// so this assembly makes the client's start-up switch as it loads, in the runner and in every such process.
/// </summary>
static class BenchHostStart
{
#pragma warning disable CA2255 // the start-up of every benchmark process, before any benchmark runs client code
    [ModuleInitializer]
    internal static void Start() => ClientCulture.Apply();
#pragma warning restore CA2255
}
