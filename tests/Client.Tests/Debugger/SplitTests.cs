/*
 * Checks SplitMsg, which cuts a payload into 35000-byte chunks and joins them again, and
 * SplitReceiver, which rebuilds a payload from pieces arriving one at a time. The receiver tests
 * get their pieces from Run and pass the clock in as a number of seconds, so expiry needs no
 * waiting.
 */
using NorvexVR.Client.Debugger;
using QBVR_Debug;

namespace NorvexVR.Tests.Debugger;

/// <summary>Splitting and joining payloads, and the guarded receiving side.</summary>
public sealed class SplitTests
{
    [Theory]
    [InlineData(0, 0, 35000)]
    [InlineData(35000, 1, 35000)]
    [InlineData(35001, 2, 1)]
    [InlineData(70000, 2, 35000)]
    public void Payloads_split_into_full_size_chunks(int size, int count, int last)
    {
        var data = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        var chunks = SplitMsg.SplitData(data)!;
        Assert.Equal(count, chunks.Count);
        // The last chunk is full length too, so its true byte count has to travel apart: 35001
        // bytes give two chunks, and GetCopyNum says that 1 byte of the second counts.
        Assert.All(chunks, c => Assert.Equal(35000, c.Length));
        Assert.Equal(last, SplitMsg.GetCopyNum(size));
        // For an empty payload GetCopyNum answers 35000 although there is no chunk, so 0 is passed
        // for the join.
        Assert.Equal(data, SplitMsg.CombinationData(chunks.ToList(), size, last == 35000 && size == 0 ? 0 : last));
    }

    [Fact]
    public void Sizes_that_do_not_add_up_fail_without_writing_outside()
    {
        var chunks = SplitMsg.SplitData(new byte[35001])!.ToList();
        // 35000 + 2 is not 35001, and two chunks cannot hold 1,000,000 bytes.
        Assert.Throws<InvalidDataException>(() => SplitMsg.CombinationData(chunks, 35001, 2));
        Assert.Throws<InvalidDataException>(() => SplitMsg.CombinationData(chunks, 1_000_000, 1));
    }

    static RtcMsgSplitInfo[] Run(byte[] payload, string id = "r1")
    {
        // BuildRun yields JSON texts; parsing them back gives the objects a receiver would see.
        // The first opens the run and the last closes it, with the data pieces between.
        var chunks = SplitMsg.SplitData(payload)!.ToList();
        return SplitMsg.BuildRun(chunks, payload.Length, SplitMsg.GetCopyNum(payload.Length), 14, id)
            .Select(j => NorvexVR.Client.ScriptHost.JsonCodec.ToObject<RtcMsgSplitInfo>(j)!).ToArray();
    }

    [Fact]
    public void Pieces_join_by_their_index_whatever_their_order()
    {
        var payload = Enumerable.Range(0, 100_000).Select(i => (byte)(i % 251)).ToArray();
        var pieces = Run(payload);
        var receiver = new SplitReceiver(new DebugSettings());
        Assert.Null(receiver.Accept(pieces[0], 0));
        // The three data pieces arrive backwards, so only their index can restore the order.
        foreach (var p in pieces[1..^1].Reverse()) Assert.Null(receiver.Accept(p, 0));
        Assert.Equal(payload, receiver.Accept(pieces[^1], 0));
        Assert.Equal(0, receiver.OpenRuns);
    }

    [Fact]
    public void Oversized_runs_missing_pieces_and_too_many_runs_are_refused_and_stale_runs_expire()
    {
        var settings = new DebugSettings { MaxSplitBytes = 50_000, MaxOpenSplitRuns = 2, SplitExpirySeconds = 10 };
        var receiver = new SplitReceiver(settings);
        Assert.Throws<InvalidDataException>(() => receiver.Accept(Run(new byte[60_000])[0], 0));
        var lie = Run(new byte[40_000]);
        // 40,000 bytes need two chunks, so a claim of 1000 pieces contradicts the size.
        lie[0].maxTimes = 1000;
        Assert.Throws<InvalidDataException>(() => receiver.Accept(lie[0], 0));

        var gap = Run(new byte[40_000], "gap");
        receiver.Accept(gap[0], 0);
        receiver.Accept(gap[1], 0);
        // The second data piece was left out, so the closing piece finds a hole.
        Assert.Throws<InvalidDataException>(() => receiver.Accept(gap[^1], 0));

        // The failed run holds no slot any more: a and b fill the limit of two and c is refused.
        // At second 11 both are older than 10 seconds, so c gets in and is the only open run.
        receiver.Accept(Run(new byte[10], "a")[0], 0);
        receiver.Accept(Run(new byte[10], "b")[0], 0);
        Assert.Throws<InvalidDataException>(() => receiver.Accept(Run(new byte[10], "c")[0], 0));
        Assert.Null(receiver.Accept(Run(new byte[10], "c")[0], 11));
        Assert.Equal(1, receiver.OpenRuns);

        // A data piece whose run was never opened is ignored without an exception.
        var early = Run(new byte[10], "none");
        Assert.Null(receiver.Accept(early[1], 11));
    }
}
