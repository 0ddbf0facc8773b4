/*
 * Checks the in-place payload scrambling, both through the SocketIOConnect wrappers and on
 * RoomScrambler directly. From offset 2, every third position starts a pair (a, b) that becomes
 * (b, inverted a); other bytes stay.
 */
using NorvexVR.Client.Room;

namespace NorvexVR.Tests.Room;

public sealed class RoomScramblerTests
{
    [Fact]
    public void Scrambling_then_unscrambling_gives_any_byte_string_back()
    {
        var random = new Random(11);
        for (int i = 0; i < 2_000; i++)
        {
            // Covers lengths 0 to 63 one by one, then random longer ones.
            byte[] original = new byte[i < 64 ? i : random.Next(64, 5_000)];
            random.NextBytes(original);
            byte[] bytes = (byte[])original.Clone();

            Assert.Same(bytes, SocketIOConnect.encryptForDis(bytes));
            if (original.Length >= RoomScrambler.StartOffset + 2)
                Assert.NotEqual(original, bytes); // (a, b) never maps to itself
            Assert.Same(bytes, SocketIOConnect.decryptForDis(bytes));
            Assert.Equal(original, bytes);
        }
    }

    /// <summary>
    /// The first pair fills offsets 2 and 3, so fewer than four bytes hold none.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("11")]
    [InlineData("11 22")]
    [InlineData("11 22 33")]
    public void Short_payloads_stay_as_they_are(string hex)
    {
        byte[] bytes = Hex.Bytes(hex);
        RoomScrambler.Scramble(bytes);
        Assert.Equal(hex, Hex.Of(bytes));
    }

    // Pins the protocol's start offset and stride: room servers must produce these very bytes.
    [Theory]
    [InlineData("00 01 02 03", "00 01 03 FD")]
    [InlineData("00 01 02 03 04 05 06 07 08 09", "00 01 03 FD 04 06 FA 07 09 F7")]
    [InlineData("00 01 02 03 04 05 06 07 08", "00 01 03 FD 04 06 FA 07 08")]
    public void Pairs_from_the_start_offset_every_stride_become_second_then_inverted_first(string plain, string scrambled)
    {
        byte[] bytes = Hex.Bytes(plain);
        RoomScrambler.Scramble(bytes);
        // In the nine-byte row the last byte would start a pair but has no partner, so it stays
        // 08.
        Assert.Equal(scrambled, Hex.Of(bytes));
        RoomScrambler.Unscramble(bytes);
        Assert.Equal(plain, Hex.Of(bytes));
    }
}
