using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Audio;

/// <summary>
/// One mixer block (1,024 frames, 21.3 ms of sound) of 8 playing sources (mono and stereo clips at 22.05, 44.1
/// and 48 kHz, one streamed, four placed in the scene) and a tap on the listener, on one core. The anchor, measured
/// in the same run, is the plain sum of eight blocks into one (the least a mix of eight can do).
/// Targets: ≤ 1 % of real time per block (213 µs); 0 B allocated per block after warm-up.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    const double BlockMicros = AudioSettings.BlockFrames * 1e6 / AudioSettings.OutputRate;

    HeadlessHost host = null!;
    AudioMixer mixer = null!;
    readonly float[][] anchorBlocks = new float[8][];
    readonly float[] anchorMix = new float[AudioSettings.BlockFrames * 2];

    sealed class Meter : Behaviour
    {
        public float Peak;

        void OnAudioFilterRead(float[] data, int channels)
        {
            float p = 0;
            for (int i = 0; i < data.Length; i++) p = Math.Max(p, Math.Abs(data[i]));
            Peak = p;
        }
    }

    static AudioClip Sine(int rate, int channels, double hz)
    {
        var clip = AudioClip.Create("sine", rate * 2, channels, rate, false);
        var data = new float[rate * 2 * channels];
        for (int i = 0; i < rate * 2; i++)
            for (int c = 0; c < channels; c++) data[i * channels + c] = 0.1f * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        clip.SetData(data, 0);
        return clip;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        mixer = AudioMixer.Current!;
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        ears.AddComponent<Meter>();
        int[] rates = [22050, 44100, 48000, 22050, 44100, 48000, 44100];
        for (int i = 0; i < 7; i++)
        {
            var so = new SceneObject("source" + i);
            so.transform.position = new Vector3(i - 3, 0, 2 + i);
            var s = so.AddComponent<AudioSource>();
            s.clip = Sine(rates[i], 1 + i % 2, 200 + 50 * i);
            s.loop = true;
            s.spatialBlend = i < 4 ? 1f : 0f;
            s.volume = 0.8f;
            s.Play();
        }
        long n = 0;
        var streamed = new SceneObject("streamed").AddComponent<AudioSource>();
        streamed.clip = AudioClip.Create("stream", 48000 * 60, 2, 48000, true, data =>
        {
            for (int i = 0; i < data.Length; i += 2, n++) data[i] = data[i + 1] = 0.1f * MathF.Sin(n * 0.05f);
        });
        streamed.loop = true;
        streamed.Play();
        host.Step(2);
        for (int i = 0; i < 8; i++)
        {
            anchorBlocks[i] = new float[AudioSettings.BlockFrames * 2];
            Array.Fill(anchorBlocks[i], 0.01f * i);
        }
        mixer.Step(200, keep: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // figures of this run, outside the harness: time per block and bytes allocated per block after warm-up
        const int blocks = 5000;
        mixer.Step(100, keep: false);
        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        mixer.Step(blocks, keep: false);
        double micros = clock.Elapsed.TotalMicroseconds / blocks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Restart();
        for (int i = 0; i < blocks; i++) AnchorSumOfEight();
        double anchor = clock.Elapsed.TotalMicroseconds / blocks;
        double share = micros / BlockMicros * 100;
        bool met = share <= 1.0 && bytes == 0;
        Goals.Print("MixerBenchmarks.BlocksAfterWarmUp", $"<= 1 % of real time per block ({BlockMicros / 100:F0} us) and 0 B per block",
            $"{micros:F1} us per block = {share:F3} % of real time, {bytes / (double)blocks:F1} B per block ({bytes} B over {blocks} blocks)",
            $"sum of eight blocks {anchor:F1} us", met);
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Anchor: sum of eight blocks")]
    public void AnchorSumOfEight()
    {
        Array.Clear(anchorMix);
        foreach (var b in anchorBlocks)
            for (int i = 0; i < anchorMix.Length; i++) anchorMix[i] += b[i];
    }

    [Benchmark(Description = "Mixer block: 8 sources + a tap")]

    [Goal("<= 1 % of real time per block (213 us)", MaxNs = 213_333)]

    [Goal("0 B per block", MaxBytes = 0)]
    public void MixBlock() => mixer.Step(1, keep: false);
}
