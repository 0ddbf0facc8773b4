/*
 * Checks the engine's logging from the call on Debug to the two places a message ends up: the
 * Application log events and the line written through DefaultLogHandler.Output. The constructor
 * redirects that writer and subscribes a recorder, each test logs text carrying its own marker,
 * and the assertions then read the recorded events and the captured lines. Since the handler,
 * filter and switches are static, Dispose must put them back or later tests would inherit them.
 * Events for the main thread arrive only through FlushMainThreadLogEvents, so tests of that path
 * flush before they assert. Two nested handlers, one recording and one throwing, stand in for the
 * default one.
 */
using System.Globalization;
using NorvexVR.Engine;
using Debug = NorvexVR.Engine.Debug;

namespace NorvexVR.Tests.Engine;

[Collection("Engine")]
public sealed class LoggingTests : IDisposable
{
    // Other tests may log at the same time; only messages carrying this marker count.
    private readonly string marker = "mark" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// Holds what the default handler writes; Lines() splits it, and reads happen once the logging
    /// calls have returned or their threads have been joined.
    /// </summary>
    private readonly StringWriter output = new();
    /// <summary>
    /// Filled under a lock on the list itself, because the threaded event runs on whichever thread
    /// logs. Tests read it without the lock, so they must first join any thread they started.
    /// </summary>
    private readonly List<(string Text, string Stack, LogType Type)> threaded = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that the constructor added.
    /// </summary>
    private readonly LogCallback record;

    public LoggingTests()
    {
        // StringWriter is not thread-safe, and one test logs from eight threads at once, so writes
        // go through a synchronized wrapper.
        DefaultLogHandler.Output = TextWriter.Synchronized(output);
        record = (text, stack, type) =>
        {
            if (text.Contains(marker))
                lock (threaded)
                    threaded.Add((text, stack, type));
        };
        Application.logMessageReceivedThreaded += record;
    }

    /// <summary>
    /// Undoes the static state: setting the handler to null selects the default one again, and Log
    /// is the filter that lets plain log messages through.
    /// </summary>
    public void Dispose()
    {
        Application.logMessageReceivedThreaded -= record;
        Debug.logHandler = null;
        Debug.logEnabled = true;
        Debug.filterLogType = LogType.Log;
        DefaultLogHandler.Output = null;
    }

    [Theory]
    [InlineData(LogType.Log, "log: ")]
    [InlineData(LogType.Warning, "warning: ")]
    [InlineData(LogType.Error, "error: ")]
    [InlineData(LogType.Assert, "assert: ")]
    public void Messages_reach_the_event_with_text_stack_and_type_and_one_stderr_line(LogType type, string prefix)
    {
        // The line break is there to show the difference between the two outputs: the event gets
        // it raw, while the written line gets a backslash and an n.
        string text = marker + " first\nsecond";
        switch (type)
        {
            case LogType.Log: Debug.Log(text); break;
            case LogType.Warning: Debug.LogWarning(text); break;
            case LogType.Error: Debug.LogError(text); break;
            default: Debug.LogAssertion(text); break;
        }

        var (got, stack, gotType) = Assert.Single(threaded);
        Assert.Equal(text, got);
        Assert.Equal(type, gotType);
        // The stack must begin with this test's own frame, with the logging frames cut off. That
        // is why the calls are spelled out in the switch above: going through LogAs could put that
        // helper's frame first.
        Assert.StartsWith(typeof(LoggingTests).FullName + "." + nameof(Messages_reach_the_event_with_text_stack_and_type_and_one_stderr_line), stack);
        Assert.DoesNotContain("NorvexVR.Engine.Debug.", stack);
        Assert.DoesNotContain("DefaultLogHandler", stack);
        string line = Assert.Single(Lines(), l => l.Contains(marker));
        Assert.Equal(prefix + marker + " first\\nsecond", line);
    }

    [Theory]
    [InlineData("a\u001B[2Jb", "a\\x1B[2Jb")]
    [InlineData("bell\u0007nul\0del\u007Fnel\u0085", "bell\\x07nul\\x00del\\x7Fnel\\x85")]
    [InlineData("cr\rtab\tls\u2028ps\u2029", "cr\\rtab\\tls\\u2028ps\\u2029")]
    [InlineData("rlo\u202Egnp.exe lri\u2067 lrm\u200E alm\u061C", "rlo\\u202Egnp.exe lri\\u2067 lrm\\u200E alm\\u061C")]
    [InlineData("C:\\path\\name 名字", "C:\\path\\name 名字")]
    public void Control_separator_and_bidi_characters_reach_stderr_escaped_on_one_line(string text, string escaped)
    {
        Debug.LogError(marker + " " + text);

        string all = output.ToString();
        string line = Assert.Single(Lines(), l => l.Contains(marker));
        Assert.Equal("error: " + marker + " " + escaped, line);
        // Looks at the whole output, not just the marked line; the newline that ends each line is
        // the one exempt character.
        Assert.DoesNotContain(all, c => c != '\n' && LogEscaping.IsUnsafe(c));
        // Escaping applies to the written line alone; subscribers still get the raw text.
        Assert.Equal(marker + " " + text, Assert.Single(threaded).Text);
    }

    [Fact]
    public void Exceptions_carry_type_and_message_as_text_and_the_exception_as_stack()
    {
        // The exception has to be thrown and caught, because its stack trace is filled in only by
        // a throw, and the assertions look for the Throws frame in it.
        Exception caught = Throws(marker);

        Debug.LogException(caught);

        var (text, stack, type) = Assert.Single(threaded);
        Assert.Equal("InvalidOperationException: " + marker, text);
        Assert.Equal(LogType.Exception, type);
        Assert.Equal(caught.ToString(), stack);
        Assert.Contains(nameof(Throws), stack);
        // Lines() is a collection, so this needs one whole line to be equal, which also proves
        // that the stack is not on the same line.
        Assert.Contains("exception: InvalidOperationException: " + marker, Lines());
    }

    [Fact]
    public void Formats_use_the_invariant_culture_and_a_bad_format_still_logs()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // German formatting would print 1.5 as "1,5", so the expected "1.5" shows that the current
        // culture is ignored.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Debug.LogWarningFormat("{0} {1}", 1.5, marker);
            // Index 2 has no argument, so string.Format would throw. The message must still
            // arrive, as the raw format followed by the arguments separated by spaces.
            Debug.LogFormat("{0} {1} {2}", marker, 2);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(("1.5 " + marker, LogType.Warning), (threaded[0].Text, threaded[0].Type));
        Assert.Equal("{0} {1} {2} " + marker + " 2", threaded[1].Text);
        Assert.Equal(2, threaded.Count);
    }

    [Fact]
    public void A_replacement_handler_gets_everything_and_silences_the_events_until_restored()
    {
        // With nothing to forward to, the chain ends here. The events fall silent because the
        // default handler raises them, not Debug itself.
        var replacement = new RecordingHandler(forwardTo: null);
        var context = new object();
        Debug.logHandler = replacement;

        Debug.LogError(marker, context);
        Debug.LogException(Throws(marker), context);

        // The context is a plain object and so compares by reference, which proves that the
        // handler receives the very instance the caller passed.
        Assert.Equal([(LogType.Error, context, marker), (LogType.Exception, context, "InvalidOperationException: " + marker)], replacement.Received);
        Assert.Empty(threaded);
        Assert.DoesNotContain(Lines(), l => l.Contains(marker));

        Debug.logHandler = new RecordingHandler(forwardTo: Debug.defaultLogHandler);
        Debug.Log(marker + " forwarded");
        Assert.Single(threaded);

        // Null is not stored: reading the property back gives the default handler, and events flow
        // again, making two with the forwarded message.
        Debug.logHandler = null;
        Assert.Same(Debug.defaultLogHandler, Debug.logHandler);
        Debug.Log(marker + " restored");
        Assert.Equal(2, threaded.Count);
    }

    [Fact]
    public void Nothing_is_handled_while_logging_is_disabled()
    {
        // It would record and also forward to the default handler, so the two empty lists show
        // that the calls stop before any handler is reached.
        var replacement = new RecordingHandler(forwardTo: Debug.defaultLogHandler);
        Debug.logHandler = replacement;
        Debug.logEnabled = false;

        Debug.LogError(marker);
        Debug.LogException(Throws(marker));
        Debug.Assert(false, marker);

        Assert.Empty(replacement.Received);
        Assert.Empty(threaded);
    }

    /// <summary>
    /// The filter is not a match on one type: Exception as filter still lets Error through, and
    /// Error lets Assert and Exception through. Only Warning and Log are dropped by a stricter
    /// filter.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, LogType.Log, true)]
    [InlineData(LogType.Warning, LogType.Log, false)]
    [InlineData(LogType.Warning, LogType.Warning, true)]
    [InlineData(LogType.Warning, LogType.Exception, true)]
    [InlineData(LogType.Error, LogType.Warning, false)]
    [InlineData(LogType.Error, LogType.Assert, true)]
    [InlineData(LogType.Error, LogType.Exception, true)]
    [InlineData(LogType.Exception, LogType.Error, true)]
    [InlineData(LogType.Assert, LogType.Log, false)]
    public void Messages_less_severe_than_the_filter_are_dropped(LogType filter, LogType type, bool delivered)
    {
        Debug.filterLogType = filter;

        // For Exception the recorded text is "InvalidOperationException: " plus the marker, which
        // the recorder still accepts because it searches for the marker anywhere in the text.
        LogAs(type, marker);

        Assert.Equal(delivered ? 1 : 0, threaded.Count);
    }

    [Fact]
    public void Debug_lines_are_written_only_while_turned_on_and_then_as_log_lines()
    {
        // Dispose does not reset this switch, so the test saves and restores it itself.
        bool before = Debug.debugLogEnabled;
        try
        {
            Debug.debugLogEnabled = false;
            Debug.LogDebug(marker + " hidden");
            Assert.Empty(threaded);
            Debug.debugLogEnabled = true;
            Debug.LogDebug(marker + " shown");
            Assert.Equal((marker + " shown", LogType.Log), (Assert.Single(threaded).Text, threaded[0].Type));
        }
        finally { Debug.debugLogEnabled = before; }
    }

    [Fact]
    public void Assert_logs_only_a_false_condition()
    {
        Debug.Assert(true, marker + " true");
        Debug.Assert(false, marker + " false");

        Assert.Equal((marker + " false", LogType.Assert), (Assert.Single(threaded).Text, threaded[0].Type));
    }

    [Fact]
    public void Throwing_subscribers_and_handlers_never_reach_the_caller_and_are_reported_once()
    {
        LogCallback throwing = ThrowingSubscriber;
        Application.logMessageReceivedThreaded += throwing;
        Application.logMessageReceived += throwing;
        try
        {
            Debug.Log(marker + " one");
            Debug.Log(marker + " two");
            // The main-thread event is raised only during a flush; without this call the second
            // subscription would never run.
            Application.FlushMainThreadLogEvents();

            Assert.Equal(2, threaded.Count);
            // One line names the subscriber, although it is attached to two events and two
            // messages were logged, so repeated failures do not fill the output.
            Assert.Single(Lines(), l => l.Contains(nameof(ThrowingSubscriber)));

            Debug.logHandler = new ThrowingHandler();
            Debug.Log(marker);
            Debug.LogException(Throws(marker));
            // A failing handler is reported per call, unlike the subscriber above: one line for
            // Log and one for LogException.
            Assert.Equal(2, Lines().Count(l => l.Contains("the log handler threw")));
        }
        finally
        {
            Application.logMessageReceivedThreaded -= throwing;
            Application.logMessageReceived -= throwing;
        }
    }

    [Fact]
    public void A_subscriber_that_logs_does_not_feed_itself()
    {
        int calls = 0;
        LogCallback echo = (text, _, _) =>
        {
            // The echoed message contains the marker but starts with "echo ", so StartsWith keeps
            // it out of this branch; Contains would let the echo answer itself.
            if (text.StartsWith(marker, StringComparison.Ordinal))
            {
                Interlocked.Increment(ref calls);
                Debug.Log("echo " + text);
            }
        };
        Application.logMessageReceivedThreaded += echo;
        try
        {
            Debug.Log(marker);
        }
        finally
        {
            Application.logMessageReceivedThreaded -= echo;
        }

        Assert.Equal(1, calls);
        // The nested message is still written as a line.
        Assert.Contains("log: echo " + marker, Lines());
    }

    [Fact]
    public void Eight_threads_logging_at_once_lose_no_event()
    {
        const int threads = 8, each = 500;
        // Needs no lock, because it is filled only while this thread flushes.
        var mainThread = new List<string>();
        LogCallback onMain = (text, _, _) =>
        {
            if (text.Contains(marker))
                mainThread.Add(text);
        };
        Application.logMessageReceived += onMain;
        try
        {
            // Holds the workers until all eight are ready, so that their logging overlaps.
            using var start = new Barrier(threads);
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < each; i++)
                    Debug.Log($"{marker} {t} {i}");
            })).ToList();
            workers.ForEach(w => w.Start());
            // All 4000 messages must be logged before the flush, and joining also makes the
            // recorded list complete and readable without its lock.
            workers.ForEach(w => w.Join());
            Application.FlushMainThreadLogEvents();
        }
        finally
        {
            Application.logMessageReceived -= onMain;
        }

        // Threads interleave freely, so both sides are sorted before comparison. Comparing whole
        // lists catches a duplicate as well as a loss.
        var expected = Enumerable.Range(0, threads).SelectMany(t => Enumerable.Range(0, each).Select(i => $"{marker} {t} {i}")).Order().ToList();
        Assert.Equal(expected, threaded.Select(e => e.Text).Order().ToList());
        Assert.Equal(expected, mainThread.Order().ToList());
    }

    [Fact]
    public void The_main_thread_event_waits_for_the_flush_and_runs_on_the_flushing_thread()
    {
        var received = new List<(string Text, string Stack, LogType Type, int Thread)>();
        LogCallback onMain = (text, stack, type) =>
        {
            if (text.Contains(marker))
                received.Add((text, stack, type, Environment.CurrentManagedThreadId));
        };
        Application.logMessageReceived += onMain;
        try
        {
            var worker = new Thread(() => Debug.LogWarning(marker));
            worker.Start();
            worker.Join();
            // The worker has finished and still nothing has arrived, so logging alone does not
            // raise this event.
            Assert.Empty(received);

            Application.FlushMainThreadLogEvents();
            // The second flush must deliver nothing; a queue that was not emptied would break the
            // Single check below.
            Application.FlushMainThreadLogEvents();
        }
        finally
        {
            Application.logMessageReceived -= onMain;
        }

        var arrived = Assert.Single(received);
        Assert.Equal((marker, threaded[0].Stack, LogType.Warning), (arrived.Text, arrived.Stack, arrived.Type));
        Assert.Equal(Environment.CurrentManagedThreadId, arrived.Thread);
    }

    /// <summary>
    /// A value is replaced from the equals sign up to the next &amp;, #, space or the end.
    /// Parameter names match in any letter case, as KEY shows, and ordinary ones such as name stay
    /// readable.
    /// </summary>
    [Theory]
    [InlineData("https://h/p?a=1&access_token=SECRET&b=2", "https://h/p?a=1&access_token=***&b=2")]
    [InlineData("GET http://h/p?KEY=SECRET done", "GET http://h/p?KEY=*** done")]
    [InlineData("url ?user=x&password=SECRET#frag", "url ?user=x&password=***#frag")]
    [InlineData("?sign=SECRET&page=2", "?sign=***&page=2")]
    [InlineData("?page=2&name=visible", "?page=2&name=visible")]
    public void Secret_query_values_are_hidden(string message, string logged)
    {
        Debug.Log(marker + " " + message);

        // Masking happens before the event is raised, so subscribers do not see the value either.
        Assert.Equal(marker + " " + logged, Assert.Single(threaded).Text);
        Assert.DoesNotContain("SECRET", output.ToString());
    }

    /// <summary>
    /// Line breaks inside messages are escaped, so one message is one element. The last element is
    /// empty when the output ends with a newline.
    /// </summary>
    private string[] Lines() => output.ToString().Split(Environment.NewLine);

    private static Exception Throws(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException caught)
        {
            return caught;
        }
    }

    private static void LogAs(LogType type, string text)
    {
        switch (type)
        {
            case LogType.Log: Debug.Log(text); break;
            case LogType.Warning: Debug.LogWarning(text); break;
            case LogType.Error: Debug.LogError(text); break;
            case LogType.Assert: Debug.LogAssertion(text); break;
            default: Debug.LogException(new InvalidOperationException(text)); break;
        }
    }

    /// <summary>
    /// A named method rather than a lambda, so that its name can be searched for in the reported
    /// line. It ignores messages without the marker.
    /// </summary>
    private void ThrowingSubscriber(string text, string stack, LogType type)
    {
        if (text.Contains(marker))
            throw new InvalidOperationException("subscriber failed");
    }

    /// <summary>
    /// Notes each call first and then passes it on with format and arguments untouched; a null
    /// target ends the chain.
    /// </summary>
    private sealed class RecordingHandler(ILogHandler? forwardTo) : ILogHandler
    {
        public List<(LogType, object?, string)> Received { get; } = [];

        public void LogFormat(LogType logType, object? context, string format, params object?[] args)
        {
            Received.Add((logType, context, string.Format(CultureInfo.InvariantCulture, format, args)));
            forwardTo?.LogFormat(logType, context, format, args);
        }

        public void LogException(Exception exception, object? context)
        {
            // Builds the same "type: message" text that the default handler gives to subscribers,
            // so tests can expect one form.
            Received.Add((LogType.Exception, context, exception.GetType().Name + ": " + exception.Message));
            forwardTo?.LogException(exception, context);
        }
    }

    private sealed class ThrowingHandler : ILogHandler
    {
        public void LogFormat(LogType logType, object? context, string format, params object?[] args) =>
            throw new InvalidOperationException("handler failed");

        public void LogException(Exception exception, object? context) =>
            throw new InvalidOperationException("handler failed");
    }
}
