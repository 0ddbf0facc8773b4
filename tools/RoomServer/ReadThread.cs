using System.Runtime.InteropServices;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// The threads that read sockets give way to the tick: marked as batch work, a thread woken by new data does not
/// cut into the tick's sends, and runs when the tick sleeps or its slice ends. New poses only count from the next
/// tick on, so reading them a few milliseconds later costs nothing; what the tick sends goes out sooner.
/// </summary>
internal static class ReadThread
{
    private const int SchedBatch = 3;

    [ThreadStatic]
    private static bool marked;

    /// <summary>Marks the calling thread once; where the system has no such policy nothing changes.</summary>
    public static void YieldToTicks()
    {
        if (marked)
            return;
        marked = true;
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            int priority = 0;
            _ = sched_setscheduler(0, SchedBatch, ref priority);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_setscheduler(int pid, int policy, ref int priority);
}
