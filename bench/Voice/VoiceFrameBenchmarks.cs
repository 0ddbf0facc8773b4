using System.Diagnostics;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;

namespace NorvexVR.Bench.Voice;

/// <summary>
/// A half-second voice frame (11025 Hz, one channel) built (samples to bytes, gzip, Base64) and decoded (bounded
/// Base64 and gunzip, first channel), beside the anchor: a bare gzip + Base64 of the same bytes and back, in
/// the same run. Goal: at most 1.5 x the anchor. Also runnable directly: <c>NorvexVR.Bench voice-frames</c>.
/// </summary>
[MemoryDiagnoser]
public class VoiceFrameBenchmarks
{
    public const double Goal = 1.5;
    float[] samples = null!;
    byte[] bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        samples = Samples();
        bytes = VoiceFrameCodec.ToBytes(samples);
    }

    static float[] Samples()
    {
        var rng = new Random(5);
        // a voice-like mix: two tones and a little noise
        return [.. Enumerable.Range(0, 5512).Select(i => 0.4f * MathF.Sin(i * 0.25f) + 0.2f * MathF.Sin(i * 0.031f) + 0.05f * (float)(rng.NextDouble() - 0.5))];
    }

    [Benchmark(Baseline = true)]
    public int BareGzipBase64() => Bare(bytes);

    [Benchmark]
    public int BuildAndDecodeFrame() => Frame(samples);

    static int Bare(byte[] bytes)
    {
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(bytes);
        string text = Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
        using var gunzip = new GZipStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gunzip.CopyTo(plain);
        return (int)plain.Length;
    }

    static int Frame(float[] samples)
    {
        var frame = new WsVoiceFrame { ch = 1, fr = 11025, z = true, v = VoiceFrameCodec.Encode(VoiceFrameCodec.ToBytes(samples), true) };
        byte[] back = VoiceFrameCodec.Decode(frame, out _)!;
        return VoiceFrameCodec.FirstChannel(back, 1).Length;
    }

    /// <summary>Times both in one run and prints goal, figure, anchor and whether the goal is met.</summary>
    public static string Run(int rounds = 2000)
    {
        var s = Samples();
        var b = VoiceFrameCodec.ToBytes(s);
        for (int i = 0; i < 200; i++) { Bare(b); Frame(s); }
        double Time(Func<int> f)
        {
            var w = Stopwatch.StartNew();
            for (int i = 0; i < rounds; i++) f();
            return w.Elapsed.TotalMilliseconds * 1000 / rounds;
        }
        double anchor = Math.Min(Time(() => Bare(b)), Time(() => Bare(b)));
        double figure = Math.Min(Time(() => Frame(s)), Time(() => Frame(s)));
        double ratio = VoiceFrameCodec.Encode(b, true).Length / (double)(b.Length * 4 / 3);
        double x = figure / anchor;
        return $"voice frame 0.5 s at 11025 Hz, build + decode: goal <= {Goal:0.0} x anchor; figure {figure:0.0} us; " +
            $"anchor (bare gzip + Base64 and back) {anchor:0.0} us; {x:0.00} x; {(x <= Goal ? "met" : "not met")}; " +
            $"gzip text is {ratio:P0} of the plain text";
    }
}
