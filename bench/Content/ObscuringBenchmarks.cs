/*
 * Compares reading obscured data with reading the same content plain: XOR streams over a 256 MB
 * file, AES decryption of 64 MB in memory, and the opening of a 300 MB bundle. Each setup makes
 * the plain data first and derives the obscured form from it, so both sides of a comparison do the
 * same logical work. The XOR groups keep their files in the temp folder given by BenchFiles, where
 * a plain file left by an earlier run is used again.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Tools.BundlePack;

namespace NorvexVR.Bench.Content;

static class BenchFiles
{
    public static string Folder => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "nvx-bench-obscuring")).FullName;

    public static void Random(string path, long size)
    {
        // An existing file is kept on its length alone. The fixed seed gives the same bytes for
        // the same size, but after a change of seed or generator the old file has to be deleted by
        // hand.
        if (File.Exists(path) && new FileInfo(path).Length == size) return;
        var rng = new Random(11);
        var buf = new byte[1 << 20];
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        // The last write is cut to what is left: a size of 1.5 MB writes 1 MB, then 0.5 MB, and
        // left drops below zero to end the loop.
        for (long left = size; left > 0; left -= buf.Length)
        {
            rng.NextBytes(buf);
            fs.Write(buf, 0, (int)Math.Min(left, buf.Length));
        }
    }

    public static long ReadAll(Stream s, byte[] buf)
    {
        long total = 0;
        // Read may return fewer bytes than asked for, so only a result of 0 counts as the end.
        int n;
        while ((n = s.Read(buf, 0, buf.Length)) > 0) total += n;
        return total;
    }
}

/// <summary>
/// Reading a 256 MB file through the XOR-stream de-obscuring stream against a plain file-stream read of the same
/// bytes, sequentially in 1 MB reads and as 4096 random 64 KB reads. Target: at least half the plain throughput.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class XorStreamReadBenchmarks
{
    const long Size = 256L << 20;
    const uint Key = 1234567890;
    string plain = "", xored = "";
    readonly byte[] buf = new byte[1 << 20];
    long[] offsets = [];

    [GlobalSetup]
    public void Setup()
    {
        plain = Path.Combine(BenchFiles.Folder, "plain-256.bin");
        xored = Path.Combine(BenchFiles.Folder, "xor-256.bin");
        BenchFiles.Random(plain, Size);
        StreamEncryption.EcryptAssetBundle(plain, xored, Key);
        var rng = new Random(5);
        // The upper bound keeps each 64 KB read inside the file. The 4,096 reads ask for 256 MB in
        // total, as much as one sequential pass, and both random benchmarks visit the same offsets
        // in the same order.
        offsets = Enumerable.Range(0, 4096).Select(_ => rng.NextInt64(Size - 65536)).ToArray();
    }

    FileStream Plain() => new(plain, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);

    /// <summary>
    /// The file is written with Key, but the reading stream takes Key plus the shift; unchecked
    /// lets the uint sum wrap. ObscuredBundleOpenBenchmarks.Open follows the same rule, so a change
    /// to the key scheme must reach both.
    /// </summary>
    EncryptionStream Xored() => new(xored, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, unchecked(Key + StreamEncryption.shift));

    [Benchmark(Baseline = true)]
    public long PlainSequential()
    {
        using var s = Plain();
        return BenchFiles.ReadAll(s, buf);
    }

    [Benchmark]

    [Goal("at least half the plain throughput (<= 2 x its time)", MaxRatio = 2)]
    public long XorSequential()
    {
        using var s = Xored();
        return BenchFiles.ReadAll(s, buf);
    }

    long Seeks(Stream s)
    {
        long sum = 0;
        foreach (long at in offsets)
        {
            s.Position = at;
            sum += s.Read(buf, 0, 65536);
        }
        return sum;
    }

    [Benchmark]
    public long PlainRandom()
    {
        using var s = Plain();
        return Seeks(s);
    }

    [Benchmark]

    [Goal("at least half the plain throughput (<= 2 x its time)", MaxRatio = 2, Anchor = nameof(PlainRandom))]
    public long XorRandom()
    {
        using var s = Xored();
        return Seeks(s);
    }
}

/// <summary>AES de-obscuring of 64 MB (the bundle and script path) against .NET's raw AES-CBC decrypt of the same bytes. Target: at least half.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class AesDeobscuringBenchmarks
{
    const string Password = "Passw0rd10";
    byte[] cipher = [];
    Aes raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        var plain = new byte[64 << 20];
        new Random(3).NextBytes(plain);
        cipher = AES.AESEncrypt(plain, Password);
        raw = Aes.Create();
        // The key is derived once here, outside the timed code, whereas Deobscure hands over the
        // password on each call.
        raw.Key = AES.DeriveKey(Password);
    }

    [GlobalCleanup]
    public void Cleanup() => raw.Dispose();

    /// <summary>
    /// In CBC mode a wrong IV garbles only the first 16-byte block, so the returned length would
    /// not reveal a mismatch with AESEncrypt.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int RawDecrypt() => raw.DecryptCbc(cipher, "Nvx0bscur1ngIV16"u8, PaddingMode.PKCS7).Length;

    [Benchmark]

    [Goal("at least half the raw decrypt's throughput (<= 2 x its time)", MaxRatio = 2)]
    public int Deobscure() => AES.AESDecrypt(cipher, Password).Length;
}

/// <summary>
/// Opening a 300 MB bundle (hash check over the whole payload, ZIP directory, manifest) from a XOR-obscured cache
/// file against opening the plain file. The setup prints the peak managed memory above the baseline during one
/// obscured open (sampled every millisecond); the target is at most 64 MB, i.e. no whole-file copy.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ObscuredBundleOpenBenchmarks
{
    const uint Key = 987654321;
    string plain = "", xored = "";

    [GlobalSetup]
    public void Setup()
    {
        plain = Path.Combine(BenchFiles.Folder, "bundle-300.nvx");
        xored = Path.Combine(BenchFiles.Folder, "bundle-300.xor");
        if (!File.Exists(plain)) Write300MbBundle(plain);
        StreamEncryption.EcryptAssetBundle(plain, xored, Key);
        // A first open before the baseline keeps one-time costs, such as static initialisation,
        // out of the measured peak.
        Open(xored, true);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects whose finalizers ran after the first one.
        GC.Collect();
        long baseline = GC.GetTotalMemory(true), peak = baseline;
        bool running = true;
        var sampler = new Thread(() =>
        {
            while (Volatile.Read(ref running))
            {
                // Passing false forces no collection, so garbage not yet collected counts towards
                // the peak. Only this thread writes peak while it runs, and the setup reads it
                // after Join, so no lock is needed.
                peak = Math.Max(peak, GC.GetTotalMemory(false));
                Thread.Sleep(1);
            }
        });
        sampler.Start();
        long allocated = GC.GetTotalAllocatedBytes(true);
        Open(xored, true);
        // The variable first holds the process-wide total from before the open and here becomes
        // the difference, so the sampler thread's own allocations are included.
        allocated = GC.GetTotalAllocatedBytes(true) - allocated;
        Volatile.Write(ref running, false);
        sampler.Join();
        Goals.Print("ObscuredBundleOpenBenchmarks.PeakMemory", "peak managed memory of a 300 MB obscured open <= 64 MB (no whole-file copy)",
            $"{(peak - baseline) / 1048576.0:F1} MB above the baseline ({allocated / 1048576.0:F1} MB allocated in all)", "none (absolute goal)", peak - baseline <= 64L << 20);
    }

    /// <summary>
    /// Writes a header followed by a ZIP payload. The header carries the payload's length and
    /// SHA-256, known only once the ZIP is finished, so the payload goes to a side file first and
    /// is copied behind the header afterwards.
    /// </summary>
    static void Write300MbBundle(string path)
    {
        var small = new BundleBuilder("big")
            .AddScene("Big", SceneDocument.Parse("{\"format\":\"nvx-scene/1\",\"name\":\"Big\",\"objects\":[{\"name\":\"Root\"}]}"))
            .BuildPayload();
        string payloadPath = path + ".payload";
        using (var payload = new FileStream(payloadPath, FileMode.Create, FileAccess.ReadWrite))
        {
            // The archive writes its central directory when disposed, so this block must close
            // before the payload is hashed; leaveOpen keeps the stream usable for that.
            using (var zip = new ZipArchive(payload, ZipArchiveMode.Create, leaveOpen: true))
            {
                // An archive in Create mode accepts only new entries, so those of the small bundle
                // are copied across one by one, stored without compression.
                using (var source = new ZipArchive(new MemoryStream(small), ZipArchiveMode.Read))
                    foreach (var e in source.Entries)
                    {
                        using var from = e.Open();
                        using var to = zip.CreateEntry(e.FullName, CompressionLevel.NoCompression).Open();
                        from.CopyTo(to);
                    }
                using var filler = zip.CreateEntry("filler.bin", CompressionLevel.NoCompression).Open();
                var rng = new Random(9);
                var buf = new byte[1 << 20];
                // 300 blocks of 1 MB, stored uncompressed, set the bundle's size; the copied
                // entries add very little.
                for (int i = 0; i < 300; i++)
                {
                    rng.NextBytes(buf);
                    filler.Write(buf);
                }
            }
            payload.Position = 0;
            byte[] hash = SHA256.HashData(payload);
            var head = new byte[ContentBundleHeader.Size];
            new ContentBundleHeader(ContentBundleHeader.CurrentVersion, 0, payload.Length, hash).WriteTo(head);
            // Hashing left the position at the end, and without this rewind CopyTo would copy
            // nothing.
            payload.Position = 0;
            using var output = new FileStream(path, FileMode.Create, FileAccess.Write);
            output.Write(head);
            payload.CopyTo(output, 1 << 20);
        }
        File.Delete(payloadPath);
    }

    static int Open(string path, bool obscured)
    {
        Stream s = obscured
            ? new EncryptionStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, unchecked(Key + StreamEncryption.shift))
            : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var bundle = ContentBundle.Open(s);
        int n = bundle.GetAllScenePaths().Length;
        bundle.Unload(false);
        return n;
    }

    [Benchmark(Baseline = true)]
    public int OpenPlain() => Open(plain, false);

    [Benchmark]
    public int OpenXorObscured() => Open(xored, true);
}
