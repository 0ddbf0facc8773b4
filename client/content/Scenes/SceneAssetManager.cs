using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FrameWork;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>
/// Asks the main server for scene descriptions, decides whether the cached bundle is current, and downloads,
/// records, de-obscures and opens scene bundles. Long-lived; reached through the hub's
/// <c>sceneAssetManager</c>. Main thread only: request callbacks and resumable routines.
/// </summary>
public partial class SceneAssetManager : Behaviour
{
    /// <summary>Text group of the notices.</summary>
    public const string TextGroup = "LoadAssetBundles";
    internal const string CancelSceneDownload = "CancelSceneDownload";
    internal const string LoadVRBundleScenesCR = "LoadVRBundleScenes_CR";
    internal const string NoPass = "NoPass On /apiversion/getscenes";

    /// <summary>Where notices go; tests replace it.</summary>
    internal static Action<string, InfoColor, float> ShowInfo = InfoLine.Log;

    /// <summary>True on a cloud-render cache host: descriptions are then asked for with the signed request.</summary>
    internal static Func<bool> IsCacheScene = () => false;

    static SceneAssetManager()
    {
        LogRedaction.AddSecretSource(() => AppConfigLoad.aPPConfigs?.SceneRequestSecret ?? "");
    }

    MessageHandler? onCancelScene, onCancelAll;

    /// <summary>Id of the scene being opened, empty when none.</summary>
    public string isloadingscene
    {
        get => GameDataManager.LoadAssetsData.isloadingscene;
        set => GameDataManager.LoadAssetsData.isloadingscene = value ?? "";
    }

    /// <summary>Id of the scene whose bundle is downloading, empty when none.</summary>
    public string downloadingname
    {
        get => GameDataManager.LoadAssetsData.downloadingname;
        set => GameDataManager.LoadAssetsData.downloadingname = value ?? "";
    }

    protected override void Awake()
    {
        MessageDispatcher.AddListener(CancelSceneDownload, onCancelScene = OnCancelDownload, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.CancelAllDownload), onCancelAll = OnCancelDownload, immediate: true);
    }

    /// <summary>Raised when the manager goes, for whoever installed it.</summary>
    internal event Action? Destroyed;

    protected override void OnDestroy()
    {
        if (onCancelScene is not null) MessageDispatcher.RemoveListener(CancelSceneDownload, onCancelScene, immediate: true);
        if (onCancelAll is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.CancelAllDownload), onCancelAll, immediate: true);
        Destroyed?.Invoke();
        StopDownloadScene();
        StopLoading();
    }

    void OnCancelDownload(IMessage message)
    {
        if (message.Data is not true) return;
        StopDownloadScene();
        VRLoadAssetsData.CachedFileDic.Clear();
    }

    // ---- requests

    /// <summary>Asks for the scene named by the record; nothing for a null record.</summary>
    public void DownloadFromUrlIDSceneInfo(URLIDSceneInfo? urlinfo)
    {
        if (urlinfo is null) return;
        DownloadFromUrlIDScene(urlinfo.server ?? "", urlinfo.id ?? "", urlinfo.isnowserver, urlinfo.update);
    }

    /// <summary>Asks for the description of scene <paramref name="id"/> and continues with the decision step.</summary>
    public void DownloadFromUrlIDScene(string server, string id, bool isnowserver, bool update)
    {
        if (string.IsNullOrEmpty(id)) return;
        if (id == downloadingname || id == isloadingscene) return;
        if (IsCacheScene())
        {
            SignedRequest(id, update, cloud: false);
            return;
        }
        string host = (isnowserver ? mStaticThings.I?.now_ServerURL : server) ?? "";
        string url = MainServerUrl.Api("/getscenebyid?sceneid=" + Uri.EscapeDataString(id), host);
        if (CarriesCredentials(url, host)) url += mStaticThings.urltokenfix;
        bool trusted = SystemScriptTrust.IsAllowedSource(url);
        WebRequest.GetTxt(url, null, r => OnDescription(r, id, update, signed: false, cloud: false, trusted), null, null, 0);
    }

    /// <summary>Credentials go only to the main server, and not in clear over the network.</summary>
    internal static bool CarriesCredentials(string url, string host)
    {
        string main = mStaticThings.I?.now_ServerURL ?? "";
        if (main.Length == 0 || !string.Equals(host, main, StringComparison.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback;
    }

    /// <summary>Cloud-render pre-download of one scene: the signed request, cache only.</summary>
    public void PreDownloadSceneFile(string sceneId)
    {
        if (string.IsNullOrEmpty(sceneId)) return;
        SignedRequest(sceneId, update: true, cloud: true);
    }

    void SignedRequest(string id, bool update, bool cloud)
    {
        string url = MainServerUrl.Api("/getscenebyidtoken");
        var heads = new Dictionary<string, string> { ["Content-Type"] = "application/json;charset=utf-8" };
        bool trusted = SystemScriptTrust.IsAllowedSource(url);
        WebRequest.PostRaw(url, CacheSceneBody(id, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()),
            r => OnDescription(r, id, update, signed: true, cloud, trusted), null, heads, 0);
    }

    /// <summary>The signed request's body: prefix, token, appid, timestamp, sceneid, in this order.</summary>
    internal static string CacheSceneBody(string sceneId, long timestamp)
    {
        var config = AppConfigLoad.aPPConfigs;
        string secret = config?.SceneRequestSecret ?? "";
        if (secret.Length == 0) Debug.LogWarning("the build configuration names no scene request secret; the signed scene request will be refused");
        var body = new JObject
        {
            ["prefix"] = "w",
            ["token"] = Md5Hex(secret + timestamp.ToString(CultureInfo.InvariantCulture)),
            ["appid"] = config?.SceneRequestAppId ?? "",
            ["timestamp"] = timestamp,
            ["sceneid"] = sceneId,
        };
        return body.ToString(Formatting.None);
    }

    internal static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    void OnDescription(WebResponse response, string id, bool update, bool signed, bool cloud, bool trusted)
    {
        if (!IsAlive(this) || response.Error is not null) return;
        string text = response.txt ?? "";
        Debug.Log("scene description " + id + ": " + MaskReply(text));
        JObject? root = null;
        try { root = JToken.Parse(text) as JObject; }
        catch (JsonException) { }
        if (root is null || root.Value<string?>("info") != "ok")
        {
            Debug.LogWarning(NoPass);
            return;
        }
        if (root["data"] is not JArray data || data.Count == 0)
        {
            Debug.LogWarning(NoPass);
            return;
        }
        if (data[0] is not JObject element) return;
        var pre = ParseDescription(element, id, update);
        if (pre is null)
        {
            Debug.LogWarning("scene description of " + id + " lacks a required field; nothing is loaded");
            return;
        }
        pre.trustedSource = trusted;
        if (cloud)
        {
            PreDownloadScene_CR(pre);
            return;
        }
        int progType = element["progType"] is JValue { Type: JTokenType.Integer } p ? p.Value<int>() : element["progType"] is null ? 0 : -1;
        if (progType == 0) PreDownloadScene(pre);
        else if (progType == 1)
        {
            var library = GameManager.Instance?.dllAssetManager;
            if (IsAlive(library)) library!.DownloadDllFileAndPreload(element, pre);
            else Debug.LogError("scene " + id + " needs its script library, and no library manager is present");
        }
    }

    static readonly string[] SecretWords = ["crypt", "token", "secret", "password", "apikey"];

    /// <summary>The reply for the log, with cipher, token and key values replaced.</summary>
    internal static string MaskReply(string text)
    {
        JToken root;
        try { root = JToken.Parse(text); }
        catch (JsonException) { return "(unreadable reply of " + text.Length + " characters)"; }
        if (root is not JContainer all) return root.ToString(Formatting.None);
        foreach (var prop in all.DescendantsAndSelf().OfType<JProperty>().ToList())
            if (SecretWords.Any(w => prop.Name.Contains(w, StringComparison.OrdinalIgnoreCase)) && prop.Value.Type != JTokenType.Null)
                prop.Value = "***";
        return root.ToString(Formatting.None);
    }

    static readonly string[] Required =
        ["vr_scenes_name", "vr_scenes_path", "vr_scenes_version", "vr_scenes_intro", "vr_scenes_loadicon", "vr_scenes_icon", "vr_scenes_crypt", "vr_scenes_ckind"];

    /// <summary>The parsed description, or null when a required field is missing or the kind is not a decimal integer.</summary>
    internal static PreLoadSceneData? ParseDescription(JObject element, string id, bool update)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in Required)
        {
            if (element[key] is not JValue { Value: not null } v) return null;
            values[key] = Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "";
        }
        if (!int.TryParse(values["vr_scenes_ckind"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int ckind)) return null;
        string loadicon = values["vr_scenes_loadicon"];
        return new PreLoadSceneData
        {
            mpath = values["vr_scenes_path"],
            bundle = element["vr_scenes_bundle"] is JValue { Value: not null } b ? Convert.ToString(b.Value, CultureInfo.InvariantCulture) : "",
            update = update,
            remotescene = element,
            id = id,
            mname = values["vr_scenes_name"],
            version = values["vr_scenes_version"],
            intro = values["vr_scenes_intro"],
            icon = loadicon.StartsWith("http", StringComparison.Ordinal) ? loadicon : values["vr_scenes_icon"],
            crypt = values["vr_scenes_crypt"],
            ckind = ckind,
        };
    }

    // ---- the decision step

    /// <summary>The bundle's file name: scene prefix, engine version and bundle name joined by "_".</summary>
    public static string BundleFileName(string? bundle)
    {
        var things = mStaticThings.I;
        return things?.now_ScenePrefix + "_" + things?.now_EngineVersion + "_" + bundle;
    }

    /// <summary>The cache file of a scene's bundle: MD5 of scene id and file name in the scene folder.</summary>
    public static string CacheFile(string? id, string fileName) => LocalFileCache.SceneDirectory + Md5Hex(id + fileName);

    static WsRemoteScene RowOf(PreLoadSceneData pre) => new()
    {
        id = pre.id, name = pre.mname, path = pre.mpath, version = pre.version, intro = pre.intro, icon = pre.icon, bundle = pre.bundle,
    };

    /// <summary>The cached row when its version is the same text and its file is there.</summary>
    static WsRemoteScene? Current(string? id, string? version)
    {
        var row = LocalFileCache.FindScene(id);
        if (row is null || row.version != version) return null;
        if (string.IsNullOrEmpty(row.localpath) || !File.Exists(row.localpath)) return null;
        return row;
    }

    /// <summary>Opens a current cache entry, or downloads the bundle, or hands a description without bundle to the scripts.</summary>
    public void PreDownloadScene(PreLoadSceneData? preLoadSceneData)
    {
        if (preLoadSceneData is not { } pre) return;
        var row = RowOf(pre);
        if (pre.mpath?.StartsWith("http", StringComparison.Ordinal) == true && !string.IsNullOrEmpty(pre.bundle))
        {
            string file = BundleFileName(pre.bundle);
            if (Current(pre.id, pre.version) is { } cached)
            {
                if (pre.update)
                {
                    Notice("VRLoadAssetsController_3", pre.mname, InfoColor.black, 3f);
                    return;
                }
                cached.icon = pre.icon;
                cached.name = pre.mname;
                LocalCacheDB.UpdateLocalScene(cached);
                LoadLoacalScene(cached, false, null, pre.crypt ?? "", pre.ckind, false);
                return;
            }
            row.localpath = CacheFile(pre.id, file);
            DownloadOrefresh(pre.mpath + file, row, !pre.update, pre.crypt ?? "", pre.ckind);
            return;
        }
        MessageDispatcher.Post(nameof(VrDispMessageType.LoadVRBundleScenes), pre.update, pre.remotescene);
    }

    /// <summary>The cloud-render twin: a current cache ends silently, a miss downloads without opening.</summary>
    public void PreDownloadScene_CR(PreLoadSceneData? preLoadSceneData)
    {
        if (preLoadSceneData is not { } pre) return;
        var row = RowOf(pre);
        if (pre.mpath?.StartsWith("http", StringComparison.Ordinal) == true && !string.IsNullOrEmpty(pre.bundle))
        {
            string file = BundleFileName(pre.bundle);
            if (Current(pre.id, pre.version) is not null) return;
            row.localpath = CacheFile(pre.id, file);
            DownloadOrefresh(pre.mpath + file, row, false, pre.crypt ?? "", pre.ckind);
            return;
        }
        MessageDispatcher.Post(LoadVRBundleScenesCR, pre.update, pre.remotescene);
    }

    /// <summary>Refreshes one listed scene in the cache without opening it.</summary>
    public void DownloadOrRefreshScene(WsRemoteScene? rscene)
    {
        if (rscene is null || string.IsNullOrEmpty(rscene.id)) return;
        string file = BundleFileName(rscene.bundle);
        if (Current(rscene.id, rscene.version) is not null)
        {
            Notice("VRLoadAssetsController_3", rscene.name, InfoColor.black, 3f);
            return;
        }
        rscene.localpath = CacheFile(rscene.id, file);
        DownloadOrefresh(rscene.path + file, rscene, false, "", 0);
    }

    /// <summary>The id of the scene being opened.</summary>
    public string GetCurrentLoadingSceneID() => isloadingscene;

    /// <summary>Shows notice <paramref name="id"/> of the scene texts, formatted with the scene name.</summary>
    static void Notice(string id, string? sceneName, InfoColor color, float seconds, string suffix = "")
    {
        string format = LanguageDataBase.GetLanguageString(TextGroup, id);
        string text;
        try { text = string.Format(CultureInfo.InvariantCulture, format, sceneName ?? ""); }
        catch (FormatException) { text = format; }
        ShowInfo(text + suffix, color, seconds);
    }
}

/// <summary>Binds the scene-loading GUI ids that name an operation of the scene manager, for a build whose scripts register none.</summary>
public class SceneLoadAssetMsgHandler : MsgHandler
{
    static readonly List<int> Ids =
        [(int)MsgEnum_LoadAsset.DownloadFromUrlIDSceneInfo, (int)MsgEnum_LoadAsset.StopDownloadScene, (int)MsgEnum_LoadAsset.DownloadOrRefreshScene];

    protected override void Start()
    {
        // Handlers the scripts registered first win; ids they register later replace these.
        var table = GUIFrameWork.Live;
        InitMsg(table is null ? Ids : Ids.Where(id => !table.IsTaken(id)).ToList());
    }

    // Only the ids this fallback still holds.
    protected override void OnDestroy()
    {
        if (GUIFrameWork.Live is { } table && MsgIds is { } ids)
            foreach (int id in ids) table.RemoveFrameWork(id, this);
        MsgIds = null;
    }

    public override void HandleMsg(int msgId, object data)
    {
        var manager = GameManager.Instance?.sceneAssetManager;
        if (!IsAlive(manager)) return;
        switch ((MsgEnum_LoadAsset)msgId)
        {
            case MsgEnum_LoadAsset.DownloadFromUrlIDSceneInfo:
                manager!.DownloadFromUrlIDSceneInfo((data as OneParamMsg)?.data1 as URLIDSceneInfo);
                break;
            case MsgEnum_LoadAsset.StopDownloadScene:
                manager!.StopDownloadScene();
                break;
            case MsgEnum_LoadAsset.DownloadOrRefreshScene:
                manager!.DownloadOrRefreshScene((data as OneParamMsg)?.data1 as WsRemoteScene);
                break;
        }
    }
}
