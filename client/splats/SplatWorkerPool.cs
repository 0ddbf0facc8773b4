using System.Runtime.ExceptionServices;

namespace NorvexVR.Splats;

/// <summary>
/// A fixed set of worker threads that run one job across all workers and return when every worker is done.
/// Starting a job allocates nothing, so a per-frame parallel sort stays free of garbage.
/// </summary>
internal sealed class SplatWorkerPool
{
    public static readonly SplatWorkerPool Shared = new(Math.Clamp(Environment.ProcessorCount, 1, 8));

    readonly object runGate = new();
    readonly SemaphoreSlim[] wake;
    readonly ManualResetEventSlim finished = new(false);
    Action<int>? body;
    int remaining;
    Exception? failure;

    public SplatWorkerPool(int workers)
    {
        WorkerCount = workers;
        wake = new SemaphoreSlim[workers - 1];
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
            remaining = WorkerCount;
            finished.Reset();
            foreach (SemaphoreSlim s in wake) s.Release();
            Execute(0);
            finished.Wait();
            body = null;
            if (failure != null) ExceptionDispatchInfo.Throw(failure);
        }
    }

    void Loop(int worker)
    {
        while (true)
        {
            wake[worker - 1].Wait();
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
