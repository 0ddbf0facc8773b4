using System.Collections;
using System.Security.Cryptography;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

public partial class ChckAppUpdateController
{
    internal const string SceneMainName = "SceneMain";
    internal const string SignatureSuffix = ".sig";

    bool handedOver;
    bool sceneOpened;
    // The downloaded assembly waits in its staged file until the symbols are in and the pair is checked.
    FilePlacement? stagedDll;

    /// <summary>Cache file of the system scene bundle.</summary>
    internal string scenepath => LocalFileCache.sysDirectory + Md5Hex(AppVersion + "scenemain");

    /// <summary>The built-in system scripts of the main script host, when the build has both.</summary>
    static (byte[] Dll, byte[] Pdb)? BuiltIn() =>
        ILManager.Instance is { DllAsset: { Length: > 0 } d, PdbAsset: { Length: > 0 } p } ? (d, p) : null;

    /// <summary>Largest system script file downloaded, in bytes.</summary>
    internal static long MaxScriptBytes = 64L * 1024 * 1024;

    /// <summary>Largest system scene bundle downloaded, in bytes.</summary>
    internal static long MaxSceneBytes = 512L * 1024 * 1024;

    /// <summary>Why downloaded script bytes cannot run, or null; tests of the download mechanics replace it.</summary>
    internal static Func<byte[], string?> CheckScripts = SystemScriptTrust.CheckAssembly;

    /// <summary>Seconds without a byte after which a system download is given up.</summary>
    internal static float StallSeconds = 15f;

    /// <summary>Local read of the system scripts: the current cache, else the built-in copies; then the system scene.</summary>
    public void ReadLocalDLL() => ReadLocalDLL(null);

    // After a refused download the user hears which scripts run instead, on the info line and in the log.
    void ReadLocalDLL(string? failure)
    {
        string source;
        if (File.Exists(dllpath) && File.Exists(pdbpath) && AppVersion == localdllappversion && ReadCache(nowckind, nowcrypt) is var (d, p))
        {
            HandOver(d, p);
            source = "the last good cached scripts";
        }
        else if (BuiltIn() is var (bd, bp))
        {
            HandOver(bd, bp); // built-in copies are always plain
            source = "the built-in scripts";
        }
        else source = "no system scripts";
        if (failure is not null) Notice("The system scripts from the server were not used (" + failure + "); running " + source);
        DownloadFromUrlUPdateIDScene();
    }

    void Notice(string text)
    {
        Debug.LogError(text);
        ShowInfo(text, InfoColor.red, 10f);
    }

    FilePlacement SystemFile(string path, long maxBytes, bool deferred) =>
        new(path) { Deferred = deferred, MaxBytes = maxBytes, StallSeconds = StallSeconds };

    /// <summary>Bypass start: the built-in system scripts, else the cache, then the built-in "SceneMain".</summary>
    public void LoadDefaultSceneMain()
    {
        if (BuiltIn() is var (d, p)) HandOver(d, p);
        else if (File.Exists(dllpath) && File.Exists(pdbpath))
        {
            // the cache was stored obscured: read the cipher it was stored with
            int kind = Prefs.GetInt(KindKey, 0);
            string key = ProtectedPrefs.GetString(CryptKey, "");
            if (ReadCache(kind, key) is var (cd, cp)) HandOver(cd, cp);
        }
        OpenSceneMain();
    }

    /// <summary>The cached pair de-obscured, or null when a file fails its recorded hash or cannot be de-obscured.</summary>
    (byte[], byte[])? ReadCache(int kind, string key)
    {
        try
        {
            byte[] d = File.ReadAllBytes(dllpath), p = File.ReadAllBytes(pdbpath);
            if (!SystemScriptTrust.Matches(dllpath, d) || !SystemScriptTrust.Matches(pdbpath, p))
            {
                Debug.LogError("cached system scripts do not match their recorded hash; they are not run");
                return null;
            }
            return (Reveal(d, kind, key), Reveal(p, kind, key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Debug.LogError("cached system scripts unreadable: " + e.Message);
            return null;
        }
    }

    static byte[] Reveal(byte[] bytes, int kind, string key) => kind == 0 ? bytes : AES.AESDecrypt(bytes, key);

    void HandOver(byte[] d, byte[] p)
    {
        if (handedOver) return;
        var host = ILManager.Instance;
        if (host is null)
        {
            Debug.LogError("no script host in this scene: the system scripts are not run");
            return;
        }
        handedOver = true;
        dll = d;
        pdb = p;
        host.LoadHotFixAssemblyBytes(d, p);
    }

    /// <summary>Downloads the system script assembly, then its symbols, and hands both over.</summary>
    public IEnumerator LoadSYSDLL(string url, string updateid)
    {
        if (!SystemScriptTrust.IsAllowedSource(url + "dll.bytes"))
        {
            Debug.LogError("system scripts refused: only https, or http from this machine, is accepted");
            ReadLocalDLL("not an accepted source");
            yield break;
        }
        var dllFile = SystemFile(dllpath, MaxScriptBytes, deferred: true);
        stagedDll = dllFile;
        Answer? answer = null;
        WebRequest.PlaceFile(url + "dll.bytes", dllFile, r => answer = new Answer(r.Error, null), null, false);
        while (answer is null) yield return null;
        if (answer.Error is not null || !File.Exists(dllFile.Staged))
        {
            Debug.LogWarning(" ***************** no url DLL");
            Discard(dllFile);
            stagedDll = null;
            ReadLocalDLL("dll.bytes: " + (answer.Error ?? "no file"));
            yield break;
        }
        yield return LoadSYSPDB(url, updateid);
    }

    /// <summary>Downloads the symbols, checks the pair, moves it into the cache and hands it over; then the system scene.</summary>
    public IEnumerator LoadSYSPDB(string url, string updateid)
    {
        var dllFile = stagedDll;
        stagedDll = null;
        var pdbFile = SystemFile(pdbpath, MaxScriptBytes, deferred: true);
        Answer? answer = null;
        WebRequest.PlaceFile(url + "pdb.bytes", pdbFile, r => answer = new Answer(r.Error, null), null, false);
        while (answer is null) yield return null;
        if (answer.Error is not null || !File.Exists(pdbFile.Staged))
        {
            Debug.LogWarning(" ***************** no url PDB");
            Discard(dllFile, pdbFile);
            ReadLocalDLL("pdb.bytes: " + (answer.Error ?? "no file"));
            yield break;
        }
        byte[]? signature = null;
        if (SystemScriptTrust.SignatureRequired)
        {
            Answer? sig = null;
            WebRequest.GetTxt(url + "dll.bytes" + SignatureSuffix, null, r => sig = new Answer(r.Error, r.txt), null, null, RequestTimeoutSeconds);
            while (sig is null) yield return null;
            signature = sig.Error is null ? SystemScriptTrust.DecodeSignature(sig.Text) : null;
        }
        byte[] d, p;
        try
        {
            d = File.ReadAllBytes(dllFile?.Staged ?? throw new FileNotFoundException("no downloaded assembly"));
            p = File.ReadAllBytes(pdbFile.Staged);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("downloaded system scripts unreadable: " + e.Message);
            Discard(dllFile, pdbFile);
            ReadLocalDLL("unreadable");
            yield break;
        }
        if (!SystemScriptTrust.VerifySignature(d, signature))
        {
            Debug.LogError("downloaded system scripts carry no valid signature; they are not run");
            Discard(dllFile, pdbFile);
            ReadLocalDLL("no valid signature");
            yield break;
        }
        byte[] plainDll, plainPdb;
        try
        {
            plainDll = Reveal(d, nowckind, nowcrypt);
            plainPdb = Reveal(p, nowckind, nowcrypt);
        }
        catch (CryptographicException e)
        {
            Debug.LogError("downloaded system scripts cannot be de-obscured: " + e.Message);
            Discard(dllFile, pdbFile);
            ReadLocalDLL("cannot be de-obscured");
            yield break;
        }
        // Bytes that are not an assembly with the scripts' entry would leave the client without a home menu.
        if (CheckScripts(plainDll) is { } notLoadable)
        {
            Discard(dllFile, pdbFile);
            ReadLocalDLL("dll.bytes " + notLoadable);
            yield break;
        }
        // Only a complete, checked pair replaces the cache; a pair that cannot take its place is not run.
        if ((dllFile.Commit() ?? pdbFile.Commit()) is { } unplaced)
        {
            Debug.LogError("downloaded system scripts cannot be cached: " + unplaced);
            Discard(dllFile, pdbFile);
            ReadLocalDLL("cannot be cached");
            yield break;
        }
        SystemScriptTrust.Record(dllpath, d);
        SystemScriptTrust.Record(pdbpath, p);
        HandOver(plainDll, plainPdb);
        string runtime = AppVersion + "_" + updateid;
        Debug.Log("加载热更新SYSRUNTIME" + runtime);
        Prefs.SetString(RuntimeKey, runtime);
        // The cipher goes with the scripts it opens, whatever becomes of the scene.
        StoreCipher();
        localdllappversion = AppVersion;
        DownloadFromUrlUPdateIDScene();
    }

    void StoreCipher()
    {
        Prefs.SetInt(KindKey, nowckind);
        ProtectedPrefs.SetString(CryptKey, nowcrypt);
        Prefs.Save();
        ProtectedPrefs.Save();
    }

    static void Discard(params FilePlacement?[] files)
    {
        foreach (var file in files) file?.Discard();
    }

    /// <summary>Chooses and opens the system scene: the server's bundle, a locally shipped one, the cache or "SceneMain".</summary>
    public void DownloadFromUrlUPdateIDScene()
    {
        string cache = scenepath;
        var state = mStaticThings.I;
        if (loadfromremote && resjson?["data"] is JArray { Count: > 0 } list && list[0] is JObject data)
        {
            string sceneVersion = Text(data, "vr_updatescenes_id") + Text(data, "vr_updatescenes_version");
            string url = Text(data, "vr_updatescenes_path") + state?.now_ScenePrefix + "_" + state?.now_EngineVersion + "_" + Text(data, "vr_updatescenes_bundle");
            if (Prefs.GetString(SceneKey, "") != AppVersion + "_" + sceneVersion || !File.Exists(cache) || IsDevelopmentBuild)
                StartCoroutine(IE_DOwnloadOrrefresh(url, sceneVersion, cache));
            else StartCoroutine(IELoadLocalScene(cache));
            return;
        }
        string local = AppConfigLoad.aPPConfigs?.CloudRenderLocalSceneMainLoadPath ?? "";
        if (state?.isCloudRender == true && !UPdateBypass && local.Length > 0)
            StartCoroutine(IELoadLocalScene(Application.readOnlyDataPath + local));
        else if (!File.Exists(cache) || AppVersion != localdllappversion || state?.isCloudRender == true)
            OpenSceneMain();
        else StartCoroutine(IELoadLocalScene(cache));
    }

    /// <summary>Downloads the system scene bundle into <paramref name="cachepath"/> and opens it.</summary>
    public IEnumerator IE_DOwnloadOrrefresh(string url, string updateid, string cachepath)
    {
        if (!SystemScriptTrust.IsAllowedSource(url))
        {
            Debug.LogError("system scene refused: only https, or http from this machine, is accepted");
            yield return Fallback(cachepath, "not an accepted source");
            yield break;
        }
        ShowProgress(true);
        var sceneFile = SystemFile(cachepath, MaxSceneBytes, deferred: false);
        Answer? answer = null;
        WebRequest.PlaceFile(url, sceneFile, r => answer = new Answer(r.Error, null), r => progress = r.DownloadProgress, false);
        while (answer is null)
        {
            SetProgressSize(progress);
            yield return new WaitForSeconds(0.1f);
        }
        if (answer.Error is not null)
        {
            ShowProgress(false);
            yield return Fallback(cachepath, answer.Error);
            yield break;
        }
        SetProgressSize(1f);
        Prefs.SetString(SceneKey, AppVersion + "_" + updateid);
        loacalsceneappversion = AppVersion;
        yield return IELoadLocalScene(cachepath);
    }

    IEnumerator Fallback(string cachepath, string failure)
    {
        bool cached = File.Exists(cachepath);
        Notice("The system scene from the server was not used (" + failure + "); opening " + (cached ? "the cached scene" : "the built-in main scene"));
        if (cached) yield return IELoadLocalScene(cachepath);
        else OpenSceneMain();
    }

    // A cached system scene that cannot be opened is removed with its record, so the next start fetches it anew.
    void DropBrokenScene(string path, string failure)
    {
        if (path != scenepath || !NorvexVR.Caches.CacheNames.Inside(path, LocalFileCache.sysDirectory)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("system scene not deleted: " + e.Message); }
        Prefs.DeleteKey(SceneKey);
        Notice("The system scene was removed from the cache (" + failure + "); opening the built-in main scene");
    }

    void SetProgressSize(float value)
    {
        foreach (var bar in progressbars)
            if (bar != null) bar.transform.localScale = new Vector3(Mathf.Clamp01(value), 1f, 1f);
    }

    /// <summary>Opens the first scene of the bundle at <paramref name="path"/>, de-obscured by the cipher kind; "SceneMain" when that fails.</summary>
    public IEnumerator IELoadLocalScene(string path)
    {
        ContentBundleRequest request;
        if (nowckind != 0)
        {
            byte[] bytes;
            try { bytes = AES.AESDecrypt(File.ReadAllBytes(path), nowcrypt); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                Debug.LogError("system scene cannot be opened: " + e.Message);
                ShowProgress(false);
                DropBrokenScene(path, "it cannot be de-obscured");
                OpenSceneMain();
                yield break;
            }
            request = ContentBundle.LoadFromMemoryAsync(bytes);
        }
        else request = ContentBundle.LoadFromFileAsync(path);
        ShowProgress(false);
        while (!request.isDone) yield return null;
        var bundle = request.bundle;
        string[] scenes = bundle?.GetAllScenePaths() ?? [];
        if (bundle is null || scenes.Length == 0)
        {
            if (bundle is null) DropBrokenScene(path, "it is not a scene bundle");
            OpenSceneMain();
            yield break;
        }
        if (sceneOpened) yield break;
        sceneOpened = true;
        bundle.LoadSceneAsync(scenes[0]);
        if (loadfromremote) StoreCipher();
    }

    void OpenSceneMain()
    {
        if (sceneOpened) return;
        sceneOpened = true;
        Scenes.LoadSceneAsync(SceneMainName);
    }

    /// <summary>Rebuilds the scene script domain from the script bytes the scene loader holds.</summary>
    public void LoadCloudDll()
    {
        if (DllManager.CloudDll is not { } d || DllManager.CloudPdb is not { } p) return;
        DllManager.ReleaseDomain();
        DllManager.LoadHotFixAssembly2(d, p);
    }
}
