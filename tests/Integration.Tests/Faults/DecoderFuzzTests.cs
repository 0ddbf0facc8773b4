/*
 * Feeds mutated inputs to each decoder listed in Targets, one test case per decoder name.
 */
using NorvexVR.Tools.Fuzz;

namespace NorvexVR.Tests.Faults;

/// <summary>A short seeded mutation run over every decoder of outside input: no other exception, no hang.</summary>
public sealed class DecoderFuzzTests : EngineTest
{
    public static TheoryData<string> Decoders => new(Targets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Decoders))]
    public void Mutated_inputs_are_decoded_or_cleanly_rejected(string decoder)
    {
        // The fixed seed keeps the choice of mutations the same from run to run, so a failure can
        // be repeated.
        var report = FuzzRunner.Run(Targets.Find(decoder)!, 3000, seed: 21, TimeSpan.FromSeconds(10));
        string faults = string.Join("\n", report.Samples.Select(s => $"{s.Kind} ({s.Input.Length} bytes): {s.Text}"));
        Assert.True(report.OtherExceptions == 0 && report.Hangs == 0, report + "\n" + faults);
        // A run that stopped early would otherwise pass with few inputs tried.
        Assert.Equal(3000, report.Tried);
        Assert.True(report.Rejected > 0, "no input was rejected: the mutations do not reach the decoder");
    }
}
