/*
 * Checks that a fixed-size ring gives up its oldest samples when a write overfills it, and that
 * reads hand back the rest oldest first.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Audio;

public sealed class SampleRingTests
{
    [Theory]
    // writes into a ring of 4, reads of 3 between them ("r"), → what is left, oldest first
    [InlineData("1 2 3", "1 2 3")]
    [InlineData("1 2 3|4 5", "2 3 4 5")]
    [InlineData("1 2 3|r|4 5 6", "4 5 6")]
    [InlineData("1 2|r|3 4 5 6", "3 4 5 6")]
    [InlineData("1 2 3 4 5 6 7", "4 5 6 7")]
    [InlineData("1 2|r|3|4 5 6 7 8 9", "6 7 8 9")]
    public void The_oldest_give_way_and_reads_come_oldest_first_across_the_wrap(string steps, string left)
    {
        var ring = new SampleRing<short>(4);
        var buffer = new short[4];
        // For "1 2|r|3|4 5 6 7 8 9" the read of 3 finds 2 samples and empties the ring, 3 goes in,
        // and the last six overrun the four places, leaving 6 7 8 9.
        foreach (string step in steps.Split('|'))
            if (step == "r") ring.Read(buffer.AsSpan(0, 3));
            else ring.Write(step.Split(' ').Select(short.Parse).ToArray());
        int n = ring.Read(buffer);
        Assert.Equal(left, string.Join(' ', buffer.Take(n)));
        Assert.Equal((0, 4), (ring.Count, ring.Free));
    }

    [Fact]
    public void Dropping_the_oldest_keeps_the_rest_in_order()
    {
        var ring = new SampleRing<float>(3);
        ring.Write([1, 2, 3]);
        ring.DropOldest(2);
        ring.Write([4]);
        // The ring holds 3 and 4 here, so a drop of 9 must stop at empty.
        ring.DropOldest(9);
        Assert.Equal(0, ring.Count);
        ring.Write([5, 6]);
        var into = new float[3];
        Assert.Equal(2, ring.Read(into));
        Assert.Equal([5f, 6f, 0f], into);
    }
}
