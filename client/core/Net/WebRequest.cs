using System.Collections;
using System.Globalization;
using System.Text;
using NorvexVR.Engine;

namespace NorvexVR.Net;

/// <summary>
/// One HTTP request with callbacks: text GETs, form and raw POSTs, images and file downloads. Each request
/// is a child object of "__WebRequest__" that reports through <see cref="WebResponseCallback"/> and then
/// destroys itself.
/// </summary>
public class WebRequest : Behaviour
{
    /// <summary>Receives the progress reports and the one completion (or "cancel") answer.</summary>
    public delegate void WebResponseCallback(WebResponse response);

    internal const string BadWifiMessage = "NowGotABadWifi";
    internal const string RefusedPathText = "Refused: the target path lies outside the data folders";
    internal const string StalledText = "Transfer stalled";
    const string CancelText = "cancel";
    const float PollSeconds = 0.2f;
    const float FilePollSeconds = 0.3f;

    WebResponseCallback? nowdoneCallback;
    bool ison = true;
    public static SceneObject? requestgameobject;
    HttpTransfer? request;
    string ThisCacheFilePath = "";

    // Answered or cancelled: nothing may call back or touch the file again.
    bool finished;
    Coroutine? routine;
    string fullUrl = "";
    bool listensForCancelAll;

    /// <summary>The main thread's share of an image answer: one pixel upload.</summary>
    internal static Texture2D ToTexture(DecodedImage image)
    {
        var texture = new Texture2D(image.width, image.height, TextureFormat.RGBA32, false);
        texture.SetPixels32(image.pixels);
        texture.Apply(false);
        return texture;
    }

    // ---- class-wide operations ----

    /// <summary>GET of <paramref name="url"/> with the query built from <paramref name="data"/>; the body arrives in <see cref="WebResponse.txt"/>.</summary>
    public static WebRequest GetTxt(string url, Dictionary<string, object?>? data, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, Dictionary<string, string>? heads = null, int timeout = 0)
    {
        var r = Create(url);
        r.DoGet(url, data, doneCallback, progressCallback, heads, timeout);
        return r;
    }

    /// <summary>POST of a form; the body arrives in <see cref="WebResponse.txt"/>.</summary>
    public static WebRequest Post(string url, WebForm data, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, Dictionary<string, string>? heads = null, int timeout = 0)
    {
        var r = Create(url);
        r.DoPost(url, data, doneCallback, progressCallback, heads, timeout);
        return r;
    }

    /// <summary>POST whose body is the UTF-8 bytes of <paramref name="data"/>; name the content type among <paramref name="heads"/>.</summary>
    public static WebRequest PostRaw(string url, string data, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, Dictionary<string, string>? heads = null, int timeout = 0)
    {
        var r = Create(url);
        r.DoPostRaw(url, data, doneCallback, progressCallback, heads, timeout);
        return r;
    }

    /// <summary>POST whose body is <paramref name="data"/> as given; name the content type among <paramref name="heads"/>.</summary>
    public static WebRequest PostRaw(string url, byte[] data, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, Dictionary<string, string>? heads = null, int timeout = 0)
    {
        var r = Create(url);
        byte[] body = data ?? [];
        r.Begin(url, r.TextRoutine(url, () => RawMessage(url, body), doneCallback, progressCallback, heads,
            Pick(timeout, WebRequestDefaults.TxtTimeOut)));
        return r;
    }

    /// <summary>GET of a picture into <see cref="WebResponse.img"/>; "File://" URLs read local files.</summary>
    public static WebRequest GetImg(string url, WebResponseCallback doneCallback, WebResponseCallback? progressCallback = null, int timeout = 0)
    {
        var r = Create(url);
        r.DoGetImg(url, doneCallback, progressCallback, timeout);
        return r;
    }

    /// <summary>Streams <paramref name="url"/> into the file at <paramref name="path"/>; with <paramref name="cancancel"/> it obeys "CancelAllDownload".</summary>
    public static WebRequest GetFile(string url, string path, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, bool cancancel = true, int timeout = 0)
    {
        var r = Create(url);
        r.DoGetFile(url, path, doneCallback, progressCallback, cancancel, timeout);
        return r;
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="placement"/>: staged beside its place, checked, then moved
    /// into place once (or left staged for the caller when it is deferred). The file at the place stays until then.
    /// </summary>
    public static WebRequest PlaceFile(string url, FilePlacement placement, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, bool cancancel = true, int timeout = 0)
    {
        ArgumentNullException.ThrowIfNull(placement);
        var r = Create(url);
        r.ListenForCancelAll(cancancel);
        r.Begin(url, r.FileRoutine(url, placement.Place, placement, doneCallback, progressCallback, Pick(timeout, WebRequestDefaults.FileTimeOut)));
        return r;
    }

    /// <summary>Answers on the next frame with the file already at <paramref name="path"/>; no transfer.</summary>
    public static WebRequest GetLocalFile(string url, string path, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, int timeout = 0)
    {
        var r = Create(url);
        r.DoGetLocalFile(url, path, doneCallback, progressCallback, timeout);
        return r;
    }

    // ---- the same on an existing component ----

    public void DoGet(string url, Dictionary<string, object?>? data, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, Dictionary<string, string>? heads = null, int timeout = 0)
    {
        string full = BuildQuery(url, data);
        Begin(full, TextRoutine(full, () => new HttpRequestMessage(HttpMethod.Get, full), doneCallback, progressCallback, heads,
            Pick(timeout, WebRequestDefaults.TxtTimeOut)));
    }

    public void DoPost(string url, WebForm data, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, Dictionary<string, string>? heads = null, int timeout = 0)
    {
        Begin(url, TextRoutine(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = data.ToContent() },
            doneCallback, progressCallback, heads, Pick(timeout, WebRequestDefaults.TxtTimeOut)));
    }

    public void DoPostRaw(string url, string data, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, Dictionary<string, string>? heads = null, int timeout = 0)
    {
        byte[] body = Encoding.UTF8.GetBytes(data ?? "");
        Begin(url, TextRoutine(url, () => RawMessage(url, body), doneCallback, progressCallback, heads,
            Pick(timeout, WebRequestDefaults.TxtTimeOut)));
    }

    public void DoGetImg(string url, WebResponseCallback doneCallback, WebResponseCallback? progressCallback = null, int timeout = 0) =>
        Begin(url, ImageRoutine(url, doneCallback, progressCallback, Pick(timeout, WebRequestDefaults.ImgTimeOut)));

    public void DoGetFile(string url, string path, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, bool cancancel = true, int timeout = 0)
    {
        ListenForCancelAll(cancancel);
        Begin(url, FileRoutine(url, path, null, doneCallback, progressCallback, Pick(timeout, WebRequestDefaults.FileTimeOut)));
    }

    void ListenForCancelAll(bool cancancel)
    {
        if (!cancancel || listensForCancelAll) return;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.CancelAllDownload), OnCancelAll, immediate: true);
        listensForCancelAll = true;
    }

    public void DoGetLocalFile(string url, string path, WebResponseCallback doneCallback,
        WebResponseCallback? progressCallback = null, int timeout = 0) =>
        Begin(url, LocalFileRoutine(url, path, doneCallback, progressCallback));

    /// <summary>Stops the request, deletes a partial download and answers "cancel" once.</summary>
    public void Cancel()
    {
        if (!ison || finished) return;
        finished = true;
        if (routine is not null) StopCoroutine(routine);
        var t = request;
        request = null;
        if (t is not null)
        {
            try { t.Abort(CancelText); } catch (Exception) { }
            t.DeletePartial();
        }
        if (ThisCacheFilePath.Length > 0 && File.Exists(ThisCacheFilePath)) TryDelete(ThisCacheFilePath);
        var done = nowdoneCallback;
        nowdoneCallback = null;
        if (done is not null)
        {
            try { done(new WebResponse { Error = CancelText }); }
            catch (Exception e) { Debug.LogException(e); }
        }
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        ison = false;
        if (listensForCancelAll)
        {
            MessageDispatcher.RemoveListener(nameof(VrDispMessageType.CancelAllDownload), OnCancelAll, immediate: true);
            listensForCancelAll = false;
        }
        // Destroyed from outside while still running: stop the transfer so nothing is left behind.
        request?.Abort(CancelText);
        request = null;
    }

    // ---- helpers ----

    static WebRequest Create(string url)
    {
        if (!IsAlive(requestgameobject))
        {
            requestgameobject = new SceneObject("__WebRequest__");
            requestgameobject.AddComponent<DonotDesroyController>();
        }
        var go = new SceneObject(DisplayName(url));
        go.transform.SetParent(requestgameobject!.transform, false);
        return go.AddComponent<WebRequest>();
    }

    /// <summary>The URL without query or fragment, so tokens never reach the scene tree or the log.</summary>
    internal static string DisplayName(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    /// <summary>Appends the query; keys and values are escaped, which leaves plain alphanumeric values unchanged.</summary>
    internal static string BuildQuery(string url, Dictionary<string, object?>? data)
    {
        if (data is null || data.Count == 0) return url;
        var sb = new StringBuilder(url);
        sb.Append(url.Contains('?') ? '&' : '?');
        bool first = true;
        foreach (var (key, value) in data)
        {
            if (!first) sb.Append('&');
            first = false;
            sb.Append(Uri.EscapeDataString(key ?? "")).Append('=');
            string? text = Convert.ToString(value, CultureInfo.InvariantCulture);
            if (!string.IsNullOrEmpty(text)) sb.Append(Uri.EscapeDataString(text));
        }
        return sb.ToString();
    }

    static int Pick(int timeout, int fallback) => timeout == 0 ? fallback : timeout;

    static HttpRequestMessage RawMessage(string url, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = null;
        return new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
    }

    static void AddHeads(HttpRequestMessage message, Dictionary<string, string>? heads)
    {
        if (heads is null) return;
        foreach (var (name, value) in heads)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value) && message.Content is not null)
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
    }

    void Begin(string url, IEnumerator work)
    {
        fullUrl = url;
        routine = StartCoroutine(work);
    }

    HttpTransfer StartTransfer(string url, Func<HttpRequestMessage> build, HttpTransfer.Kind kind, FilePlacement? placement)
    {
        var t = HttpTransfer.Start(build, ParseUri(url), kind, placement);
        request = t;
        return t;
    }

    static Uri ParseUri(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri : new Uri("invalid://" + Uri.EscapeDataString(url ?? ""));

    /// <summary>Waits in poll steps until the transfer ends or the time-out (engine clock) passes.</summary>
    IEnumerator Poll(HttpTransfer t, int timeout, float every, WebResponse response, WebResponseCallback? progress, bool onChangeOnly,
        float stallSeconds = 0f)
    {
        double deadline = Time.realtimeSinceStartupAsDouble + timeout;
        double lastMove = Time.realtimeSinceStartupAsDouble;
        long lastReceived = 0;
        var wait = new WaitForSeconds(every);
        while (!t.IsDone)
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (now >= deadline)
            {
                t.Abort(HttpTransfer.TimeoutText);
                break;
            }
            if (t.Received != lastReceived)
            {
                lastReceived = t.Received;
                lastMove = now;
            }
            else if (stallSeconds > 0f && now - lastMove >= stallSeconds)
            {
                t.Abort(StalledText + " after " + lastReceived + " bytes");
                break;
            }
            float p = t.Progress;
            if (!onChangeOnly || p != response.DownloadProgress)
            {
                response.DownloadProgress = p;
                response.DownloadedBytes = t.Received;
                if (progress is not null) Report(progress, response);
            }
            yield return wait;
        }
    }

    static void Report(WebResponseCallback progress, WebResponse response)
    {
        try { progress(response); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Answer(WebResponse response)
    {
        if (finished) return;
        finished = true;
        var done = nowdoneCallback;
        nowdoneCallback = null;
        request = null;
        try { done?.Invoke(response); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException e) { Debug.LogWarning($"WebRequest: cannot delete {DisplayName(path)}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Debug.LogWarning($"WebRequest: cannot delete {DisplayName(path)}: {e.Message}"); }
    }

    /// <summary>A download target must stay inside the persistent data folder or a temporary folder.</summary>
    internal static bool IsAllowedTarget(string? path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path)) return false;
        try { full = Path.GetFullPath(path); }
        catch (Exception) { return false; }
        foreach (string root in new[] { Application.persistentDataPath, Application.temporaryCachePath, Path.GetTempPath() })
        {
            string r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
            if (full.StartsWith(r, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    // ---- routines ----

    IEnumerator TextRoutine(string url, Func<HttpRequestMessage> build, WebResponseCallback done, WebResponseCallback? progress,
        Dictionary<string, string>? heads, int timeout)
    {
        nowdoneCallback = done;
        var response = new WebResponse { Url = url };
        var t = StartTransfer(url, () => { var m = build(); AddHeads(m, heads); return m; }, HttpTransfer.Kind.Text, null);
        yield return Poll(t, timeout, PollSeconds, response, progress, onChangeOnly: true);
        yield return null;
        yield return new WaitForEndOfFrame();
        response.Url = url;
        response.IsDone = true;
        if (t.Error is not null) response.Error = t.Error;
        else response.txt = t.Text;
        Answer(response);
        response.Dispose();
        yield return new WaitForEndOfFrame();
        Destroy(sceneObject);
    }

    IEnumerator ImageRoutine(string url, WebResponseCallback done, WebResponseCallback? progress, int timeout)
    {
        nowdoneCallback = done;
        var response = new WebResponse { Url = url };
        var t = StartTransfer(url, () => new HttpRequestMessage(HttpMethod.Get, url), HttpTransfer.Kind.Image, null);
        yield return Poll(t, timeout, PollSeconds, response, progress, onChangeOnly: false);
        yield return null;
        yield return new WaitForEndOfFrame();
        response.Url = url;
        response.IsDone = true;
        if (t.Error is not null)
        {
            if (t.Error == HttpTransfer.TimeoutText) MessageDispatcher.Post(BadWifiMessage, null, null, 0f);
            response.Error = t.Error;
        }
        else
        {
            response.Error = null;
            response.islocalfile = false;
            try { response.img = ToTexture(t.Image!); }
            catch (Exception e) { response.Error = e.Message; }
        }
        Answer(response);
        response.Dispose();
        yield return new WaitForEndOfFrame();
        Destroy(sceneObject);
    }

    // Without a placement (GetFile) the file at the path goes before the transfer starts and the finished
    // download takes its place; with one, the old file stays until the new one is checked.
    IEnumerator FileRoutine(string url, string path, FilePlacement? placement, WebResponseCallback done, WebResponseCallback? progress, int timeout)
    {
        nowdoneCallback = done;
        var response = new WebResponse { Url = url };
        if (!IsAllowedTarget(path, out string target))
        {
            Debug.LogError($"WebRequest: refused download target {DisplayName(path)}");
            yield return new WaitForEndOfFrame();
            response.IsDone = true;
            response.Error = RefusedPathText;
            response.localpath = "";
            Answer(response);
            response.Dispose();
            yield return new WaitForEndOfFrame();
            Destroy(sceneObject);
            yield break;
        }
        placement ??= new FilePlacement(target) { DeleteExisting = true, ReportExisting = !WebRequestDefaults.DeleteOldFile };
        string delivered = placement.Deferred ? placement.Staged : path;
        ThisCacheFilePath = placement.DeleteExisting ? target : placement.Staged;
        if (File.Exists(target))
        {
            if (placement.ReportExisting)
            {
                response.IsDone = true;
                response.localpath = path;
                response.Error = null;
                response.islocalfile = false;
                yield return new WaitForEndOfFrame();
                Answer(response);
                yield return new WaitForEndOfFrame();
                response.Dispose();
                yield return new WaitForEndOfFrame();
                Destroy(sceneObject);
                yield break;
            }
            if (placement.DeleteExisting) TryDelete(target);
        }
        yield return new WaitForEndOfFrame();
        var t = StartTransfer(url, () => new HttpRequestMessage(HttpMethod.Get, url), HttpTransfer.Kind.File, placement);
        yield return Poll(t, timeout, FilePollSeconds, response, progress, onChangeOnly: false, placement.StallSeconds);
        yield return null;
        string? error = t.Error;
        if (error is null && !placement.Deferred) error = placement.Commit();
        response.Url = url;
        response.IsDone = true;
        response.DownloadedBytes = t.Received;
        if (error is not null)
        {
            if (error == HttpTransfer.TimeoutText) MessageDispatcher.Post(BadWifiMessage, null, null, 0f);
            if (placement.DeleteExisting && File.Exists(target)) TryDelete(target);
            response.Error = error;
            response.localpath = "";
        }
        else
        {
            response.localpath = delivered;
            response.Error = null;
            response.islocalfile = false;
        }
        Answer(response);
        response.Dispose();
        yield return new WaitForEndOfFrame();
        Destroy(sceneObject);
    }

    IEnumerator LocalFileRoutine(string url, string path, WebResponseCallback done, WebResponseCallback? progress)
    {
        nowdoneCallback = done;
        var response = new WebResponse { Url = url };
        yield return new WaitForEndOfFrame();
        response.IsDone = true;
        response.localpath = path;
        response.islocalfile = true;
        response.DownloadProgress = 1f;
        if (progress is not null) Report(progress, response);
        response.Error = null;
        Answer(response);
        response.Dispose();
        yield return new WaitForEndOfFrame();
        Destroy(sceneObject);
    }

    void OnCancelAll(IMessage message)
    {
        if (!ison || finished) return;
        if (message.Sender is string s && s == fullUrl) Cancel();
        else if (message.Data is true) Cancel();
    }
}
