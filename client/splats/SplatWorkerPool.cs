using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace NorvexVR.Client.Splats;

/// <summary>
/// A fixed set of worker threads that run one job across all workers and return when every worker is done.
/// Starting a job allocates nothing, so a per-frame parallel sort stays free of garbage. Between the loops of one
/// sort the workers spin briefly instead of going to sleep, since waking a sleeping thread costs more than a loop.
/// </summary>
internal sealed class SplatWorkerPool
{
    public static readonly SplatWorkerPool Shared = new(Math.Clamp(Environment.ProcessorCount, 1, 8));

    static readonly long SpinTicks = Stopwatch.Frequency / 5000; // 0.2 ms

    readonly object runGate = new();
    readonly SemaphoreSlim[] wake;
    readonly int[] sleeping;
    readonly ManualResetEventSlim finished = new(false);
    Action<int>? body;
    int generation;
    int remaining;
    Exception? failure;

    public SplatWorkerPool(int workers)
    {
        WorkerCount = workers;
        wake = new SemaphoreSlim[workers - 1];
        sleeping = new int[workers - 1];
        for (int i = 0; i < wake.Length; i++)
        {
            wake[i] = new SemaphoreSlim(0);
            int worker = i + 1;
            new Thread(() => Loop(worker)) { IsBackground = true, Name = "Splat sort " + worker }.Start();
        }
    }

    /// <summary>Number of workers a job runs on; the calling thread is worker 0.</summary>
    public int WorkerCount { get; }

    /// <summary>Runs <paramref name="job"/>(w) for every worker w and waits for all of them. One job at a time.</summary>
    public void Run(Action<int> job)
    {
        lock (runGate)
        {
            body = job;
            failure = null;
            finished.Reset();
            Volatile.Write(ref remaining, WorkerCount);
            Interlocked.Increment(ref generation);
            for (int i = 0; i < wake.Length; i++)
                if (Interlocked.Exchange(ref sleeping[i], 0) == 1) wake[i].Release();
            Execute(0);
            long start = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref remaining) != 0 && Stopwatch.GetTimestamp() - start < SpinTicks)
                Thread.SpinWait(20);
            finished.Wait();
            body = null;
            if (failure != null) ExceptionDispatchInfo.Throw(failure);
        }
    }

    void Loop(int worker)
    {
        int seen = 0;
        while (true)
        {
            long start = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref generation) == seen)
            {
                if (Stopwatch.GetTimestamp() - start < SpinTicks)
                {
                    Thread.SpinWait(20);
                    continue;
                }
                // Announce the sleep before the last look, so that a job started in between either is seen here
                // or sees the flag and wakes this worker (a spare wake-up only costs one more look).
                Interlocked.Exchange(ref sleeping[worker - 1], 1);
                if (Volatile.Read(ref generation) == seen) wake[worker - 1].Wait();
                Interlocked.Exchange(ref sleeping[worker - 1], 0);
                start = Stopwatch.GetTimestamp();
            }
            seen = Volatile.Read(ref generation);
            Execute(worker);
        }
    }

    void Execute(int worker)
    {
        try
        {
            body!(worker);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
        }
        finally
        {
            if (Interlocked.Decrement(ref remaining) == 0) finished.Set();
        }
    }
}
