/*
 * Runs a decoder over mutated inputs and gathers the outcome in a FuzzReport. The calling thread
 * draws a seed input, mutates it and passes it to a Worker, whose own thread decodes it while the
 * caller waits up to the time-out. The two threads share the input and outcome fields and hand
 * them over through a pair of semaphores, so a worker takes one input at a time. A worker that
 * misses its time-out must be replaced, not reused.
 */
using System.Diagnostics;

namespace NorvexVR.Tools.Fuzz;

/// <summary>What one run over a decoder found.</summary>
public sealed class FuzzReport
{
    public required string Decoder { get; init; }
    /// <summary>
    /// After each input this equals Accepted + Rejected + OtherExceptions + Hangs, since an input
    /// ends in exactly one of the four.
    /// </summary>
    public long Tried { get; set; }
    public long Accepted { get; set; }
    public long Rejected { get; set; }
    public long OtherExceptions { get; set; }
    public long Hangs { get; set; }

    /// <summary>The most bytes one input made the decoder allocate, and that input's size.</summary>
    public long MaxAllocated { get; set; }
    public long MaxAllocatedInputSize { get; set; }
    public byte[] MaxAllocatedInput { get; set; } = [];

    /// <summary>The largest ratio of allocated bytes to input size, over inputs of at least 64 bytes.</summary>
    public double MaxAllocationRatio { get; set; }
    public long MaxRatioInputSize { get; set; }

    /// <summary>
    /// Measured for the whole process, so when several decoders run in turn a later report includes
    /// the peak of the earlier ones.
    /// </summary>
    public long PeakWorkingSet { get; set; }
    public TimeSpan Elapsed { get; set; }

    /// <summary>The first few faults: kind, exception text and the input that caused it.</summary>
    public List<(string Kind, string Text, byte[] Input)> Samples { get; } = new();

    /// <summary>Clean rejections by the start of their message (digits dropped), when asked for.</summary>
    public Dictionary<string, long>? Reasons { get; set; }

    public override string ToString() =>
        $"{Decoder}: {Tried} inputs, {Accepted} accepted, {Rejected} clean rejections, {OtherExceptions} other exceptions, {Hangs} hangs; " +
        $"largest allocation {MaxAllocated} bytes (input of {MaxAllocatedInputSize} bytes), largest ratio {MaxAllocationRatio:F0}x " +
        $"(input of {MaxRatioInputSize} bytes); peak working set {PeakWorkingSet >> 20} MiB; {Elapsed.TotalSeconds:F0} s";
}

/// <summary>
/// Feeds a decoder seeded mutations of its seed inputs, one at a time on a worker thread: a decode that takes
/// longer than the time-out counts as a hang (the worker is abandoned and a new one started).
/// </summary>
public static class FuzzRunner
{
    /// <summary>
    /// Hangs and exceptions share this limit; later faults are still counted but their inputs are
    /// not kept.
    /// </summary>
    const int MaxSamples = 20;

    public static FuzzReport Run(FuzzTarget target, long count, int seed, TimeSpan timeout, Action<FuzzReport>? progress = null, bool reasons = false)
    {
        var report = new FuzzReport { Decoder = target.Name, Reasons = reasons ? new() : null };
        // Mixing in the name gives a decoder its own random sequence, which is the same whether it
        // runs alone or after others.
        var random = new Random(seed ^ StableHash(target.Name));
        var mutator = new Mutator(random, target.Tokens);
        // Must not be empty, as an index is drawn from it for each input. Fetched before the
        // worker starts, so any setup done in Seeds comes before the first decode.
        var seeds = target.Seeds();
        var clock = Stopwatch.StartNew();
        var worker = new Worker(target);
        var lastProgress = clock.Elapsed;
        for (long i = 0; i < count; i++)
        {
            byte[] baseInput = seeds[random.Next(seeds.Count)];
            byte[] input = target.Mutate(mutator, baseInput, seeds[random.Next(seeds.Count)]);
            report.Tried++;
            if (!worker.Decode(input, timeout, out Outcome outcome))
            {
                report.Hangs++;
                Sample(report, "hang", $"no answer within {timeout.TotalMilliseconds} ms", input);
                // The old thread may still finish and release its semaphore late; reusing that
                // worker would pair the old outcome with the next input.
                worker = new Worker(target);
                continue;
            }
            switch (outcome.Result)
            {
                case null: report.Accepted++; break;
                // Tested before the general case below, so only exceptions the target does not
                // recognise count as faults.
                case Exception e when target.IsCleanRejection(e):
                    report.Rejected++;
                    if (report.Reasons is { } r)
                    {
                        // Dropping digits groups messages that differ only in numbers: "bad size
                        // 12" and "bad size 7" both count under "bad size ".
                        string key = new string(e.Message.Where(c => !char.IsDigit(c)).Take(70).ToArray());
                        r[key] = r.GetValueOrDefault(key) + 1;
                    }
                    break;
                case Exception e:
                    report.OtherExceptions++;
                    Sample(report, "exception", e.ToString(), input);
                    break;
            }
            if (outcome.Allocated > report.MaxAllocated)
            {
                report.MaxAllocated = outcome.Allocated;
                report.MaxAllocatedInputSize = input.Length;
                report.MaxAllocatedInput = input;
            }
            // Sizes under 64 bytes count as 64, so tiny inputs do not dominate: 6400 bytes
            // allocated for a 10-byte input gives 100x, not 640x.
            double ratio = (double)outcome.Allocated / Math.Max(64, input.Length);
            if (ratio > report.MaxAllocationRatio)
            {
                report.MaxAllocationRatio = ratio;
                report.MaxRatioInputSize = input.Length;
            }
            if (progress is not null && clock.Elapsed - lastProgress > TimeSpan.FromSeconds(10))
            {
                lastProgress = clock.Elapsed;
                // Refreshes the time and memory figures first, because the callback receives the
                // live report in mid-run.
                Finish(report, clock);
                progress(report);
            }
        }
        worker.Stop();
        Finish(report, clock);
        return report;
    }

    static void Finish(FuzzReport report, Stopwatch clock)
    {
        report.Elapsed = clock.Elapsed;
        using var self = Process.GetCurrentProcess();
        report.PeakWorkingSet = self.PeakWorkingSet64;
    }

    static void Sample(FuzzReport report, string kind, string text, byte[] input)
    {
        if (report.Samples.Count < MaxSamples) report.Samples.Add((kind, text, input));
    }

    /// <summary>
    /// string.GetHashCode differs between processes, which would make a seed unrepeatable. For "a"
    /// this gives 17 * 31 + 97 = 624.
    /// </summary>
    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    readonly record struct Outcome(Exception? Result, long Allocated);

    /// <summary>A named background thread that decodes one input at a time.</summary>
    sealed class Worker
    {
        readonly FuzzTarget target;
        readonly SemaphoreSlim ready = new(0), done = new(0);
        byte[]? input;
        Outcome outcome;
        volatile bool stop;

        public Worker(FuzzTarget target)
        {
            this.target = target;
            new Thread(Loop) { IsBackground = true, Name = "fuzz " + target.Name }.Start();
        }

        /// <summary>
        /// The input is stored before the release and the outcome read after the wait, so the
        /// semaphores order both accesses. On false the result is not this input's and must be
        /// ignored.
        /// </summary>
        public bool Decode(byte[] data, TimeSpan timeout, out Outcome result)
        {
            input = data;
            ready.Release();
            bool finished = done.Wait(timeout);
            result = outcome;
            return finished;
        }

        public void Stop()
        {
            // Set before the release, so the woken loop sees it and returns instead of decoding
            // the last input again.
            stop = true;
            ready.Release();
        }

        void Loop()
        {
            while (true)
            {
                ready.Wait();
                if (stop) return;
                // Counts what this thread allocates in total, including memory already collected;
                // work a decoder moves to other threads is not included.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Exception? failure = null;
                // Exceptions are kept as the result, because one that escaped this thread would
                // end the process.
                try { target.Decode(input!); }
                catch (Exception e) { failure = e; }
                outcome = new Outcome(failure, GC.GetAllocatedBytesForCurrentThread() - before);
                done.Release();
            }
        }
    }
}
