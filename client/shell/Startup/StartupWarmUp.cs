using System.Globalization;
using System.Net;
using Newtonsoft.Json;
using NorvexVR.Caches;

namespace NorvexVR.Client.Shell;

/// <summary>
/// Pays, on a pool thread while the window opens, the first-use costs (library loads, type set-up, compiled
/// code) of libraries the first frames use on the main thread. It leaves nothing the client reads but the
/// libraries' own caches, and it is never waited for.
/// </summary>
public static class StartupWarmUp
{
    public static Task Start() => Task.Run(Run);

    static void Run()
    {
        LocalCacheDB.Prepare();
        // the configuration reader, on a text of its own, and the scripts' codec
        AppConfigReader.Parse("""{"UPdateBypass":1,"APPVersionset":"0.0.0"}""");
        JsonSerializer.Create(new JsonSerializerSettings());
        // the language table's column plan (the reflection over its marks)
        CsvTool.Deserialize<Language>([]);
        // the local time zone, read on the first local time (the log file stamps its lines with it)
        _ = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        // the addresses the debug channel's settings start from
        _ = IPAddress.Loopback;
        // the first exception thrown sets up the runtime's handling and its messages; a first start meets a
        // missing-file one when it reads its preferences
        try { _ = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "start-up warm-up: no such file")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // the first timer sets up the timer queues and measures the processor-number lookup
        using (new Timer(static _ => { }, null, Timeout.Infinite, Timeout.Infinite)) { }
    }
}
