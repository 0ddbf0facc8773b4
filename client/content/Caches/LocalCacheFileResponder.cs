using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Caches;

/// <summary>
/// Answers "SendCacheFile" requests through the local file cache with "GetLocalCacheFile": the local file
/// and the request's sign. System scripts that answer these requests themselves leave it uninstalled.
/// </summary>
public static class LocalCacheFileResponder
{
    static MessageHandler? handler;

    public static bool IsInstalled => handler is not null;

    public static void Install()
    {
        if (handler is not null) return;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SendCacheFile), handler = OnSendCacheFile, immediate: true);
    }

    public static void Uninstall()
    {
        if (handler is null) return;
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SendCacheFile), handler, immediate: true);
        handler = null;
    }

    static void OnSendCacheFile(IMessage message)
    {
        if (message.Data is not LocalCacheFile request || string.IsNullOrEmpty(request.path)) return;
        object? sender = message.Sender;
        string url = request.path;
        string sign = request.isURLSign || string.IsNullOrEmpty(request.sign) ? VRUtils.GetMD5(url) : request.sign;
        LocalFileCache.GetLocalPath(url, FileNameOf(url), sign, r =>
        {
            if (r.Error is not null) Debug.LogError($"LocalCacheFileResponder: {WebRequest.DisplayName(url)} could not be fetched: {r.Error}");
            MessageDispatcher.Post(nameof(VrDispMessageType.GetLocalCacheFile), sender, new LocalCacheFile
            {
                path = r.Error is null ? r.localpath : "",
                sign = request.sign,
                isURLSign = request.isURLSign,
                hasPrefix = request.hasPrefix,
                isKOD = request.isKOD,
            }, 0f);
        });
    }

    static string FileNameOf(string url)
    {
        string bare = LocalFileCache.CutQuery(url);
        int slash = bare.LastIndexOf('/');
        return slash >= 0 ? bare[(slash + 1)..] : bare;
    }
}
