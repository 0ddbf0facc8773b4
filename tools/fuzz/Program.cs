/*
 * Command line of the fuzzer. Main reads the options, picks one or all of the targets and either
 * replays a saved file or runs FuzzRunner on each target in turn. Reports go to standard output,
 * progress and usage errors to standard error. The exit code is 0 without faults, 1 when a decoder
 * hung or threw an unexpected exception, and 2 for bad arguments.
 */
using System.Globalization;
using NorvexVR.Engine;

namespace NorvexVR.Tools.Fuzz;

/// <summary>
/// Seeded mutation runs over the decoders of outside input:
/// <c>fuzz [--decoder NAME|all] [--count N] [--seed S] [--timeout-ms T] [--save DIR] [--reasons]</c>;
/// <c>fuzz --decoder NAME --replay FILE</c> decodes one saved input and tells what happened.
/// </summary>
public static class Program
{
    /// <summary>
    /// The decoder names repeat the Name values in Targets, so a new target has to be added here as
    /// well.
    /// </summary>
    const string Usage = "usage: fuzz [--decoder room|splats|bundles|gltf|scenes|machines|csv|all] [--count N] [--seed S] [--timeout-ms T] [--save DIR] [--reasons]\n       fuzz --decoder NAME --replay FILE";

    public static int Main(string[] args)
    {
        string decoder = "all";
        long count = 10_000;
        int seed = 1, timeoutMs = 2000;
        string? save = null, replay = null;
        bool reasons = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Null for the last argument. The guards and parsers below refuse null, so an option
            // missing its value ends in the default case, like a malformed one.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--decoder" when value is not null: decoder = value; i++; break;
                // NumberStyles.None takes digits only, so "-5" is refused here, while the seed may
                // be negative.
                case "--count" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count): i++; break;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): i++; break;
                case "--timeout-ms" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out timeoutMs): i++; break;
                case "--save" when value is not null: save = value; i++; break;
                case "--replay" when value is not null: replay = value; i++; break;
                case "--reasons": reasons = true; break;
                default:
                    Console.Error.WriteLine($"fuzz: bad or incomplete argument '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        // An unknown name gives an empty list, which is reported below. Names are matched with
        // their case.
        var targets = decoder == "all" ? Targets.All : Targets.Find(decoder) is { } t ? [t] : [];
        if (targets.Count == 0)
        {
            Console.Error.WriteLine($"fuzz: no decoder '{decoder}'");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Set before any decoding, so it holds for a replay as well as for runs.
        Debug.logEnabled = false;
        // A replay uses one target, the first in the list, so "--decoder" should name the one that
        // produced the file.
        if (replay is not null)
            return Replay(targets[0], File.ReadAllBytes(replay));
        int faults = 0;
        foreach (var target in targets)
        {
            var report = FuzzRunner.Run(target, count, seed, TimeSpan.FromMilliseconds(timeoutMs), r => Console.Error.WriteLine("  " + r), reasons);
            Console.WriteLine(report);
            // Shows the 15 most frequent reasons; without "--reasons" the dictionary is null and
            // nothing is printed.
            foreach (var (reason, n) in (report.Reasons ?? []).OrderByDescending(e => e.Value).Take(15))
                Console.WriteLine($"  {n,9}  {reason}");
            for (int i = 0; i < report.Samples.Count; i++)
            {
                var (kind, text, input) = report.Samples[i];
                // Prints only the first line of the text; with "--save" the whole text goes to the
                // .txt file next to the input.
                Console.WriteLine($"  {kind} #{i} ({input.Length} bytes): {text.Split('\n')[0]}");
                if (save is not null)
                {
                    Directory.CreateDirectory(save);
                    // The index keeps names apart within one run, as in csv-exception-0.bin; a
                    // later run into the same directory overwrites them.
                    File.WriteAllBytes(Path.Combine(save, $"{target.Name}-{kind}-{i}.bin"), input);
                    File.WriteAllText(Path.Combine(save, $"{target.Name}-{kind}-{i}.txt"), text);
                }
            }
            if (save is not null)
            {
                Directory.CreateDirectory(save);
                File.WriteAllBytes(Path.Combine(save, $"{target.Name}-largest-allocation.bin"), report.MaxAllocatedInput);
            }
            // Adds at most what still fits, so a huge number of faults cannot overflow into a
            // negative or zero total.
            faults += (int)Math.Min(int.MaxValue - faults, report.OtherExceptions + report.Hangs);
        }
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// Decodes on the calling thread with no time-out, so an input that hung in a run will block
    /// here too. Allocation is measured as in the runner, and a clean rejection still returns 0.
    /// </summary>
    static int Replay(FuzzTarget target, byte[] input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Exception? failure = null;
        try { target.Decode(input); }
        catch (Exception e) { failure = e; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        string verdict = failure is null ? "accepted" : target.IsCleanRejection(failure) ? "clean rejection" : "OTHER EXCEPTION";
        Console.WriteLine($"{target.Name}: {input.Length} bytes, {verdict}, {allocated} bytes allocated, {clock.ElapsedMilliseconds} ms");
        if (failure is not null) Console.WriteLine(failure);
        return failure is null || target.IsCleanRejection(failure) ? 0 : 1;
    }
}
