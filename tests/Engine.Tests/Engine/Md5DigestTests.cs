/*
 * Checks Md5Digest.HashData in two ways: against fixed hex digests of short ASCII texts, and
 * against the platform's MD5 over generated data, where the platform result serves as the
 * reference and no digests need storing.
 */
using System.Security.Cryptography;
using System.Text;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Engine;

public sealed class Md5DigestTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void KnownDigests(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexStringLower(Md5Digest.HashData(Encoding.ASCII.GetBytes(text))));

    // lengths around the padding's one-or-two-block edge and whole blocks
    [Theory]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(57)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    [InlineData(70000)]
    public void MatchesThePlatformHash(int length)
    {
        // MD5 appends one marker byte and an eight-byte length, so 55 + 9 = 64 exactly fills a
        // block while 56 spills into a second.
        var data = new byte[length];
        // Seeding with the length gives a failing case the same bytes on a rerun.
        new Random(length).NextBytes(data);
        Assert.Equal(MD5.HashData(data), Md5Digest.HashData(data));
    }
}
