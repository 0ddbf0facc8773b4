/*
 * Checks the queue that holds received cloud-render texts until they are handled: its order, its
 * cap, its replacement of waiting stick messages and its use from several threads. Tests fill a
 * fresh inbox through Enqueue and empty it through Drain or HandleOne, comparing whole texts.
 * PeekMessageId is tested separately, as the id it reads tells stick messages (15 and 16) from the
 * others.
 */
using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

public class CloudRenderInboxTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point under any locale, so the built text is valid
    /// JSON.
    /// </summary>
    static string Stick(int id, float x) => $"{{\"messageId\":{id},\"x\":{x.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"y\":0}}";

    static List<string> Drain(CloudRenderInbox inbox)
    {
        var all = new List<string>();
        while (inbox.TryTake(out string t)) all.Add(t);
        return all;
    }

    [Fact]
    public void A_waiting_stick_message_is_replaced_by_a_newer_one_of_its_id_others_keep_their_order()
    {
        // Six messages go in and four come out. The second 15 (0.3) takes the place of the first
        // (0.1) at the front and the second 16 (0.4) that of 0.2, while both messages with id 2
        // survive.
        var inbox = new CloudRenderInbox();
        inbox.Enqueue(Stick(15, 0.1f));
        inbox.Enqueue("{\"messageId\":2}");
        inbox.Enqueue(Stick(16, 0.2f));
        inbox.Enqueue(Stick(15, 0.3f));
        inbox.Enqueue("{\"messageId\":2}");
        inbox.Enqueue(Stick(16, 0.4f));
        Assert.Equal([Stick(15, 0.3f), "{\"messageId\":2}", Stick(16, 0.4f), "{\"messageId\":2}"], Drain(inbox));
        // The inbox is empty now, so this 15 has nothing to replace and must be queued as new.
        inbox.Enqueue(Stick(15, 0.5f));
        Assert.Equal([Stick(15, 0.5f)], Drain(inbox));
    }

    /// <summary>
    /// A nested messageId is skipped: 3 is ignored and 16 is taken. A quoted, fractional, exponent
    /// or overflowing id gives -1, as does text that is no object. An object cut off after its id
    /// still gives 15, so the whole text is not validated.
    /// </summary>
    [Theory]
    [InlineData("{\"messageId\":15}", 15)]
    [InlineData("{\"a\":{\"messageId\":3},\"messageId\":16}", 16)]
    [InlineData("{\"messageId\":\"15\"}", -1)]
    [InlineData("{\"messageId\":1.5}", -1)]
    [InlineData("nonsense", -1)]
    [InlineData("[15]", -1)]
    [InlineData("{\"messageId\":99999999999999999999999}", -1)]
    [InlineData("{\"messageId\":15,\"x\":0.5}", 15)]
    [InlineData("{\"messageId\":0}", 0)]
    [InlineData("{\"messageId\":-3}", -3)]
    [InlineData("{\"messageId\":15e1}", -1)]
    [InlineData("{\"messageId\":15", 15)]
    [InlineData(" {\"messageId\":16 }", 16)]
    public void The_id_is_read_from_the_top_level_only(string text, long id) => Assert.Equal(id, CloudRenderInbox.PeekMessageId(text));

    [Fact]
    public void Past_1024_the_oldest_is_dropped_and_logged_without_its_text()
    {
        var inbox = new CloudRenderInbox("test");
        using var log = new LogCapture();
        // With a capacity of 1024, 1027 messages are queued; n = 0, 1 and 2 fall out, so the first
        // one left has n = 3.
        for (int i = 0; i < CloudRenderInbox.Capacity + 3; i++) inbox.Enqueue($"{{\"messageId\":2,\"n\":{i}}}");
        Assert.Equal(CloudRenderInbox.Capacity, inbox.Count);
        Assert.Equal(3, inbox.Dropped);
        Assert.True(inbox.TryTake(out string first));
        Assert.Equal("{\"messageId\":2,\"n\":3}", first);
        Assert.Equal(3, log.Texts(LogType.Warning).Count(t => t.StartsWith("test: 1024 messages waiting, the oldest was dropped", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("\"n\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dropped_stick_message_frees_its_slot()
    {
        var inbox = new CloudRenderInbox();
        inbox.Enqueue(Stick(15, 0.1f));
        // These 1024 messages push the waiting 15 out. The next 15 must then be appended at the
        // end, dropping one more message, instead of replacing an entry that is gone.
        for (int i = 0; i < CloudRenderInbox.Capacity; i++) inbox.Enqueue("{\"messageId\":2}");
        inbox.Enqueue(Stick(15, 0.9f));
        List<string> all = Drain(inbox);
        Assert.Equal(Stick(15, 0.9f), all[^1]);
        Assert.Equal(CloudRenderInbox.Capacity, all.Count);
    }

    [Fact]
    public void The_handler_runs_outside_the_lock_so_it_may_wait_on_a_thread_that_enqueues()
    {
        var inbox = new CloudRenderInbox();
        inbox.Enqueue("{\"messageId\":2}");
        // If the inbox held its lock while the handler ran, the second thread's Enqueue would
        // block and Join would return false after 5 seconds.
        bool handled = inbox.HandleOne(_ =>
        {
            var t = new Thread(() => inbox.Enqueue("{\"messageId\":3}"));
            t.Start();
            Assert.True(t.Join(5000));
        });
        Assert.True(handled);
        Assert.Equal(["{\"messageId\":3}"], Drain(inbox));
        // On an empty inbox the result is false and the handler is not called; the throw would
        // fail the test otherwise.
        Assert.False(inbox.HandleOne(_ => throw new InvalidOperationException()));
    }

    [Fact]
    public void Many_threads_lose_nothing_below_the_cap()
    {
        var inbox = new CloudRenderInbox();
        // Four threads with 200 messages each make 800, below the cap of 1024, so no message may
        // be dropped.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 200; i++) inbox.Enqueue($"{{\"messageId\":2,\"t\":{t},\"i\":{i}}}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        List<string> all = Drain(inbox);
        Assert.Equal(800, all.Count);
        for (int t = 0; t < 4; t++)
        {
            // Threads may interleave freely, but each thread's own messages must keep the order in
            // which it queued them.
            var mine = all.Where(s => s.Contains($"\"t\":{t},", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, 200).Select(i => $"{{\"messageId\":2,\"t\":{t},\"i\":{i}}}"), mine);
        }
    }
}
