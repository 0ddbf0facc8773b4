/*
 * Runs a small web application on the loopback address that plays the drive and the main server
 * for the client tests. InitializeAsync resets the state and starts it, and BaseUrl is empty until
 * then. Each mapped handler first calls Record, which logs the request, and then answers from the
 * shared dictionaries. These are concurrent because requests are served on other threads while a
 * test reads or changes them. Paths outside the three mappings are not logged.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;

namespace NorvexVR.Tests.Kod;

/// <summary>One request as the fake saw it: the raw query keeps the order and escaping of the client.</summary>
public sealed record KodRequest(string Method, string Path, string RawQuery, string Route, IReadOnlyDictionary<string, string> Query,
    IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>Replies the fake can be switched to, per route.</summary>
public enum KodFault { None, CodeFalse, NotJson, NoFileList, CapitalSuccess, Status500, Stall }

/// <summary>
/// A Kod drive on 127.0.0.1 with its query-string API: users and passwords, tokens, a folder tree for the
/// own and the group's files, thumbnails, mkdir, uploads and the data folders; plus the main server's two
/// password requests under "/api3". Every request is logged; faults are switched per route.
/// </summary>
public sealed class FakeKodServer : IAsyncLifetime
{
    public const string User = "ann";
    /// <summary>
    /// The ampersand, equals sign and space are there to catch missing escaping: sent raw, the
    /// value would end at the ampersand and the login would be refused.
    /// </summary>
    public const string Password = "s3cr&t=pw 1";

    WebApplication? app;
    public string BaseUrl { get; private set; } = "";
    public string Gateway => BaseUrl + "/index.php";
    /// <summary>
    /// Cuts off the scheme and keeps address and port. It throws while BaseUrl is still empty.
    /// </summary>
    public string Host => BaseUrl["http://".Length..];

    public ConcurrentDictionary<string, string> Users { get; } = new();
    public ConcurrentDictionary<string, string> Tokens { get; } = new();
    public ConcurrentQueue<KodRequest> Log { get; } = new();
    /// <summary>
    /// Keyed by the route as Record computes it. Only Drive looks here, so an entry has no effect
    /// on the main-server or data requests, and a fault that a route does not handle leaves its
    /// normal answer.
    /// </summary>
    public ConcurrentDictionary<string, KodFault> Faults { get; } = new();
    /// <summary>The "info" of the next main-server answers, in order; "sucess" when empty.</summary>
    public ConcurrentQueue<string> MainReplies { get; } = new();
    /// <summary>Folder path → (folders, files) of a listing.</summary>
    public ConcurrentDictionary<string, (object[] Folders, object[] Files)> Tree { get; } = new();
    /// <summary>Contents under the data folders, by URL path.</summary>
    public ConcurrentDictionary<string, byte[]> DataFiles { get; } = new();

    /// <summary>A 2×2 picture for every thumbnail.</summary>
    public static readonly byte[] Thumbnail = LoopbackHttpServer.Picture;

    /// <summary>
    /// Returns to one known user and nothing else, without restarting the server. Tokens go as
    /// well, so a client that was logged in before must log in again.
    /// </summary>
    public void Reset()
    {
        Users.Clear();
        Users[User] = Password;
        Tokens.Clear();
        Log.Clear();
        Faults.Clear();
        MainReplies.Clear();
        Tree.Clear();
        DataFiles.Clear();
    }

    /// <summary>
    /// Returns a copy in order of arrival, so requests that come in later do not change a list a
    /// test already holds.
    /// </summary>
    public IReadOnlyList<KodRequest> Requests(string route) => Log.Where(r => r.Route == route).ToList();

    /// <summary>
    /// The member names of the anonymous object become the JSON keys, so renaming one changes what
    /// the client receives.
    /// </summary>
    public static object Folder(string name, string path) => new { name, path, type = "folder", mtime = 1700000000UL, size = 0UL };

    public static object File(string name, string path, string ext, ulong size = 1536, string fileMd5 = "", ulong mtime = 1700000000UL,
        string downloadPath = "") => new { name, path, type = "file", ext, size, mtime, fileMd5, downloadPath };

    public async Task InitializeAsync()
    {
        Reset();
        (app, BaseUrl) = await LoopbackKestrel.StartAsync(Map);
    }

    void Map(WebApplication app)
    {
        app.Map("/index.php", Drive);
        app.MapGet("/api3/{name}", Main);
        app.MapGet("/data/{**rest}", async (HttpContext c) =>
        {
            await Record(c);
            string path = c.Request.Path.Value!;
            // A path with this ending never gets an answer: the handler waits until the client
            // drops the connection, which lets tests cancel a running download.
            if (path.EndsWith(".stall", StringComparison.Ordinal))
            {
                try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
                return;
            }
            if (!DataFiles.TryGetValue(path, out var b)) { c.Response.StatusCode = 404; return; }
            await c.Response.Body.WriteAsync(b);
        });
    }

    /// <summary>
    /// Reads the body to its end, so a handler that needs it must take it from the returned record.
    /// Logging happens before any answer, which means that stalled and failing requests are found
    /// in the log too.
    /// </summary>
    async Task<KodRequest> Record(HttpContext c)
    {
        using var body = new MemoryStream();
        await c.Request.Body.CopyToAsync(body);
        string raw = c.Request.QueryString.Value?.TrimStart('?') ?? "";
        int amp = raw.IndexOf('&');
        // The route is the first piece of the query: "explorer/image&path=%2Fa&thumbWidth=100"
        // gives "explorer/image".
        string route = amp < 0 ? raw : raw[..amp];
        // A parameter given more than once keeps its first value only.
        var query = c.Request.Query.Where(q => q.Value.Count > 0 && q.Value[0] is not null)
            .ToDictionary(q => q.Key, q => q.Value[0]!);
        var heads = c.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        // Main-server requests are filed under the name after "/api3/", which is six characters
        // long, data requests under their full path, and the rest under the query route.
        string where = c.Request.Path.StartsWithSegments("/api3") ? c.Request.Path.Value![6..]
            : c.Request.Path.StartsWithSegments("/data") ? c.Request.Path.Value! : route;
        var r = new KodRequest(c.Request.Method, c.Request.Path.Value!, raw, where,
            query, heads, body.ToArray());
        Log.Enqueue(r);
        return r;
    }

    async Task Drive(HttpContext c)
    {
        var r = await Record(c);
        // These three faults are handled before the token check and the switch, so they work on
        // any route, even one the fake does not know.
        KodFault fault = Faults.TryGetValue(r.Route, out var f) ? f : KodFault.None;
        if (fault == KodFault.Status500) { c.Response.StatusCode = 500; return; }
        if (fault == KodFault.Stall)
        {
            try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
            return;
        }
        if (fault == KodFault.NotJson) { await c.Response.WriteAsync("<html>gateway error</html>"); return; }
        // The token may come in the query or in a header; one known token is enough.
        bool tokenOk = r.Query.TryGetValue("accessToken", out var qt) && Tokens.ContainsKey(qt)
            || r.Headers.TryGetValue("accessToken", out var ht) && Tokens.ContainsKey(ht);
        switch (r.Route)
        {
            case "user/loginSubmit":
                {
                    string name = r.Query.GetValueOrDefault("name", ""), pass = r.Query.GetValueOrDefault("password", "");
                    bool ok = fault != KodFault.CodeFalse && Users.TryGetValue(name, out var known) && known == pass;
                    if (!ok) { await Json(c, new { code = false, use_time = 0.01, data = "user or password error" }); return; }
                    // Each login adds a fresh token. Earlier ones stay valid until Reset.
                    string token = "tok" + Guid.NewGuid().ToString("N");
                    Tokens[token] = name;
                    await Json(c, new { code = true, use_time = 0.01, data = token });
                    return;
                }
            case "user/changePassword":
                {
                    string user = tokenOk ? Tokens[r.Query["accessToken"]] : "";
                    // Any fault left at this point refuses the change. CapitalSuccess therefore
                    // answers code false with the text "Success" and leaves the password as it
                    // was.
                    bool ok = fault == KodFault.None && tokenOk && Users.TryGetValue(user, out var now) && now == r.Query.GetValueOrDefault("passwordNow");
                    if (ok) Users[user] = r.Query["passwordNew"];
                    await Json(c, new { code = ok, use_time = 0.01, data = fault == KodFault.CapitalSuccess ? "Success" : ok ? "success" : "password error" });
                    return;
                }
            case "explorer/pathList":
                {
                    if (!tokenOk) { await Json(c, new { code = false, use_time = 0.01, data = "not logged in" }); return; }
                    string path = r.Query.GetValueOrDefault("path", "");
                    // A path missing from Tree is listed as an empty folder, not as an error.
                    var (folders, files) = Tree.TryGetValue(path, out var t) ? t : ([], []);
                    // NoFileList leaves the fileList key out altogether, which is a different case
                    // for the client than an empty list.
                    object data = fault == KodFault.NoFileList
                        ? new { pathReadWrite = "writeable", thisPath = path, folderList = folders }
                        : new { pathReadWrite = "writeable", thisPath = path, folderList = folders, fileList = files };
                    await Json(c, new { code = true, use_time = 0.01, data });
                    return;
                }
            // Needs no token and ignores the path; a test that cares about either must look at the
            // log.
            case "explorer/image":
                c.Response.ContentType = "image/bmp";
                await c.Response.Body.WriteAsync(Thumbnail);
                return;
            case "explorer/mkdir":
            // Nothing is added to Tree or DataFiles, so a later listing does not show the new
            // entry. What was sent can be read from the logged request.
            case "explorer/fileUpload":
                await Json(c, new { code = tokenOk && fault != KodFault.CodeFalse, use_time = 0.01, data = tokenOk ? "ok" : "not logged in" });
                return;
            default:
                c.Response.StatusCode = 404;
                return;
        }
    }

    async Task Main(HttpContext c, string name)
    {
        await Record(c);
        // Each request uses up one queued reply, so a test can script a sequence of answers.
        await Json(c, new { info = MainReplies.TryDequeue(out var info) ? info : "sucess" });
    }

    static Task Json(HttpContext c, object value)
    {
        c.Response.ContentType = "application/json";
        return c.Response.WriteAsync(JsonConvert.SerializeObject(value), Encoding.UTF8);
    }

    public async Task DisposeAsync()
    {
        // There is no application to dispose of if starting it failed.
        if (app is not null) await app.DisposeAsync();
    }
}
