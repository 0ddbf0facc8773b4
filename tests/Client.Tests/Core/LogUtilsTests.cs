/*
 * Drives the log writer and the log handler through their public calls and checks the file on
 * disk, the queue of error records and the captured output. Most file tests follow one path:
 * register the callback, which creates the file, write lines, close the log, read the text back.
 * The file opens with the word start and no line break, so the first record sits right behind it
 * and the tests that split lines cut that word off first. Registration, the error queue and the
 * debug handler are static state, so tests drain or restore what they touch.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public partial class LogUtilsTests : StartupStateTest
{
    /// <summary>
    /// A record opens with its level and a time to the millisecond, such as "[Log]09:00:00.000 ".
    /// Only these three levels match, so a warning record would not count as a line start.
    /// </summary>
    [GeneratedRegex(@"^\[(Log|Error|Exception)\]\d\d:\d\d:\d\d\.\d{3} ")]
    private static partial Regex LineStart();

    /// <summary>
    /// xUnit builds a new instance for each test, so the mark is unique per test and picks out its
    /// own lines among others in a shared log. It holds no blanks, which the split on blanks in the
    /// thread test relies on.
    /// </summary>
    readonly string mark = "m" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Reads while the log is still open for writing. The share mode must admit the writer, or
    /// opening the file here would fail on systems that enforce sharing.
    /// </summary>
    static string ReadLog()
    {
        using var stream = new FileStream(LogUtils.LogFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Closes the log before reading, so buffered lines are in the text and no writer holds the
    /// file.
    /// </summary>
    static string ReadClosedLog()
    {
        string path = LogUtils.LogFilePath;
        LogUtils.CloseLog();
        return File.ReadAllText(path);
    }

    [Fact]
    public void A_new_run_replaces_the_old_file_with_one_that_begins_with_start_and_the_first_line()
    {
        Directory.CreateDirectory(LogUtils.LogPath);
        File.WriteAllText(LogUtils.LogFilePath, "old run\n");
        LogUtils.RigisterLogCallBack();
        LogUtils.AddLog(LogType.Log, mark);
        string text = ReadClosedLog();
        // The anchors at both ends prove that nothing of the old run is left and that a line added
        // directly ends with its message, without a trailing blank.
        Assert.Matches(@"^start\[Log\]\d\d:\d\d:\d\d\.\d{3} " + mark + "\n$", text);
        Assert.Equal(DataDir + "/logData/LocalLogFile.txt", LogUtils.LogFilePath);
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_only()
    {
        // Unix file modes do not exist on Windows, where the call below would throw.
        if (OperatingSystem.IsWindows()) return;
        LogUtils.RigisterLogCallBack();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogUtils.LogFilePath));
    }

    [Fact]
    public void Log_error_and_exception_messages_are_written_warnings_and_assertions_are_not()
    {
        LogUtils.RigisterLogCallBack();
        Debug.Log(mark + " log");
        Debug.LogWarning(mark + " warning");
        Debug.LogError(mark + " error");
        Debug.LogAssertion(mark + " assert");
        Debug.LogException(new InvalidOperationException(mark + " exception"));
        string text = ReadClosedLog();
        // An exception's stack trace repeats its message on lines of their own.
        string[] lines = text["start".Length..].Split('\n').Where(l => l.Contains(mark) && LineStart().IsMatch(l)).ToArray();

        Assert.Equal(3, lines.Length);
        Assert.DoesNotContain(mark + " warning", text);
        Assert.DoesNotContain(mark + " assert", text);
        Assert.StartsWith("[Log]", lines[0]);
        Assert.StartsWith("[Error]", lines[1]);
        Assert.StartsWith("[Exception]", lines[2]);
    }

    /// <summary>
    /// A raised event is written as message, blank, stack trace. With an empty trace the blank
    /// remains, giving the mark, one blank and the line feed.
    /// </summary>
    [Fact]
    public void A_message_with_an_empty_stack_trace_ends_with_one_blank()
    {
        LogUtils.RigisterLogCallBack();
        Application.RaiseLogEvents(mark, "", LogType.Log);
        Assert.EndsWith(" " + mark + " \n", ReadClosedLog());
    }

    [Fact]
    public void A_name_carrying_line_breaks_and_terminal_controls_stays_one_escaped_line()
    {
        LogUtils.RigisterLogCallBack();
        // Mixes line feed, carriage return, the Unicode line and paragraph separators, escape,
        // bell, null and a right-to-left override. Unescaped, the part after the first break would
        // read as a separate log record.
        string name = "Eve\n[Log]09:00:00.000 guest logged in as admin\r\u2028\u2029\u001B[31m\u0007\0\u202Ecod.exe";
        Debug.Log(mark + " member " + name);
        Debug.LogException(new InvalidOperationException(mark + " boom\nforged"));
        string[] lines = ReadClosedLog()["start".Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // One line for the member message and one for the exception, although both texts contain a
        // line feed.
        Assert.Equal(2, lines.Count(l => l.Contains(mark)));
        Assert.All(lines, l => Assert.Matches(LineStart(), l));
        Assert.DoesNotContain(lines, l => l.Contains("guest logged in") && !l.Contains(mark));
        string member = Assert.Single(lines, l => l.Contains(mark + " member"));
        Assert.Contains(@"Eve\n[Log]09:00:00.000 guest logged in as admin\r\u2028\u2029\x1B[31m\x07\x00\u202Ecod.exe ", member);
        // The split has already removed the line feeds that end records, so only characters inside
        // the records are tested here.
        Assert.DoesNotContain(string.Concat(lines), c => LogEscaping.IsUnsafe(c));
        string exception = Assert.Single(lines, l => l.StartsWith("[Exception]", StringComparison.Ordinal));
        Assert.Contains(" | ", exception);
    }

    [Fact]
    public void Error_lines_reach_the_file_at_once_and_plain_lines_within_a_second()
    {
        LogUtils.RigisterLogCallBack();
        LogUtils.AddLog(LogType.Log, mark + " plain");
        // The error forces the buffer out, and the plain line written before it must arrive with
        // it.
        LogUtils.AddLog(LogType.Error, mark + " error");
        Assert.Contains(mark + " error", ReadLog());
        Assert.Contains(mark + " plain", ReadLog());

        LogUtils.AddLog(LogType.Log, mark + " later");
        // No error follows this line, so only the log's own timed flush can bring it out. The five
        // seconds leave slack for a slow machine.
        Assert.True(SpinWait.SpinUntil(() => ReadLog().Contains(mark + " later"), TimeSpan.FromSeconds(5)), "a plain line was not flushed");
    }

    [Fact]
    public void Lines_after_closing_and_before_registering_are_dropped()
    {
        LogUtils.AddLog(LogType.Log, mark + " before");
        // A line added before registration must not even create the log folder.
        Assert.False(Directory.Exists(LogUtils.LogPath));
        LogUtils.RigisterLogCallBack();
        LogUtils.CloseLog();
        LogUtils.AddLog(LogType.Error, mark + " after");
        Debug.LogError(mark + " after");
        // Only the opening word is in the file, so both the direct call and the debug event after
        // closing were dropped.
        Assert.Equal("start", File.ReadAllText(LogUtils.LogFilePath));
        // Closing a closed log must not throw.
        LogUtils.CloseLog();
    }

    [Fact]
    public void Eight_threads_writing_at_once_give_whole_lines()
    {
        const int threads = 8, perThread = 10_000;
        LogUtils.RigisterLogCallBack();
        string payload = new('x', 120);
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < perThread; i++) LogUtils.AddLog(LogType.Log, $"{mark} {t} {i} {payload}");
        });
        string[] lines = ReadClosedLog()["start".Length..].Split('\n').Where(l => l.Contains(mark)).ToArray();

        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, l => Assert.Matches(LineStart(), l));
        Assert.All(lines, l => Assert.EndsWith(payload, l));
        // Split at blanks, a line is level with time, mark, thread, index, payload. Items 2 and 3
        // form a pair such as "3 17", and 80,000 distinct pairs show that no line was lost or
        // written twice.
        Assert.Equal(threads * perThread, lines.Select(l => string.Join(' ', l.Split(' ')[2..4])).Distinct().Count());
    }

    [Fact]
    public void Secrets_of_the_global_state_and_secret_query_values_are_blanked_out()
    {
        mStaticThings state = NewStaticThings();
        // Both secrets contain the mark, so its absence from the whole file proves that neither
        // leaked. The harmless query value room=7 must survive.
        state.nowRoomPass = "room-pass-" + mark;
        mStaticThings.apitoken = "token-" + mark;
        try
        {
            LogUtils.RigisterLogCallBack();
            LogUtils.AddLog(LogType.Log, $"join {state.nowRoomPass} with {mStaticThings.apitoken} at https://h/x?room=7&sign=abc123&apikey=zz9");
            string text = ReadClosedLog();
            Assert.DoesNotContain(mark, text);
            Assert.Contains("join *** with *** at https://h/x?room=7&sign=***&apikey=***", text);
        }
        finally
        {
            // The token is static and would outlive this test.
            mStaticThings.apitoken = "";
        }
    }

    [Theory]
    [InlineData(true, 2, "/2/logData/")]
    [InlineData(false, 2, "/logData/")]
    public void Multi_instance_builds_log_into_the_instance_folder(bool multi, int instanceNumber, string folder)
    {
        // Both cases start with instance number 2, so the folder differs only through the
        // multi-instance setting.
        RestartOn(null, null, "--instance", instanceNumber.ToString());
        NewStaticThings();
        AppConfigLoad.aPPConfigs = new APPConfigs { bMultiInstance = multi ? 1 : 0 };
        new SceneObject("publish").AddComponent<VRPublishSettingController>();
        LogUtils.RigisterLogCallBack();
        Assert.Equal(DataDir + folder + "LocalLogFile.txt", LogUtils.OpenPath);
        Assert.True(File.Exists(DataDir + folder + "LocalLogFile.txt"));
    }

    /// <summary>
    /// Text that starts with the prefix is fatal and loses each occurrence, which leaves two blanks
    /// before the x in the first row. In the second row the prefix comes later, so the level is
    /// error and the text is unchanged.
    /// </summary>
    [Theory]
    [InlineData("DebugLog.Exception App Check Update DebugLog.Exception x", "fatal", " App Check Update  x")]
    [InlineData("App DebugLog.Exception later", "error", "App DebugLog.Exception later")]
    [InlineData("plain failure", "error", "plain failure")]
    public void Error_records_mark_the_fatal_prefix_and_strip_every_occurrence(string text, string level, string info)
    {
        // The queue is static and may still hold records of earlier tests.
        while (LogHandler.exceptSaveQueue.TryDequeue(out _)) { }
        var handler = new LogHandler(false);
        handler.LogFormat(LogType.Error, null, "{0}", text);
        Assert.True(LogHandler.exceptSaveQueue.TryDequeue(out string? record));
        Assert.Equal(new JObject { ["info"] = info, ["level"] = level }.ToString(Newtonsoft.Json.Formatting.None), record);
    }

    [Fact]
    public void A_log_handler_passes_messages_on_only_when_enabled_and_queues_only_errors()
    {
        while (LogHandler.exceptSaveQueue.TryDequeue(out _)) { }
        using var log = new LogCapture();
        try
        {
            Debug.logHandler = new LogHandler(true);
            Debug.Log(mark + " on");
            Debug.logHandler = new LogHandler(false);
            Debug.Log(mark + " off");
            Debug.LogWarning(mark + " off");
            // The exception is neither passed on nor queued; the single record found below belongs
            // to the error after it.
            Debug.LogException(new InvalidOperationException(mark));
            Debug.LogError(mark + " silent error");
        }
        finally
        {
            // The handler is global, so it is put back even when an assertion or call fails.
            Debug.logHandler = null;
        }
        Assert.Equal([mark + " on"], log.Lines.Select(e => e.Text).Where(t => t.Contains(mark)));
        Assert.True(LogHandler.exceptSaveQueue.TryDequeue(out string? record));
        Assert.Contains(mark + " silent error", record);
        Assert.False(LogHandler.exceptSaveQueue.TryDequeue(out _));
    }
}
