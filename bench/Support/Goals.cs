using System.Reflection;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace NorvexVR.Bench;

/// <summary>
/// A speed or allocation goal of one benchmark, judged after the run from the figures of that run: the median
/// time per operation (or the slowest round), the bytes allocated per operation, and the anchor's figure with
/// the same parameters. A goal names the anchor it is measured against, or is absolute.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class GoalAttribute(string text) : Attribute
{
    public string Text { get; } = text;

    /// <summary>Most nanoseconds per operation.</summary>
    public double MaxNs { get; set; } = double.NaN;

    /// <summary>Most multiple of the anchor's time.</summary>
    public double MaxRatio { get; set; } = double.NaN;

    /// <summary>Least multiple of the anchor's time (a throughput goal: at least a share of the anchor's speed is the inverse).</summary>
    public double MinRatio { get; set; } = double.NaN;

    /// <summary>The anchor's method name; the class's baseline when not set.</summary>
    public string? Anchor { get; set; }

    /// <summary>Most bytes allocated per operation; negative for none.</summary>
    public long MaxBytes { get; set; } = -1;

    /// <summary>Most nanoseconds above the anchor's time (the cost a layer adds).</summary>
    public double MaxExtraNs { get; set; } = double.NaN;

    /// <summary>The anchor's parameter values, "Name=v", when it is another case of the same method; the same parameters when not set.</summary>
    public string? AnchorWhen { get; set; }

    /// <summary>Judge the slowest round instead of the median (and against the anchor's slowest round).</summary>
    public bool Slowest { get; set; }

    /// <summary>Only for these parameter values, "Name=v1,v2"; every case when not set.</summary>
    public string? When { get; set; }
}

/// <summary>Collects goal lines of the run (also those printed by benchmark processes) and prints them at the end.</summary>
public static class Goals
{
    const string FileVariable = "NORVEXVR_BENCH_GOALS";

    /// <summary>Starts the run's list of goal lines; benchmark processes started later inherit it.</summary>
    public static void Begin()
    {
        string path = Path.Combine(Path.GetTempPath(), $"nvx-bench-goals-{Environment.ProcessId}.txt");
        File.WriteAllText(path, "");
        Environment.SetEnvironmentVariable(FileVariable, path);
    }

    /// <summary>Prints one goal line ("goal: …; figure: …; anchor: …; met" or "NOT met") and keeps it for the closing list.</summary>
    public static void Print(string name, string goal, string figure, string anchor, bool met)
    {
        string line = $"{name}: goal: {goal}; figure: {figure}; anchor: {anchor}; {(met ? "met" : "NOT met")}";
        Console.WriteLine("// " + line);
        string? path = Environment.GetEnvironmentVariable(FileVariable);
        if (path != null)
            lock (typeof(Goals)) File.AppendAllText(path, line + Environment.NewLine);
    }

    /// <summary>Judges the goals of every benchmark that ran and prints the whole list, printed lines included.</summary>
    public static void End(IEnumerable<Summary> summaries)
    {
        var lines = new List<string>();
        foreach (Summary summary in summaries)
            foreach (BenchmarkReport report in summary.Reports)
                foreach (GoalAttribute goal in report.BenchmarkCase.Descriptor.WorkloadMethod.GetCustomAttributes<GoalAttribute>())
                    if (Applies(goal, report.BenchmarkCase))
                        lines.Add(Judge(summary, report, goal));
        string? path = Environment.GetEnvironmentVariable(FileVariable);
        if (path != null && File.Exists(path))
        {
            lines.AddRange(File.ReadAllLines(path).Where(l => l.Length > 0));
            File.Delete(path);
        }
        if (lines.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine($"// Goals of this run: {lines.Count(l => l.EndsWith("; met"))} met, {lines.Count(l => l.EndsWith("NOT met"))} not met");
        foreach (string line in lines) Console.WriteLine("// " + line);
    }

    static bool Applies(GoalAttribute goal, BenchmarkCase c) => goal.When is not { } when || Matches(when, c);

    static bool Matches(string when, BenchmarkCase c)
    {
        string[] parts = when.Split('=', 2);
        object? value = c.Parameters.Items.FirstOrDefault(p => p.Name == parts[0])?.Value;
        return value != null && parts[1].Split(',').Contains(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture), StringComparer.OrdinalIgnoreCase);
    }

    static string Name(BenchmarkCase c)
    {
        string args = c.HasParameters ? " " + c.Parameters.DisplayInfo : "";
        return $"{c.Descriptor.Type.Name}.{c.Descriptor.WorkloadMethod.Name}{args}";
    }

    // The slowest round counts every measured round, outliers included.
    static double Time(BenchmarkReport r, bool slowest) =>
        !slowest ? r.ResultStatistics?.Median ?? double.NaN
        : r.AllMeasurements.Where(m => m.IterationMode == IterationMode.Workload && m.IterationStage == IterationStage.Actual)
            .Select(m => m.Nanoseconds / m.Operations).DefaultIfEmpty(double.NaN).Max();

    static string Ns(double ns) => ns switch
    {
        double.NaN => "no figure",
        < 1e3 => $"{ns:F1} ns",
        < 1e6 => $"{ns / 1e3:F2} us",
        _ => $"{ns / 1e6:F3} ms",
    };

    static string Judge(Summary summary, BenchmarkReport report, GoalAttribute goal)
    {
        BenchmarkCase c = report.BenchmarkCase;
        double t = Time(report, goal.Slowest);
        bool met = !double.IsNaN(t);
        var figure = new List<string> { (goal.Slowest ? "slowest round " : "median ") + Ns(t) };
        string anchor = "none (absolute goal)";
        if (!double.IsNaN(goal.MaxNs)) met &= t <= goal.MaxNs;
        if (goal.MaxBytes >= 0)
        {
            long? bytes = report.GcStats.GetBytesAllocatedPerOperation(c);
            figure.Add(bytes is { } b ? $"{b} B per operation" : "allocation not measured");
            met &= bytes is { } bb && bb <= goal.MaxBytes;
        }
        if (!double.IsNaN(goal.MaxRatio) || !double.IsNaN(goal.MinRatio) || !double.IsNaN(goal.MaxExtraNs))
        {
            BenchmarkReport? a = summary.Reports.FirstOrDefault(r => r != report
                && (goal.AnchorWhen != null ? r.BenchmarkCase.Descriptor.WorkloadMethod == c.Descriptor.WorkloadMethod
                    : goal.Anchor == null ? r.BenchmarkCase.Descriptor.Baseline : r.BenchmarkCase.Descriptor.WorkloadMethod.Name == goal.Anchor)
                && (goal.AnchorWhen != null ? Matches(goal.AnchorWhen, r.BenchmarkCase) : r.BenchmarkCase.Parameters.DisplayInfo == c.Parameters.DisplayInfo));
            double at = a == null ? double.NaN : Time(a, goal.Slowest);
            double ratio = t / at;
            anchor = a == null ? "anchor did not run" : $"{Name(a.BenchmarkCase)} {Ns(at)}";
            figure.Add(double.IsNaN(goal.MaxExtraNs) ? $"{ratio:F2} x the anchor" : $"{Ns(t - at)} above the anchor");
            if (!double.IsNaN(goal.MaxRatio)) met &= ratio <= goal.MaxRatio;
            if (!double.IsNaN(goal.MinRatio)) met &= ratio >= goal.MinRatio;
            if (!double.IsNaN(goal.MaxExtraNs)) met &= t - at <= goal.MaxExtraNs;
            met &= a != null;
        }
        met &= report.Success;
        return $"{Name(c)}: goal: {goal.Text}; figure: {string.Join(", ", figure)}; anchor: {anchor}; {(met ? "met" : "NOT met")}";
    }
}
