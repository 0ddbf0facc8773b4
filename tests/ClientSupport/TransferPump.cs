using System.Diagnostics;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Tests.Support;

/// <summary>Steps a headless host until a condition holds, letting running HTTP transfers move between frames.</summary>
public static class TransferPump
{
    /// <summary>True once <paramref name="condition"/> holds; false after <paramref name="wallSeconds"/> of real time.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, double wallSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            HttpTransfer.Activity.Reset();
            if (condition()) return true;
            host.Step();
            if (condition()) return true;
            // Wait for a transfer to move rather than spinning frames; other off-thread work gets a moment too.
            if (HttpTransfer.Running > 0) HttpTransfer.Activity.Wait(20);
            else Thread.Sleep(1);
        }
        return condition();
    }
}
