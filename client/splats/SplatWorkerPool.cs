using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace NorvexVR.Client.Splats;

/// <summary>
/// A fixed set of worker threads that run one job split into chunks and return when every chunk is done. Workers,
/// the calling thread among them, take chunks one at a time, so a worker the system has not scheduled yet holds no
/// one up: the others take its share. Starting a job allocates nothing, so a per-frame parallel sort stays free of
/// garbage. Between the loops of one sort the workers spin briefly instead of going to sleep, since waking a
/// sleeping thread costs more than a loop.
/// </summary>
internal sealed class SplatWorkerPool
{
    public static readonly SplatWorkerPool Shared = new(Math.Clamp(Environment.ProcessorCount, 1, 8));

    static readonly long SpinTicks = Stopwatch.Frequency / 5000; // 0.2 ms

    // The job's whole claim state in one word: generation, chunk count and next chunk. A worker that looks late
    // sees another generation and takes nothing from the next job with the previous job's body.
    const int ChunkBits = 20;
    const long ChunkMask = (1L << ChunkBits) - 1;
    const int GenerationShift = 2 * ChunkBits;
    const long GenerationMask = (1L << (64 - GenerationShift)) - 1;

    /// <summary>Most chunks of one job.</summary>
    public const int MaxChunks = (int)ChunkMask;

    readonly object runGate = new();
    readonly SemaphoreSlim[] wake;
    readonly int[] sleeping;
    readonly ManualResetEventSlim finished = new(false);
    Action<int>? body;
    long state;
    int done;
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

    /// <summary>Number of workers a job runs on; the calling thread is one of them.</summary>
    public int WorkerCount { get; }

    /// <summary>Runs <paramref name="job"/>(k) for every k below the worker count and waits for all of them.</summary>
    public void Run(Action<int> job) => Run(job, WorkerCount);

    /// <summary>Runs <paramref name="job"/>(k) for every chunk k below <paramref name="chunks"/> and waits for all of them. One job at a time.</summary>
    public void Run(Action<int> job, int chunks)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(chunks, MaxChunks);
        if (chunks <= 0) return;
        lock (runGate)
        {
            body = job;
            failure = null;
            finished.Reset();
            Volatile.Write(ref done, 0);
            long generation = (Volatile.Read(ref state) >>> GenerationShift) + 1 & GenerationMask;
            Volatile.Write(ref state, generation << GenerationShift | (long)chunks << ChunkBits);
            for (int i = 0; i < wake.Length; i++)
                if (Interlocked.Exchange(ref sleeping[i], 0) == 1) wake[i].Release();
            Work(generation);
            long start = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref done) != chunks && Stopwatch.GetTimestamp() - start < SpinTicks)
                Thread.SpinWait(20);
            finished.Wait();
            body = null;
            if (failure != null) ExceptionDispatchInfo.Throw(failure);
        }
    }

    void Loop(int worker)
    {
        long seen = 0;
        while (true)
        {
            long start = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref state) >>> GenerationShift == seen)
            {
                if (Stopwatch.GetTimestamp() - start < SpinTicks)
                {
                    Thread.SpinWait(20);
                    continue;
                }
                // Announce the sleep before the last look, so that a job started in between either is seen here
                // or sees the flag and wakes this worker (a spare wake-up only costs one more look).
                Interlocked.Exchange(ref sleeping[worker - 1], 1);
                if (Volatile.Read(ref state) >>> GenerationShift == seen) wake[worker - 1].Wait();
                Interlocked.Exchange(ref sleeping[worker - 1], 0);
                start = Stopwatch.GetTimestamp();
            }
            seen = Volatile.Read(ref state) >>> GenerationShift;
            Work(seen);
        }
    }

    /// <summary>Takes and runs chunks of the job of <paramref name="generation"/> until none is left.</summary>
    void Work(long generation)
    {
        // Read after the generation: a successful claim below proves the job is still this one, so is its body.
        Action<int>? job = Volatile.Read(ref body);
        while (true)
        {
            long s = Volatile.Read(ref state);
            int chunks = (int)(s >>> ChunkBits & ChunkMask), next = (int)(s & ChunkMask);
            if (s >>> GenerationShift != generation || next >= chunks) return;
            if (Interlocked.CompareExchange(ref state, s + 1, s) != s) continue;
            try
            {
                job!(next);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
            finally
            {
                if (Interlocked.Increment(ref done) == chunks) finished.Set();
            }
        }
    }
}
