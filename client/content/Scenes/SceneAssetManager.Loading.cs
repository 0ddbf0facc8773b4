using System.Collections;
using System.Globalization;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

public partial class SceneAssetManager
{
    internal const string SceneAssetLoadStart = "SceneAssetLoadStart";
    internal const string SceneAssetLoadEnd = "SceneAssetLoadEnd";
    internal const string VRLoadSceneFaild = "VRLoadSceneFaild";
    /// <summary>The built-in scene shown between two scenes.</summary>
    public const string LoadingScene = "Loading";

    /// <summary>Seconds without a received byte after which a bundle download takes the error path.</summary>
    public float DownloadInactivitySeconds = 30f;

    /// <summary>Staged file of the running download, empty when none.</summary>
    string downloadpath = "";
    WebRequest? uwr;
    /// <summary>Bundles opened for scenes, in order; only the last can be live, an unloaded one is null.</summary>
    internal readonly List<ContentBundle?> asstbundleslist = new();
    /// <summary>Id of the scene whose load failed last.</summary>
    public string faildloadingscene = "";
    /// <summary>Failures in a row of <see cref="faildloadingscene"/>; at 5 or more it is refused.</summary>
    public int faildtime;
    Coroutine? cacheLoadLocalCt, cacheDownloadCt;
    // The bundle open under way, so that a stopped load can close it when it lands.
    ContentBundleRequest? opening;

    static string OwnId => mStaticThings.I?.mAvatarID ?? "";

    // ---- download

    /// <summary>Starts downloading a bundle into the scene cache; <paramref name="loadScene"/> opens it afterwards.</summary>
    public void DownloadOrefresh(string url, WsRemoteScene rscene, bool loadScene, string crypt, int ckind)
    {
        ArgumentNullException.ThrowIfNull(rscene);
        float wait = 0f;
        if (downloadingname != "")
        {
            if (downloadingname == rscene.id)
            {
                Notice("VRLoadAssetsController_4", rscene.name, InfoColor.black, 2f);
                return;
            }
            wait = 0.05f;
        }
        StopDownloadScene();
        downloadingname = rscene.id ?? "";
        var placement = new FilePlacement(rscene.localpath ?? "");
        downloadpath = placement.Staged;
        cacheDownloadCt = StartCoroutine(IE_DOwnloadOrrefresh(url, rscene, loadScene, crypt, ckind, wait, placement));
    }

    IEnumerator IE_DOwnloadOrrefresh(string url, WsRemoteScene row, bool loadScene, string crypt, int ckind, float wait, FilePlacement placement)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        if (loadScene) MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneStart), false, row);
        WebResponse? answer = null;
        float p = 0f;
        long bytes = 0;
        // A total time-out of a week: a slow but moving download goes on; a silent one is caught below.
        uwr = WebRequest.PlaceFile(url, placement, r => answer = r, r => { p = r.DownloadProgress; bytes = r.DownloadedBytes; }, false, 7 * 24 * 3600);
        double lastMove = Time.realtimeSinceStartupAsDouble;
        float seenP = -1f;
        long seenBytes = -1;
        string? stalled = null;
        while (answer is null)
        {
            MessageDispatcher.Post(nameof(VrDispMessageType.DownloadingRemoteScene) + row.id, this, p);
            var info = new WsProgressInfo { wsid = OwnId, name = row.name, sign = row.id, progress = p, issceneload = true };
            MessageDispatcher.Post(nameof(WsMessageType.SendProgress), null, info);
            ShowProgress(new WsProgressInfo { wsid = OwnId, name = row.name, sign = row.id, progress = loadScene ? 0.4f * p : p, issceneload = true });
            Debug.Log("uwr" + p.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(0.4f);
            double now = Time.realtimeSinceStartupAsDouble;
            if (p != seenP || bytes != seenBytes)
            {
                seenP = p;
                seenBytes = bytes;
                lastMove = now;
            }
            else if (answer is null && now - lastMove >= DownloadInactivitySeconds)
            {
                stalled = "no data for " + DownloadInactivitySeconds.ToString(CultureInfo.InvariantCulture) + " s";
                uwr?.Cancel();
                break;
            }
        }
        uwr = null;
        string? error = stalled ?? answer?.Error;
        if (error is not null)
        {
            Debug.LogWarning("IE_DOwnloadOrrefresh" + error);
            placement.Discard();
            downloadingname = "";
            cacheDownloadCt = null;
            MessageDispatcher.Post(nameof(VrDispMessageType.DownloadErrorRemoteScene) + row.id, this, row);
            MessageDispatcher.Post(VRLoadSceneFaild, this, row);
            if (loadScene) MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneEnd), this, row);
            HideProgress();
            Notice("VRLoadAssetsController_7", row.name, InfoColor.red, 6f, " " + error);
            yield break;
        }
        MessageDispatcher.Post(nameof(WsMessageType.SendProgress), null,
            new WsProgressInfo { wsid = OwnId, name = row.name, progress = 1f, issceneload = false });
        ShowProgress(new WsProgressInfo { wsid = OwnId, name = row.name, sign = row.id, progress = loadScene ? 0.4f : 1f, issceneload = true });
        row.path = "";
        row.intro = "";
        row.bundle = "";
        row.Time = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        if (LocalCacheDB.IsOpen) LocalCacheDB.Add(row);
        cacheDownloadCt = null;
        MessageDispatcher.Post(nameof(VrDispMessageType.DownloadDoneRemoteScene) + row.id, this, row);
        if (loadScene) LoadLoacalScene(row, false, null, crypt, ckind, true);
        else HideProgress();
        downloadingname = "";
    }

    /// <summary>Aborts the running download and deletes its partial file; the cached bundle and its row stay.</summary>
    public void StopDownloadScene()
    {
        if (downloadingname == "") return;
        if (cacheDownloadCt is not null) StopCoroutine(cacheDownloadCt);
        cacheDownloadCt = null;
        try { uwr?.Cancel(); }
        catch (Exception) { }
        uwr = null;
        TryDelete(downloadpath);
        downloadingname = "";
        HideProgress();
    }

    // ---- opening

    /// <summary>Opens a cached scene bundle, de-obscured by <paramref name="ckind"/> with <paramref name="crypt"/>.</summary>
    public void LoadLoacalScene(WsRemoteScene? localscene, bool iskod, WsMediaFile? kodscene, string crypt, int ckind, bool force)
    {
        if (localscene is null) return;
        if (string.IsNullOrEmpty(localscene.localpath))
        {
            Notice("VRLoadAssetsController_15", localscene.name, InfoColor.red, 16f);
            return;
        }
        if (crypt?.StartsWith("http", StringComparison.Ordinal) == true)
        {
            MessageDispatcher.Post(nameof(VrDispMessageType.VRDoLoadOneMSceneDirect), this,
                new VRCryptSceneBundleFile { remoteScene = localscene, mediafiel = kodscene, cryptAPI = crypt });
            return;
        }
        if (isloadingscene != "")
        {
            if (isloadingscene != localscene.id)
            {
                if (File.Exists(localscene.localpath))
                    cacheLoadLocalCt = StartCoroutine(IELoadLocalScene(localscene, iskod, kodscene, crypt ?? "", ckind, force));
                return;
            }
            Notice("VRLoadAssetsController_8", localscene.name, InfoColor.black, 3f);
            return;
        }
        if (localscene.id == faildloadingscene && faildtime >= 5)
        {
            Notice("VRLoadAssetsController_15", localscene.name, InfoColor.red, 16f);
            return;
        }
        if (File.Exists(localscene.localpath))
            cacheLoadLocalCt = StartCoroutine(IELoadLocalScene(localscene, iskod, kodscene, crypt ?? "", ckind, force));
    }

    IEnumerator IELoadLocalScene(WsRemoteScene row, bool iskod, WsMediaFile? kod, string crypt, int ckind, bool force)
    {
        var things = mStaticThings.I;
        WsSceneInfo? open = things?.mScene;
        bool needed = force || open?.scene != row.id || open?.version != row.version;
        if (!needed)
        {
            MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneEnd), this, row);
            isloadingscene = "";
            Notice("VRLoadAssetsController_11", row.name, InfoColor.black, 3f);
            yield break;
        }
        if (GameManager.Instance?.sceneLoader is { } loader) loader.isSceneLoading = true;
        isloadingscene = row.id ?? "";
        if (things?.IsUpdateDone == true) MessageDispatcher.Post(nameof(VrDispMessageType.SceneChanged), this, row.id);
        MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneStart), false, row);
        MessageDispatcher.Post(SceneAssetLoadStart, true, row);

        // The bundle is opened and checked while the open scene stays; only a good bundle replaces it.
        var request = BeginOpen(row, crypt, ckind, out var readProgress);
        if (request is null)
        {
            DownloadCatch(row);
            yield break;
        }
        var wait = new WaitForSeconds(0.2f);
        while (!request.isDone)
        {
            float p = readProgress?.Invoke() ?? request.progress;
            ReportLoad(row, iskod, p);
            yield return wait;
        }
        ContentBundle? bundle = request.bundle;
        if (ReferenceEquals(opening, request))
        {
            opening = null;
        }
        if (isloadingscene != row.id)
        {
            bundle?.Unload(true);
            yield break;
        }
        if (bundle is null)
        {
            // The engine could not read the data: a wrong key, a damaged or foreign file.
            DownloadCatch(row);
            yield break;
        }
        string[] scenes = bundle.GetAllScenePaths();
        if (scenes.Length == 0 || bundle.ReadScene(scenes[0]) is null)
        {
            bundle.Unload(true);
            DownloadCatch(row);
            MessageDispatcher.Post(SceneAssetLoadEnd, this, row);
            yield break;
        }
        ReportLoad(row, iskod, 0.95f);

        if (things is not null && things.UseDefaultLoadingScene && Scenes.GetActiveScene().name != LoadingScene && Scenes.IsRegistered(LoadingScene))
        {
            things.nowSceneLoadIcon = row.icon;
            things.nowSceneLoadName = row.name;
            var toLoading = Scenes.LoadSceneAsync(LoadingScene);
            if (toLoading is not null) yield return toLoading;
            if (isloadingscene != row.id)
            {
                bundle.Unload(true);
                yield break;
            }
        }
        else if (things is not null && Scenes.GetActiveScene().name == LoadingScene
            && (things.nowSceneLoadIcon != row.icon || things.nowSceneLoadName != row.name))
        {
            things.nowSceneLoadIcon = row.icon;
            things.nowSceneLoadName = row.name;
            if (FindObjectOfType<VRSceneLoadingProgressController>() is { } screen) screen.Reinit();
        }

        // The previous scene's bundle goes with its objects once the new one is in hand.
        for (int i = 0; i < asstbundleslist.Count; i++)
        {
            asstbundleslist[i]?.Unload(true);
            asstbundleslist[i] = null;
        }
        asstbundleslist.Add(bundle);
        mStaticThings.bOpenAutoGC = true;
        var load = bundle.LoadSceneAsync(scenes[0], LoadSceneMode.Single);
        if (things is not null)
            things.mScene = new WsSceneInfo
            {
                id = OwnId, scene = row.id, name = row.name, version = row.version, isremote = true, isupdate = false, iskod = iskod,
            };
        if (load is not null) yield return load;
        if (kod is not null && things?.mScene is { } now) now.kod = kod;
        if (isloadingscene == row.id) isloadingscene = "";
        faildloadingscene = "";
        faildtime = 0;
        cacheLoadLocalCt = null;
        HideProgress();
        Notice("VRLoadAssetsController_10", row.name, InfoColor.green, 3f);
        MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneEnd), this, row);
        MessageDispatcher.Post(SceneAssetLoadEnd, this, row);
    }

    /// <summary>Starts opening the cache file by its kind; null (error logged) when it cannot even start.</summary>
    ContentBundleRequest? BeginOpen(WsRemoteScene row, string crypt, int ckind, out Func<float>? readProgress)
    {
        readProgress = null;
        string path = row.localpath!;
        try
        {
            ContentBundleRequest request;
            switch (ckind)
            {
                case 0:
                    request = ContentBundle.LoadFromFileAsync(path);
                    break;
                case 1:
                    ulong n = ulong.Parse(crypt, NumberStyles.None, CultureInfo.InvariantCulture);
                    if (n > (ulong)(long.MaxValue - BundleObscuring.HeaderExtra)) throw new OverflowException("the header is too long");
                    request = ContentBundle.LoadFromFileAsync(path, (long)n + BundleObscuring.HeaderExtra);
                    break;
                case 2:
                    var reading = new AesRead(path, crypt);
                    readProgress = () => reading.Progress;
                    request = reading.Start();
                    break;
                case 3:
                    uint key = uint.Parse(crypt, NumberStyles.None, CultureInfo.InvariantCulture);
                    var stream = new EncryptionStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, unchecked(key + StreamEncryption.shift));
                    request = ContentBundle.LoadFromStreamAsync(stream);
                    break;
                default:
                    throw new InvalidDataException("unknown obscuring kind " + ckind);
            }
            opening = request;
            return request;
        }
        catch (Exception e) when (e is FormatException or OverflowException or IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Debug.LogError("scene " + row.id + " cannot be opened: " + e.Message);
            return null;
        }
    }

    /// <summary>Kind 2: reads the whole file and decrypts it off the main thread; the bundle then opens from memory.</summary>
    sealed class AesRead(string path, string password)
    {
        long done, total = 1;
        public float Progress => (float)Interlocked.Read(ref done) / Math.Max(1, Interlocked.Read(ref total));

        public ContentBundleRequest Start() => ContentBundle.LoadFromStreamAsync(() =>
        {
            byte[] data;
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16))
            {
                Interlocked.Exchange(ref total, fs.Length);
                data = new byte[fs.Length];
                int at = 0, got;
                while (at < data.Length && (got = fs.Read(data, at, Math.Min(1 << 20, data.Length - at))) > 0)
                    Interlocked.Exchange(ref done, at += got);
            }
            return new MemoryStream(AES.AESDecrypt(data, password), writable: false);
        });
    }

    void ReportLoad(WsRemoteScene row, bool iskod, float p)
    {
        var info = new WsProgressInfo { wsid = OwnId, name = row.name, issceneload = true, progress = iskod ? p : 0.4f + 0.6f * p };
        MessageDispatcher.Post(nameof(WsMessageType.SendProgress), null, info);
        ShowProgress(info);
    }

    /// <summary>The loading screen's report, the start-up progress bars and a line on the info line.</summary>
    void ShowProgress(WsProgressInfo info)
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.LoadingSceneProgress), this, info);
        ChckAppUpdateController.I?.ShowSceneProgress(info.progress);
        ShowInfo(LanguageDataBase.GetLanguageString(TextGroup, "LoadAssetBundles_0") + " " + info.name + " "
            + (info.progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%", InfoColor.black, 1f);
    }

    static void HideProgress() => ChckAppUpdateController.I?.ShowSceneProgress(null);

    /// <summary>A load failure: counted, noticed, and the cache file deleted so the next request downloads it again.</summary>
    void DownloadCatch(WsRemoteScene row)
    {
        if (isloadingscene == faildloadingscene) faildtime++;
        faildloadingscene = isloadingscene;
        isloadingscene = "";
        cacheLoadLocalCt = null;
        HideProgress();
        Notice("VRLoadAssetsController_15", row.name, InfoColor.red, 16f);
        MessageDispatcher.Post(VRLoadSceneFaild, this, row);
        MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneEnd), this, row);
        if (!string.IsNullOrEmpty(row.localpath)) TryDelete(row.localpath);
    }

    /// <summary>Unloads the bundle of the most recent load, with its objects.</summary>
    public void CleanSceneCache()
    {
        if (asstbundleslist.Count == 0) return;
        int last = asstbundleslist.Count - 1;
        asstbundleslist[last]?.Unload(true);
        asstbundleslist[last] = null;
    }

    /// <summary>Stops the running load; its bundle is closed when it lands, and the scene can be requested again.</summary>
    public void StopLoading()
    {
        if (cacheLoadLocalCt is not null) StopCoroutine(cacheLoadLocalCt);
        cacheLoadLocalCt = null;
        if (opening is { } pending)
        {
            if (pending.isDone) pending.bundle?.Unload(true);
            else pending.completed += _ => pending.bundle?.Unload(true);
        }
        opening = null;
        isloadingscene = "";
        HideProgress();
    }

    /// <summary>Deletes a scene file; only inside the scene folder, whatever path a row or a caller gave.</summary>
    static void TryDelete(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (!CacheNames.Inside(path, LocalFileCache.SceneDirectory))
        {
            Debug.LogWarning("SceneAssetManager: " + Path.GetFileName(path) + " lies outside the scene cache and is not deleted");
            return;
        }
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
