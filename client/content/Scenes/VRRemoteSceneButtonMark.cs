using FrameWork;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>
/// One remote scene of the scene list: shows the scene's picture, follows the download of that scene and posts
/// the scene-loading GUI ids from its buttons. Main thread only.
/// </summary>
public class VRRemoteSceneButtonMark : Behaviour
{
    /// <summary>The file cache; tests replace it.</summary>
    internal static Func<string, string, string, WebRequest.WebResponseCallback, WebRequest?> GetLocalPath =
        (url, name, sign, done) => LocalFileCache.GetLocalPath(url, name, sign, done, null, false, false, false, false, 0);

    /// <summary>The picture request; tests replace it.</summary>
    internal static Action<string, WebRequest.WebResponseCallback> GetImg = (url, done) => WebRequest.GetImg(url, done);

    public WsRemoteScene? rscene;
    public RawImage? Splash;
    public SceneObject? BT_In, BT_Download, BT_Update, BT_UpdateAll;
    public Scrollbar? Process_Scroll;
    public Text? SceneName;
    public Texture? defaultsplash;
    public bool ison;

    string? listenedId;
    MessageHandler? onProgress, onDone, onError;

    /// <summary>Starts the item once the scripts have set <see cref="rscene"/> and the label.</summary>
    public void Init()
    {
        if (rscene is null) return;
        Listen(rscene.id ?? "");
        ison = true;
        string url = PictureUrl(rscene.icon ?? "", mStaticThings.I?.now_ServerURL ?? "");
        if (!url.StartsWith("http", StringComparison.Ordinal)) return;
        string label = SceneName?.text ?? "";
        string sign = VRUtils.GetMD5(url + label);
        // Another item is already fetching the same picture.
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        GetLocalPath(url, label, sign, answer =>
        {
            if (!string.IsNullOrEmpty(answer.Error) || string.IsNullOrEmpty(answer.localpath))
            {
                ShowDefault();
                return;
            }
            GetImg("File://" + answer.localpath, image =>
            {
                if (!ison || !IsAlive(this)) return;
                if (string.IsNullOrEmpty(image.Error) && image.img is not null && IsAlive(Splash)) Splash!.texture = image.img;
                else ShowDefault();
            });
        });
    }

    /// <summary>An icon's first "@" stands for the main server; text after a second "@" is dropped.</summary>
    internal static string PictureUrl(string icon, string server)
    {
        int at = icon.IndexOf('@');
        if (at < 0) return icon;
        string rest = icon[(at + 1)..];
        int second = rest.IndexOf('@');
        if (second >= 0) rest = rest[..second];
        return icon[..at] + server + rest;
    }

    void ShowDefault()
    {
        if (ison && IsAlive(this) && IsAlive(Splash) && defaultsplash is not null) Splash!.texture = defaultsplash;
    }

    void Listen(string id)
    {
        Unlisten();
        listenedId = id;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.DownloadingRemoteScene) + id, onProgress = Downloading, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.DownloadDoneRemoteScene) + id, onDone = DownloadDone, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.DownloadErrorRemoteScene) + id, onError = DownloadError, immediate: true);
    }

    void Unlisten()
    {
        if (listenedId is null) return;
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.DownloadingRemoteScene) + listenedId, onProgress!, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.DownloadDoneRemoteScene) + listenedId, onDone!, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.DownloadErrorRemoteScene) + listenedId, onError!, immediate: true);
        listenedId = null;
    }

    void Downloading(IMessage message)
    {
        Show(Process_Scroll?.sceneObject, true);
        Show(BT_Download, false);
        Show(BT_Update, false);
        if (IsAlive(Process_Scroll) && message.Data is float p) Process_Scroll!.size = p;
    }

    void DownloadDone(IMessage message)
    {
        if (message.Data is WsRemoteScene row) rscene = row;
        Show(BT_UpdateAll, true);
        Show(BT_In, true);
        Show(BT_Download, false);
        Show(BT_Update, false);
        Show(Process_Scroll?.sceneObject, false);
    }

    void DownloadError(IMessage message)
    {
        Show(BT_Update, true);
        Show(BT_UpdateAll, false);
        Show(Process_Scroll?.sceneObject, false);
    }

    static void Show(SceneObject? o, bool on)
    {
        if (IsAlive(o)) o!.SetActive(on);
    }

    public void DownLoadOrRefreshScene() => OneParamMsg.AutoAllocate((int)MsgEnum_LoadAsset.DownloadOrRefreshScene, rscene);

    public void LoadLocalScene() => OneParamMsg.AutoAllocate((int)MsgEnum_LoadAsset.LoadWsLocalScene, rscene);

    public void UpdateAllScene() => OneParamMsg.AutoAllocate((int)MsgEnum_LoadAsset.UpdateAllScene, rscene);

    protected override void OnDestroy()
    {
        ison = false;
        if (IsAlive(Splash)) Splash!.texture = null;
        Unlisten();
    }
}
