using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;
using QuenbySDK.Data;

namespace QuenbySDK;

public partial class QBWebRequest
{
    internal const string RawPostErrorPrefix = "PostWebRequestRawData Error : ";

    /// <summary>
    /// Fetches <paramref name="media"/> through the file cache (one download per sign; a caller joining a
    /// running download gets the same answer, and only the first caller's progress callback counts) and
    /// answers <paramref name="LoadDoneCallback"/> with the result, failures included.
    /// </summary>
    public static void DownloadAndCacheFile(WsMediaFile media, SDKWebResponseCallback? LoadDoneCallback, Action<float>? progressCallback,
        bool cancancle, bool showprogress, bool syncprogressevent, bool sendprogressevent, int timeout)
    {
        Tools.FormatMediaFileData(media);
        LocalFileCache.GetLocalPath(media.url!, media.name!, media.fileMd5!, r =>
        {
            if (LoadDoneCallback is not null) LoadDoneCallback(ToData(r));
        }, Progress(progressCallback), cancancle, showprogress, syncprogressevent, sendprogressevent, timeout);
    }

    /// <summary>Fetches <paramref name="media"/> through the file cache and answers with it loaded as a texture, or with the error.</summary>
    public static void LoadImageFile(WsMediaFile media, SDKWebResponseCallback? LoadDoneCallback, Action<float>? progressCallback)
    {
        Tools.FormatMediaFileData(media);
        LocalFileCache.GetLocalPath(media.url!, media.name!, media.fileMd5!, r =>
        {
            var data = ToData(r);
            if (r.Error is not null)
            {
                LoadDoneCallback?.Invoke(data);
                return;
            }
            WebRequest.GetImg("File://" + r.localpath, img =>
            {
                if (LoadDoneCallback is null) return;
                if (img.Error is not null) data.Error = img.Error;
                else data.img = img.img;
                LoadDoneCallback(data);
            });
        }, Progress(progressCallback), false, false, false, false, 0);
    }

    /// <summary>HTTP GET; <paramref name="getDoneCallBack"/> gets the body, or null after a failure.</summary>
    public static void GetWebRequest(string url, Dictionary<string, object?>? data, Action<string?>? getDoneCallBack, Action<float>? progressCallBack,
        Dictionary<string, string>? heads, int timeout) =>
        WebRequest.GetTxt(url, data, r => getDoneCallBack?.Invoke(r.txt), Progress(progressCallBack), heads, timeout);

    /// <summary>HTTP POST of a form; <paramref name="postDoneCallBack"/> gets the body, and nothing is called after a failure.</summary>
    public static void PostWebRequest(string url, WebForm data, Action<string?>? postDoneCallBack, Action<float>? progressCallBack,
        Dictionary<string, string>? header, int timeout) =>
        WebRequest.Post(url, data, r =>
        {
            if (r.Error is null) postDoneCallBack?.Invoke(r.txt);
        }, Progress(progressCallBack), header, timeout);

    /// <summary>HTTP POST of the text's UTF-8 bytes; a failure is logged and nothing is called.</summary>
    public static void PostWebRequestRawData(string url, string? rawdata, Action<string?>? postDoneCallBack, Action<float>? progressCallBack,
        Dictionary<string, string>? header, int timeout) =>
        WebRequest.PostRaw(url, rawdata!, r =>
        {
            if (!string.IsNullOrEmpty(r.Error)) Debug.LogError(RawPostErrorPrefix + r.Error);
            else postDoneCallBack?.Invoke(r.txt);
        }, Progress(progressCallBack), header, timeout);

    static WebRequest.WebResponseCallback? Progress(Action<float>? progress) =>
        progress is null ? null : r => progress(r.DownloadProgress);

    static WebResponseData ToData(WebResponse r) => new()
    {
        Url = r.Url,
        IsDone = r.IsDone,
        DownloadProgress = r.DownloadProgress,
        Error = r.Error,
        sign = r.sign,
        localpath = r.localpath,
    };
}
