using System.Diagnostics;

namespace NorvexVR.Engine;

/// <summary>A sink without a device that takes blocks at the pace a device would: one block ahead of real time.</summary>
internal abstract class PacedAudioSink : AudioSink
{
    const double BlockSeconds = AudioSettings.BlockFrames / (double)AudioSettings.OutputRate;
    // After a stall longer than this the pace restarts from now instead of rushing to catch up.
    const double MaxBehindSeconds = 0.5;

    readonly Stopwatch clock = new();
    long written;

    public override bool WaitForRoom(CancellationToken stop)
    {
        if (stop.IsCancellationRequested) return false;
        if (!clock.IsRunning) clock.Start();
        double due = (written - 1) * BlockSeconds;
        double now = clock.Elapsed.TotalSeconds;
        if (now - due > MaxBehindSeconds)
        {
            clock.Restart();
            written = 0;
            return true;
        }
        int ms = (int)((due - now) * 1000);
        if (ms > 0 && stop.WaitHandle.WaitOne(ms)) return false;
        return !stop.IsCancellationRequested;
    }

    public override void Write(float[] block)
    {
        written++;
        Consume(block);
    }

    protected abstract void Consume(float[] block);
}
