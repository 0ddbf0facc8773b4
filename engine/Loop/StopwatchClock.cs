using System.Diagnostics;

namespace NorvexVR.Engine;

/// <summary>Real time since the clock was created.</summary>
public sealed class StopwatchClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double CurrentTime => watch.Elapsed.TotalSeconds;
}
