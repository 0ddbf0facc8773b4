using System.Diagnostics;
using System.IO.Compression;
using Dll_Project;

namespace NorvexVR.Tests.Lyrics;

/// <summary>The lyric file codec: round trips, the file layout, a file made elsewhere and damaged files.</summary>
public sealed class KrcMakerTests : IDisposable
{
    static readonly byte[] Table = [0x40, 0x47, 0x61, 0x77, 0x5E, 0x32, 0x74, 0x47, 0x51, 0x36, 0x31, 0x2D, 0xCE, 0xD2, 0x6E, 0x69];
    readonly string dir = Directory.CreateTempSubdirectory("krc").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string Write(byte[] bytes, string name = "song.krc")
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("[id:$00000000]\n[0,1200]<0,400,0>Hello<400,800,0> world", "[id:$00000000]\n[0,1200]<0,400,0>Hello<400,800,0> world")]
    [InlineData("[ti:月亮代表我的心]\n[0,900]<0,300,0>你<300,300,0>问<600,300,0>我", "[ti:月亮代表我的心]\n[0,900]<0,300,0>你<300,300,0>问<600,300,0>我")]
    [InlineData("a\0b\0\0c", "abc")]
    [InlineData("x\uFEFFy", "x\uFEFFy")]
    [InlineData("\uFEFFlead", "\uFEFFlead")]
    public void A_text_comes_back_from_its_file(string text, string expected)
    {
        Assert.Equal(expected, KrcMaker.DecodeFileToString(Write(KrcMaker.EncodeStringToBytes(text))));
    }

    [Fact]
    public void The_file_is_the_signature_then_zlib_xor_the_table()
    {
        var file = KrcMaker.EncodeStringToBytes("[0,100]<0,100,0>la");
        Assert.Equal("krc1"u8.ToArray(), file[..4]);
        var payload = file[4..];
        for (int i = 0; i < payload.Length; i++) payload[i] ^= Table[i % 16];
        Assert.Equal(0x78, payload[0]);
        using var z = new ZLibStream(new MemoryStream(payload), CompressionMode.Decompress);
        var plain = new MemoryStream();
        z.CopyTo(plain);
        Assert.Equal([0xEF, 0xBB, 0xBF, .. "[0,100]<0,100,0>la"u8.ToArray()], plain.ToArray());
    }

    [Fact]
    public void The_signature_is_not_checked()
    {
        var file = KrcMaker.EncodeStringToBytes("words");
        "abcd"u8.CopyTo(file);
        Assert.Equal("words", KrcMaker.DecodeFileToString(Write(file)));
    }

    [Fact]
    public void A_file_made_by_an_outside_zlib_and_the_table_reads()
    {
        string path = Path.Combine(dir, "outside.krc");
        const string script = """
            import sys, zlib
            key = bytes([0x40,0x47,0x61,0x77,0x5E,0x32,0x74,0x47,0x51,0x36,0x31,0x2D,0xCE,0xD2,0x6E,0x69])
            text = "\ufeff[ar:歌手]\n[0,2000]<0,1000,0>星星<1000,1000,0>点灯".encode("utf-8")
            z = zlib.compress(text, 9)
            open(sys.argv[1], "wb").write(b"krc1" + bytes(b ^ key[i % 16] for i, b in enumerate(z)))
            """;
        var psi = new ProcessStartInfo("python3") { RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(path);
        using (var p = Process.Start(psi)!)
        {
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);
        }
        Assert.Equal("[ar:歌手]\n[0,2000]<0,1000,0>星星<1000,1000,0>点灯", KrcMaker.DecodeFileToString(path));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var good = KrcMaker.EncodeStringToBytes("[0,100]<0,100,0>some words that make a longer stream of lyric text");
        var flipped = (byte[])good.Clone();
        flipped[12] ^= 0x5A;
        return new()
        {
            { "shorter than its 4-byte signature", "kr"u8.ToArray() },
            { "not a valid zlib stream", [.. "krc1"u8.ToArray(), .. new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }] },
            { "cut short", "krc1"u8.ToArray() },
            { "cut short", good[..(good.Length - 6)] },
            { "payload", flipped },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_fails_with_a_clear_error_and_stays(string error, byte[] bytes)
    {
        string path = Write(bytes);
        var e = Assert.ThrowsAny<InvalidDataException>(() => KrcMaker.DecodeFileToString(path));
        Assert.Contains(error, e.Message);
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_payload_that_inflates_past_the_bound_fails()
    {
        var zeros = new MemoryStream();
        using (var z = new ZLibStream(zeros, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(new byte[KrcMaker.MaxTextBytes + 1]);
        var payload = zeros.ToArray();
        Assert.True(payload.Length < 100_000);
        for (int i = 0; i < payload.Length; i++) payload[i] ^= Table[i % 16];
        var e = Assert.Throws<InvalidDataException>(() => KrcMaker.DecodeFileToString(Write([.. "krc1"u8.ToArray(), .. payload])));
        Assert.Contains("more than 16777216 bytes", e.Message);
    }

    [Fact]
    public void A_missing_file_fails()
    {
        Assert.Throws<FileNotFoundException>(() => KrcMaker.DecodeFileToString(Path.Combine(dir, "none.krc")));
    }
}
