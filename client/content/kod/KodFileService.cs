using Newtonsoft.Json;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Net;
using IPAddress = System.Net.IPAddress;

namespace NorvexVR.KodFileSystem;

/// <summary>
/// The client of the Kod cloud drive: its gateway, the user's drive credentials and the token of the
/// current login, with login, password change and folder listing. Every request is the gateway followed
/// by a query; query values are escaped, and requests that carry a password go only over https (or to
/// this machine). The password and the token never reach the log: both are blanked out of every line.
/// </summary>
public static class KodFileService
{
    public delegate void KodResponseCallback<T>(T response, string? error);
    public delegate void KodProgressCallback(float progress);

    public const string PRIVATE_ASSETS = "/";
    public const string PUBLIC_ASSETS = "{groupPath}:1/";

    /// <summary>Failure text of a password-carrying request refused before it was sent.</summary>
    public const string InsecureText = "Refused: passwords are sent only over https";

    public static string gateway = "";
    public static string userName = "";
    /// <summary>In memory only; never logged, shown or stored.</summary>
    public static string password = "";
    /// <summary>The empty text: nobody is logged in.</summary>
    public static string token = "";

    static KodFileService()
    {
        LogRedaction.AddSecretSource(() => password);
        LogRedaction.AddSecretSource(() => token);
    }

    public static bool IsLogin => !string.IsNullOrEmpty(token);

    /// <summary>Stores the gateway and the credentials; the token keeps its value.</summary>
    public static void Init(string gateway, string userName, string passWord)
    {
        KodFileService.gateway = gateway ?? "";
        KodFileService.userName = userName ?? "";
        password = passWord ?? "";
        LogRedaction.AddSecret(password);
    }

    /// <summary>Logs in with the stored credentials; true only when the server confirms with a token.</summary>
    public static WebRequest? Login(KodResponseCallback<bool> responseCallback, KodProgressCallback? progressCallback = null) =>
        SendLogin(gateway, userName, password, r =>
        {
            if (r.Error is not null) { responseCallback?.Invoke(false, r.Error); return; }
            var reply = Read<KodResponse<string>>(r.txt);
            if (reply is not null && IsTrue(reply.code) && !string.IsNullOrEmpty(reply.data))
            {
                SetToken(reply.data);
                responseCallback?.Invoke(true, null);
                return;
            }
            // A refusal text is no token: the login has ended.
            token = "";
            responseCallback?.Invoke(false, null);
        }, progressCallback);

    /// <summary>Changes the drive password to <paramref name="passnew"/>; <see cref="password"/> is left for the caller to update.</summary>
    public static WebRequest? GoChange(string passnew, KodResponseCallback<bool> responseCallback, KodProgressCallback? progressCallback = null)
    {
        LogRedaction.AddSecret(passnew);
        var query = new Dictionary<string, object?> { ["accessToken"] = token, ["passwordNow"] = password, ["passwordNew"] = passnew };
        return SendSecret(gateway + "?user/changePassword", query, r =>
        {
            if (r.Error is not null) { responseCallback?.Invoke(false, r.Error); return; }
            var reply = Read<KodResponse<string>>(r.txt);
            responseCallback?.Invoke(reply is not null && reply.data == "success", null);
        }, progressCallback);
    }

    /// <summary>Lists the folder at <paramref name="path"/>; the list is given only when it has both its folders and its files.</summary>
    public static WebRequest List(string path, KodResponseCallback<KodListData?> responseCallback, KodProgressCallback? progressCallback = null)
    {
        var query = new Dictionary<string, object?> { ["accessToken"] = token, ["path"] = path };
        return WebRequest.GetTxt(gateway + "?explorer/pathList", query, r =>
        {
            if (r.Error is not null) { responseCallback?.Invoke(null, r.Error); return; }
            var reply = Read<KodResponse<KodListData>>(r.txt);
            bool usable = reply?.data is { folderList: not null, fileList: not null };
            responseCallback?.Invoke(usable ? reply!.data : null, null);
        }, Progress(progressCallback));
    }

    // ---- requests built here for the explorer controller, the browser and the photo upload ----

    /// <summary>The login request to <paramref name="server"/>; the reply is read by the caller.</summary>
    internal static WebRequest? SendLogin(string server, string name, string pass, WebRequest.WebResponseCallback done,
        KodProgressCallback? progressCallback = null)
    {
        LogRedaction.AddSecret(pass);
        var query = new Dictionary<string, object?> { ["isAjax"] = 1, ["getToken"] = 1, ["name"] = name, ["password"] = pass };
        return SendSecret((server ?? "") + "?user/loginSubmit", query, done, progressCallback);
    }

    /// <summary>The address of a picture's 100-pixel thumbnail.</summary>
    internal static string ThumbnailUrl(string? path) =>
        gateway + "?explorer/image&path=" + Uri.EscapeDataString(path ?? "") + "&thumbWidth=100";

    /// <summary>Creates the photo folder "/VRPhoto"; the reply's code is false when the login is no longer valid.</summary>
    internal static WebRequest MakePhotoFolder(WebRequest.WebResponseCallback done) =>
        WebRequest.PostRaw(gateway + "?explorer/mkdir&path=" + Uri.EscapeDataString("/VRPhoto"), "", done,
            heads: new Dictionary<string, string> { ["accessToken"] = token });

    /// <summary>Uploads JPEG bytes into "/VRPhoto/" under <paramref name="fileName"/>, reduced to a plain file name.</summary>
    internal static WebRequest UploadPhoto(string fileName, byte[] bytes, WebRequest.WebResponseCallback done)
    {
        string name = PlainFileName(fileName);
        var heads = new Dictionary<string, string>
        {
            ["Content-Disposition"] = "form-data; name='file'; filename='" + name + "'",
            ["Content-Type"] = "image/jpeg",
            ["accessToken"] = token,
        };
        return WebRequest.PostRaw(gateway + "?explorer/fileUpload&upload_to=" + Uri.EscapeDataString("/VRPhoto/") + "&name=" + Uri.EscapeDataString(name),
            bytes, done, heads: heads);
    }

    /// <summary>"Photo_2024_03_05_091502.jpg" for 5 March 2024, 09:15:02.</summary>
    internal static string PhotoFileName(DateTime when) =>
        "Photo_" + when.ToString("yyyy'_'MM'_'dd'_'HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".jpg";

    /// <summary>Where a picked drive file is downloaded from, under the login's data address.</summary>
    internal static string DownloadAddress(KodFileBase file, bool useRealUrl, string? driveUser)
    {
        string ext = (file as KodFile)?.ext ?? "";
        if (useRealUrl && !VRUtils.IsSceneBundle(ext) && !VRUtils.IsXSceneBundle(ext)) return file.downloadPath ?? "";
        string path = file.path ?? "";
        if (path.StartsWith(PUBLIC_ASSETS, StringComparison.Ordinal)) return "/data/Group/public/home/" + path[PUBLIC_ASSETS.Length..];
        return "/data/User/" + driveUser + "/home" + path;
    }

    /// <summary>Whether a password may travel to <paramref name="url"/>: https, or plain http to this machine.</summary>
    internal static bool MaySendSecret(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <summary>A GET that carries a password: refused at once, with <see cref="InsecureText"/>, when the address is not safe for it.</summary>
    internal static WebRequest? SendSecret(string url, Dictionary<string, object?>? query, WebRequest.WebResponseCallback done,
        KodProgressCallback? progressCallback = null)
    {
        if (!MaySendSecret(url))
        {
            Debug.LogWarning("KodFileService: a password request to " + WebRequest.DisplayName(url) + " was refused: not https");
            done(new WebResponse { Url = WebRequest.DisplayName(url), IsDone = true, Error = InsecureText });
            return null;
        }
        return WebRequest.GetTxt(url, query, done, Progress(progressCallback));
    }

    internal static void SetToken(string value)
    {
        LogRedaction.AddSecret(value);
        token = value;
    }

    internal static T? Read<T>(string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonCodec.ToObject<T>(text); }
        catch (JsonException) { return null; }
    }

    static bool IsTrue(string? code) => string.Equals(code, "true", StringComparison.OrdinalIgnoreCase);

    static string PlainFileName(string? name)
    {
        string bare = Path.GetFileName((name ?? "").Replace('\\', '/'));
        var kept = bare.Where(c => !char.IsControl(c) && c is not '\'' and not '"' and not ';').ToArray();
        return kept.Length == 0 ? "photo.jpg" : new string(kept);
    }

    static WebRequest.WebResponseCallback? Progress(KodProgressCallback? progress) =>
        progress is null ? null : r => progress(r.DownloadProgress);
}
