using NorvexVR.Engine;
using Debug = NorvexVR.Engine.Debug;

namespace NorvexVR.Tests.LogSinks;

/// <summary>
/// A secret planted in a log line must reach none of the sinks: the console, "LocalLogFile.txt" and the
/// error records queued for scripts, whichever way the line is logged.
/// </summary>
public sealed class LogSinkRedactionTests : StartupStateTest
{
    const string Planted = "SECRET";

    readonly string mark = "m" + Guid.NewGuid().ToString("N");
    readonly string secret = "Zq9" + Guid.NewGuid().ToString("N")[..12];
    readonly StringWriter console = new();

    public LogSinkRedactionTests()
    {
        DefaultLogHandler.Output = TextWriter.Synchronized(console);
        while (LogHandler.exceptSaveQueue.TryDequeue(out _)) { }
        LogUtils.RigisterLogCallBack();
        // as the scripts do it: errors are queued and everything still reaches console and file
        Debug.logHandler = new LogHandler(true);
    }

    public override void Dispose()
    {
        Debug.logHandler = null;
        DefaultLogHandler.Output = null;
        while (LogHandler.exceptSaveQueue.TryDequeue(out _)) { }
        base.Dispose();
    }

    /// <summary>The three sinks' text after one line of every kind was logged.</summary>
    (string Console, string File, string Queue) LogEverywhere(string text)
    {
        Debug.Log(text);
        Debug.LogError(text);
        Debug.LogErrorFormat("{0} formatted", text);
        Debug.LogException(new InvalidOperationException(text));
        Debug.LogError("DebugLog.Exception " + text);
        LogUtils.AddLog(LogType.Log, "direct " + text);
        new LogHandler(false).LogFormat(LogType.Error, null, "{0}", "queued " + text);
        string path = LogUtils.LogFilePath;
        LogUtils.CloseLog();
        return (console.ToString(), File.ReadAllText(path), string.Join("\n", LogHandler.exceptSaveQueue));
    }

    static void AssertAbsent(string secret, (string Console, string File, string Queue) sinks, string mark)
    {
        foreach (var (name, text) in new[] { ("console", sinks.Console), ("file", sinks.File), ("queue", sinks.Queue) })
        {
            Assert.True(text.Contains(mark, StringComparison.Ordinal), name + " got nothing: " + text);
            Assert.True(text.Contains(LogRedaction.Mask, StringComparison.Ordinal), name + " shows no mask: " + text);
            Assert.False(text.Contains(secret, StringComparison.Ordinal), name + " shows the secret: " + text);
        }
    }

    [Theory]
    [InlineData("GET https://127.0.0.1/a?pwd=SECRET&page=2")]
    [InlineData("GET https://127.0.0.1/a?auth=SECRET")]
    [InlineData("GET https://127.0.0.1/a?x=1&secret=SECRET")]
    [InlineData("redirect to https://127.0.0.1/cb#token=SECRET&state=1")]
    [InlineData("connect ws://user:SECRET@127.0.0.1:9000/room")]
    [InlineData("Authorization: Bearer SECRET")]
    [InlineData("headers {Authorization=Bearer SECRET.part2}")]
    [InlineData("Authorization: Basic SECRETc2VjcmV0==")]
    [InlineData("body {\"user\":\"u\",\"password\":\"SECRET\"}")]
    [InlineData("body {\"password\" : \"SECRET with blanks\"}")]
    [InlineData("nested \"{\\\"password\\\":\\\"SECRET\\\"}\"")]
    [InlineData("login password=SECRET")]
    [InlineData("login password = 'SECRET'")]
    [InlineData("token: SECRET")]
    [InlineData("x-api-key: \"SECRET\"")]
    [InlineData("GET https://127.0.0.1/a?token=SECRET")]
    [InlineData("GET https://127.0.0.1/a?room=7&access_key=SECRET")]
    [InlineData("GET https://127.0.0.1/a?sign=SECRET&page=2")]
    [InlineData("GET https://127.0.0.1/a?password=SECRET")]
    [InlineData("form client_secret=SECRET&grant=code")]
    public void A_secret_in_a_common_shape_reaches_no_sink(string shape)
    {
        var sinks = LogEverywhere(mark + " " + shape.Replace(Planted, secret, StringComparison.Ordinal));
        AssertAbsent(secret, sinks, mark);
    }

    [Fact]
    public void Values_of_the_protected_preferences_are_secrets_in_every_sink()
    {
        ProtectedPrefs.SetString("cipher", secret);
        Restart();
        LogUtils.RigisterLogCallBack();
        // read back in a new run: reading registers it again
        Assert.Equal(secret, ProtectedPrefs.GetString("cipher"));
        AssertAbsent(secret, LogEverywhere(mark + " plain " + secret + " in text"), mark);
    }

    [Fact]
    public void Secrets_of_the_global_state_are_blanked_in_every_sink()
    {
        mStaticThings state = NewStaticThings();
        state.nowroomtoken = secret;
        AssertAbsent(secret, LogEverywhere(mark + " joined with " + secret), mark);
    }

    [Theory]
    [InlineData("GetTokenCountAsync: no tokenizer for model gpt")]
    [InlineData("LoadSdkLoginConfig filepath: /data/SDKLoginConfig.json")]
    [InlineData("APPConfig {\"UPdateBypass\":1,\"AppNameSet\":\"dev\"}")]
    [InlineData("designer: ready, basic settings loaded, bearer of news")]
    [InlineData("https://127.0.0.1:8080/getupdateinfo?page=2&name=visible")]
    public void Ordinary_lines_stay_as_they_are(string line) =>
        Assert.Equal(line, LogRedaction.Apply(line));

    [Fact]
    public void The_script_error_queue_keeps_only_the_newest_records()
    {
        var handler = new LogHandler(false);
        for (int i = 0; i < LogHandler.MaxQueuedRecords + 50; i++)
            handler.LogFormat(LogType.Error, null, "{0} {1}", mark, i);
        Assert.Equal(LogHandler.MaxQueuedRecords, LogHandler.exceptSaveQueue.Count);
        Assert.True(LogHandler.exceptSaveQueue.TryPeek(out string? oldest));
        Assert.Contains(mark + " 50\"", oldest);
    }
}
