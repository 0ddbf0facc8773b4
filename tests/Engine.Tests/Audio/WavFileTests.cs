/*
 * Checks the WAV code against sox in both directions: sox makes files that WavFile.Read must
 * decode, and sox decodes a file that WavFile.Write made. Sound is compared by length, peak
 * frequency and RMS, not sample by sample, so rounding in a format does not matter. The refusal
 * cases need no tool, as they damage a small header built in memory. Files go to a temporary
 * folder of the test instance, which Dispose removes.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Audio;

/// <summary>The WAV reader on files sox writes, and on broken files that must end in a clean refusal.</summary>
public sealed class WavFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("nvx-wav-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [ToolTheory("sox")]
    [InlineData("-b", "16", "signed-integer")]
    [InlineData("-b", "24", "signed-integer")]
    [InlineData("-b", "32", "floating-point")]
    [InlineData("-b", "8", "unsigned-integer")]
    public void Reads_what_sox_writes(string bitsFlag, string bits, string encoding)
    {
        string path = Path.Combine(dir, bits + encoding + ".wav");
        ToolPrograms.Run("sox", "-n", "-r", "11025", "-c", "2", bitsFlag, bits, "-e", encoding, path, "synth", "0.5", "sine", "600", "vol", "0.5");
        var (samples, channels, rate) = WavFile.Read(path);
        Assert.Equal((2, 11025), (channels, rate));
        var left = Spectrum.Channel(samples, 0);
        // 0.5 s at 11025 Hz is 5512.5 frames, so rounding either way is accepted.
        Assert.InRange(left.Length, 5512, 5513);
        Assert.InRange(Spectrum.PeakHz(left, rate), 595, 605);
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354.
        Assert.InRange(Spectrum.Rms(left), 0.34, 0.37);
    }

    public static TheoryData<string, byte[]> Broken
    {
        get
        {
            var good = new MemoryStream();
            WavFile.WriteHeader(good, 8000, 1, 4);
            good.Write([1, 0, 2, 0]);
            byte[] g = good.ToArray();
            byte[] hugeFmt = (byte[])g.Clone();
            BitConverter.GetBytes(0xFFFFFFF0u).CopyTo(hugeFmt, 16); // fmt chunk says it runs far past the end
            // The RIFF header takes 12 bytes and the fmt chunk 24, so the cut at 36 falls right
            // before the data chunk.
            byte[] noData = g[..36];
            byte[] badRate = (byte[])g.Clone();
            // The sample rate is the four bytes at offset 24.
            BitConverter.GetBytes(0u).CopyTo(badRate, 24);
            return new()
            {
                { "not RIFF", "RIFX"u8.ToArray().Concat(g[4..]).ToArray() },
                { "chunk past the end", hugeFmt },
                { "no data chunk", noData },
                { "rate 0", badRate },
                { "empty", [] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused(string what, byte[] bytes)
    {
        _ = what; // names the case in the test list
        Assert.Throws<InvalidDataException>(() => WavFile.Parse(bytes));
    }

    [ToolFact("sox")]
    public void Sox_reads_what_the_writer_writes()
    {
        string path = Path.Combine(dir, "ours.wav");
        var samples = new float[48000 * 2];
        for (int i = 0; i < 48000; i++) samples[i * 2] = samples[i * 2 + 1] = 0.5f * (float)Math.Sin(2 * Math.PI * 1000 * i / 48000);
        WavFile.Write(path, samples, 48000, 2);
        var heard = ToolPrograms.SoxSamples(path, 48000, 2);
        // One value per frame: interleaved stereo would give 96000.
        Assert.Equal(48000, heard.Length);
        Assert.InRange(Spectrum.PeakHz(heard, 48000), 995, 1005);
        Assert.InRange(Spectrum.Rms(heard), 0.35, 0.36);
    }
}
