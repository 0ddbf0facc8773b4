/*
 * Decides when and from where each waiting avatar gets its model. StartLoadModel checks a driver's
 * file and puts the driver in the waiting table; one coroutine empties that table, and DoLoadModel
 * either binds a pooled model or starts a loader. The loader's end comes back through
 * DealModelLoadOver, which moves the driver on, queues it again or handles an unreadable file.
 * Waiting drivers and loaders are keyed by avatar id, bundles and their requests by model id,
 * which lets avatars share a bundle. OnAvatarStateChange keeps the tables in step with the
 * drivers' states.
 */
using System.Collections;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Builds the models of drivers in model creation, one per pass: force-shown avatars first, then the nearest,
/// from the pool when it holds the model id, else from the file, with a pause after each file load. Bundles
/// are shared by model id and reference-counted. A model file that cannot be imported is deleted and fetched
/// again once; when it fails again the member gets the default model.
/// </summary>
public class AvatarModelLoaderMgr : IAvatarModelLoader
{
    /// <summary>
    /// One cached bundle with what was derived from it. The count starts at 0 when the bundle is
    /// saved, rises with InstanceModel and falls with DestroyModel, which unloads the bundle once
    /// it is 0 or less.
    /// </summary>
    public sealed class BundleRefData
    {
        public ContentBundle? bundle;
        public int instancecount;
        public string? aid;
        public SceneObject? template;
        internal AvatarBundleManifest? keys;
    }

    static AvatarModelLoaderMgr? current;

    /// <summary>The loader the avatar services use, else a fresh one.</summary>
    public static AvatarModelLoaderMgr Instance =>
        AvatarServices.Loader as AvatarModelLoaderMgr ?? (current ??= new AvatarModelLoaderMgr());

    public Dictionary<string, ContentBundleRequest> bundleRequests = new();
    public Dictionary<string, BundleRefData> bundleCache = new();
    /// <summary>
    /// Loaders by avatar id. While an entry stands, StartLoadModel refuses the avatar and
    /// DoLoadModel starts no second loader for it; DealModelLoadOver and ClearEmptyDriver take
    /// entries out.
    /// </summary>
    public Dictionary<string, AvatarModelLoaderBase> dicModelParseCache = new();
    /// <summary>
    /// Drivers waiting by avatar id, one for each id; admitting the same id again replaces the
    /// driver.
    /// </summary>
    public Dictionary<string, CustomAvatarDriver> waitforInstanceModel = new();
    public bool isModelloadAnsys;
    public bool loadAvatarAnimation;
    public float instanceModelTimeInterval = 1f;
    public Coroutine? loadRoutine;

    /// <summary>File failures by model record, for the once-again-then-default rule.</summary>
    readonly Dictionary<string, int> fileFailures = new();
    Behaviour? ownHost;
    /// <summary>
    /// Kept beside the routine because a coroutine whose host was destroyed may never be marked
    /// done; the queue counts as running only while this host is alive.
    /// </summary>
    Behaviour? routineHost;
    SceneObject? templateHolder;

    public AvatarModelLoaderMgr() => AvatarBundleManifest.RegisterComponents();

    /// <summary>Where the routines run: the avatar manager, else a host of the loader's own.</summary>
    public Behaviour Host
    {
        get
        {
            // Evaluated on each call, so an inactive manager is passed over. The loader's own host
            // survives scene loads and is made again if it was destroyed.
            if (AvatarManager.Live is { } manager && manager.sceneObject.activeInHierarchy)
                return manager;
            if (!EngineObject.IsAlive(ownHost))
            {
                var so = new SceneObject("AvatarModelLoaderHost");
                EngineObject.KeepAcrossSceneLoads(so);
                ownHost = so.AddComponent<AvatarModelLoaderHost>();
            }
            return ownHost!;
        }
    }

    // The seam.

    public void LoadModel(CustomAvatarDriver driver) => StartLoadModel(driver);

    /// <summary>
    /// Nothing to do here: the queue asks each driver for its frame on every pass.
    /// </summary>
    public void OnFrameDataUpdate(string? id) { }

    public void SetModelLoaderDefaultConfig(float instanceInterval, bool loadansys, bool loadAnimation)
    {
        // Read at each pause, so a new value takes effect from the next file load.
        instanceModelTimeInterval = instanceInterval;
        isModelloadAnsys = loadansys;
        loadAvatarAnimation = loadAnimation;
    }

    // Admission.

    public bool StartLoadModel(CustomAvatarDriver? driver)
    {
        // The result is true only when the driver was put in the waiting table; handing it to the
        // placeholder or back to the download also returns false.
        if (driver is null || !EngineObject.IsAlive(driver))
        {
            Debug.LogError("AvatarModelLoaderMgr StartLoadModel driver == null");
            return false;
        }
        string id = driver.GetAvatarId() ?? "";
        if (driver.GetLoaclAvatarData() is not LocalAvatar record)
        {
            // Without a download queue there is no file to wait for: the stand-in figure.
            if (AvatarServices.Downloads is PlaceholderAvatarModels placeholder)
            {
                placeholder.LoadModel(driver);
                return false;
            }
            Debug.LogError("LoadModel Error LocalAvatar = null id = " + id);
            return BackToDownload(driver);
        }
        string? path = record.localpath;
        if (string.IsNullOrEmpty(path))
            Debug.LogError("LoadModel Error localpath null aid = " + driver.GetAvatarAid());
        // An empty file counts as missing. The row is deleted with it, so the cache no longer
        // names a file that cannot be used, and the driver goes back to downloading.
        if (string.IsNullOrEmpty(path) || !File.Exists(path) || new FileInfo(path).Length == 0)
        {
            Debug.LogError("LoadModel Error file is not exist localpath = " + path);
            DeleteRow(record);
            return BackToDownload(driver);
        }
        if (dicModelParseCache.ContainsKey(id))
        {
            Debug.LogError("Model Is Loading avatarid = " + id);
            return false;
        }
        // The entry goes in before the queue starts, since a queue that finds the table empty ends
        // at once.
        waitforInstanceModel[id] = driver;
        if (!IsQueueRunning)
            StartQueue();
        return true;
    }

    /// <summary>
    /// The record is cleared before the switch, so the download state does not start with the one
    /// just rejected. The fixed false lets StartLoadModel return the call directly.
    /// </summary>
    static bool BackToDownload(CustomAvatarDriver driver)
    {
        driver.SetLocalAvatarData(null);
        driver.SwitchState(AvatarStateType.ModelDownload, false);
        return false;
    }

    /// <summary>
    /// A record without an id, or a closed database, leaves nothing to delete. A database error is
    /// only logged, so the caller still goes on to the next state.
    /// </summary>
    static void DeleteRow(LocalAvatar record)
    {
        if (record.id is null || !LocalCacheDB.IsOpen)
            return;
        try
        {
            LocalCacheDB.Delete(record);
        }
        catch (SQLite.SQLiteException e)
        {
            Debug.LogError("LoadModel cache row not deleted: " + e.Message);
        }
    }

    /// <summary>
    /// Both parts are needed: a finished routine and one whose host has gone each have to allow a
    /// new start.
    /// </summary>
    bool IsQueueRunning => loadRoutine is { isDone: false } && routineHost is { } h && EngineObject.IsAlive(h);

    /// <summary>
    /// The routine may run to its end inside StartCoroutine, for instance when the waiting table is
    /// emptied from the pool. The handle is therefore stored only if the routine is still
    /// unfinished.
    /// </summary>
    void StartQueue()
    {
        routineHost = Host;
        loadRoutine = null;
        Coroutine c = routineHost.StartCoroutine(StartLoadModelQueue());
        if (!c.isDone)
            loadRoutine = c;
    }

    // The queue.

    IEnumerator StartLoadModelQueue()
    {
        while (waitforInstanceModel.Count > 0)
        {
            // Dead drivers are removed before the pick, otherwise a table holding nothing else
            // would keep the loop going forever.
            ClearEmptyDriver();
            // The first test wants avatars that are about to be shown, or the player's own; only
            // if none passes does the second test admit the others.
            CustomAvatarDriver? driver = PickDriverToInstanceModel(CheckCondition) ?? PickDriverToInstanceModel(CheckCondition2);
            // Stays Fail when no driver is eligible, so such a pass costs one frame and not the
            // whole interval.
            ModelLoadResultType result = ModelLoadResultType.Fail;
            if (driver is not null)
            {
                string? id = driver.GetAvatarId();
                Debug.Log("StartLoadModel id = " + id + " aid = " + driver.GetAvatarAid());
                result = DoLoadModel(driver);
                if (result == ModelLoadResultType.Fail)
                    Debug.LogError("AvatarModelLoaderMgr StartLoadModelQueue DoLoadModel id = " + id + " state = " + driver.GetCurrentStateType());
                // Taken out whatever the result; a driver that failed here is not tried again by
                // the next pass unless something admits it anew.
                if (id is not null)
                    waitforInstanceModel.Remove(id);
            }
            // The pause follows every file load, also the last one waiting: a driver admitted meanwhile waits
            // for it instead of starting a second import at once.
            if (result == ModelLoadResultType.LoadFromFile)
                yield return new WaitForSeconds(instanceModelTimeInterval);
            else if (waitforInstanceModel.Count > 0)
                yield return null;
        }
        loadRoutine = null;
    }

    /// <summary>
    /// Sweeps twice: waiting drivers that are dead, then loaders whose avatar was just dropped or
    /// whose driver is gone. A loader started by id may have no driver, so that alone does not
    /// remove it. Keys are gathered first so that neither table changes while it is being
    /// enumerated.
    /// </summary>
    void ClearEmptyDriver()
    {
        var dropped = new List<string>();
        foreach (var (id, d) in waitforInstanceModel)
            if (!EngineObject.IsAlive(d))
                dropped.Add(id);
        foreach (string id in dropped)
            waitforInstanceModel.Remove(id);
        var gone = new List<string>();
        foreach (var (id, loader) in dicModelParseCache)
            if (dropped.Contains(id) || (!loader.bLoadbyId && loader.GetModelloadDriver() is null))
                gone.Add(id);
        foreach (string id in gone)
        {
            dicModelParseCache[id].StopLoadModel();
            dicModelParseCache.Remove(id);
        }
    }

    /// <summary>Force-shown drivers only when there are any; among them the nearest that passes, the earlier on a tie.</summary>
    public CustomAvatarDriver? PickDriverToInstanceModel(Func<CustomAvatarDriver, bool> test)
    {
        var live = new List<CustomAvatarDriver>(waitforInstanceModel.Count);
        foreach (CustomAvatarDriver d in waitforInstanceModel.Values)
            if (EngineObject.IsAlive(d))
                live.Add(d);
        // If any driver is force-shown, the others are left out even when no forced one passes the
        // test; the result is then null and they wait.
        List<CustomAvatarDriver> forced = live.FindAll(d => d.IsAvatarForceShow());
        CustomAvatarDriver? best = null;
        foreach (CustomAvatarDriver d in forced.Count > 0 ? forced : live)
        {
            // The strict comparison keeps the earlier driver on a tie: with passing drivers at 5,
            // 3 and 3, the second is returned. The test runs only for a driver nearer than the
            // best so far.
            if ((best is null || d.GetAvatarDistanceToMeCache() < best.GetAvatarDistanceToMeCache()) && test(d))
                best = d;
        }
        return best;
    }

    public bool CheckCondition(CustomAvatarDriver driver) =>
        FrameReady(driver) && NeedsShowing(driver) && NotBusy(driver) && CountAllowed(driver);

    /// <summary>
    /// The same as CheckCondition without the need to be shown, so models can be prepared ahead
    /// when nothing more pressing is ready.
    /// </summary>
    public bool CheckCondition2(CustomAvatarDriver driver) => FrameReady(driver) && NotBusy(driver) && CountAllowed(driver);

    /// <summary>
    /// A driver without a frame is not dropped; it stays in the table and is asked again on the
    /// next pass.
    /// </summary>
    static bool FrameReady(CustomAvatarDriver? driver)
    {
        if (driver is null)
        {
            Debug.LogError("AvatarModelLoaderMgr CheckCondition_FrameDataReady driver == null");
            return false;
        }
        return driver.GetAvatarFrame() is not null;
    }

    static bool NeedsShowing(CustomAvatarDriver driver) =>
        driver.GetForwardStateType() == AvatarStateType.ModelShow || driver.IsSelf;

    /// <summary>
    /// Blocks on three things: the avatar's own loader still working, an unfinished bundle read for
    /// its model id, and another avatar's loader on that id. If A and B share a bundle model, B is
    /// held back while A loads, and can then use the cached bundle instead of reading the file
    /// again.
    /// </summary>
    bool NotBusy(CustomAvatarDriver driver)
    {
        if (dicModelParseCache.TryGetValue(driver.GetAvatarId() ?? "", out AvatarModelLoaderBase? own) && own.IsModelLoading())
            return false;
        string aid = driver.GetAvatarAid() ?? "";
        if (bundleRequests.TryGetValue(aid, out ContentBundleRequest? req) && !req.isDone)
        {
            Debug.Log("当前模型在加载过程中 aid = " + aid);
            return false;
        }
        foreach (AvatarModelLoaderBase loader in dicModelParseCache.Values)
            if (loader.GetAvatarAid() == aid && loader.IsModelLoading())
                return false;
        return true;
    }

    /// <summary>
    /// Without a live manager there is no limit to ask about, so the driver is allowed.
    /// </summary>
    static bool CountAllowed(CustomAvatarDriver driver) => AvatarManager.Live?.CheckAvatarMaxCountShow(driver) ?? true;

    public ModelLoadResultType DoLoadModel(CustomAvatarDriver? driver)
    {
        if (driver is null)
        {
            Debug.LogError("AvatarModelLoaderMgr DoLoadModel driver == null");
            return ModelLoadResultType.Fail;
        }
        string id = driver.GetAvatarId() ?? "";
        string? aid = driver.GetAvatarAid();
        AvatarStateType forward = driver.GetForwardStateType();
        IAvatarModelPool pool = AvatarServices.Pool;
        bool pooled = pool.CheckPoolExistModel(aid);
        // A driver on its way to destruction gets no model; it is moved on at once, before the
        // pool or the file is touched.
        if (forward == AvatarStateType.ModelDestroy)
        {
            driver.SwitchState(AvatarStateType.ModelDestroy, false);
            return ModelLoadResultType.Fail;
        }
        if (pooled)
        {
            driver.DestroyAvatarModel(false);
            pool.GetAvatarModelFromPool(aid, out List<SceneObject>? nodes, out object? localData, out ServerAvatarConfig? config);
            // The pool can report the model and still hand out no nodes. That ends as Fail, with
            // the previous model already destroyed.
            if (nodes is not { Count: > 0 })
            {
                Debug.LogError("DoLoadModel load model FromPool no model id = " + id + " aid = " + aid);
                return ModelLoadResultType.Fail;
            }
            foreach (SceneObject node in nodes)
            {
                // Pooled nodes may still carry the placement of their last use, so each is reset
                // to the driver's origin at scale one.
                node.transform.SetParent(driver.transform, false);
                node.transform.SetLocalPositionAndRotation(Vector3.zero, Quaternion.identity);
                node.transform.localScale = Vector3.one;
            }
            driver.SetLocalAvatarData(localData);
            driver.SetServerAvatarConfig(config);
            // All nodes hang under the driver, but the first one stands for the model. Record,
            // configuration and model are set before the switch so that the binding state finds
            // them.
            driver.SetAvatarModelCache(nodes[0]);
            driver.SwitchState(AvatarStateType.ModelBinding, false);
            return ModelLoadResultType.LoadFromPool;
        }
        if (dicModelParseCache.ContainsKey(id))
        {
            Debug.LogError("AvatarModelLoaderMgr DoLoadModel dicModelParseCache Exist id = " + id);
            return ModelLoadResultType.Fail;
        }
        if (driver.GetLoaclAvatarData() is not LocalAvatar record)
        {
            Debug.LogError("AvatarModelLoaderMgr DoLoadModel no record id = " + id);
            return ModelLoadResultType.Fail;
        }
        // Reached only once a record is known, so the failures just above leave the avatar's
        // current model in place.
        driver.DestroyAvatarModel(false);
        AvatarModelLoaderBase loader = AvatarModelLoaderBase.CreateModelLoader(driver, record.glbkind);
        Debug.Log("dicModelParseCache add id = " + id);
        // Table entry and callback come before the start: a load that ends immediately reports to
        // DealModelLoadOver, which finds the loader by this id.
        dicModelParseCache[id] = loader;
        loader.ModelloadOverCallback = DealModelLoadOver;
        loader.StartLoadModel(record);
        // Means that a load was started, not that it succeeded; the outcome arrives through the
        // callback.
        return ModelLoadResultType.LoadFromFile;
    }

    /// <summary>Every outcome of a loader the manager started: success binds the model, anything else queues again.</summary>
    public void DealModelLoadOver(string? id)
    {
        id ??= "";
        // A loader already swept out by ClearEmptyDriver can still report; without its entry the
        // report is logged and dropped.
        if (!dicModelParseCache.TryGetValue(id, out AvatarModelLoaderBase? loader))
        {
            Debug.LogError("AvatarModelLoaderMgr DealModelLoadOver dicModelParseCache not Exist id = " + id);
            return;
        }
        CustomAvatarDriver? driver = loader.GetModelloadDriver();
        AvatarModelLoadState state = loader.GetModelLoadState();
        bool badFile = false;
        if (state != AvatarModelLoadState.ModelLoadSuccess)
        {
            // Only a real failure with the file at fault counts. A load that was stopped, or
            // failed for another reason, costs the file nothing and its driver may queue again.
            badFile = state == AvatarModelLoadState.ModelLoadFail && loader.fileFailed;
            // A driver is queued again only while it still wants a model built. With a bad file it
            // is kept out, because DealBadFile chooses its next state.
            if (driver is not null && driver.GetCurrentStateType() == AvatarStateType.ModelCreate && !badFile)
                waitforInstanceModel.TryAdd(id, driver);
            else
                waitforInstanceModel.Remove(id);
            Debug.LogError("Model Load Fail id = " + loader.GetAvatarAid() + " avatarid = " + id + " state = " + state);
        }
        else if (driver is not null)
        {
            waitforInstanceModel.Remove(id);
            SceneObject? model = driver.GetAvatarModelCache();
            if (EngineObject.IsAlive(model))
            {
                model!.transform.SetParent(driver.transform, false);
                model.transform.SetPositionAndRotation(Vector3.zero, Quaternion.identity);
                model.SetActive(false);
            }
            Debug.Log("DealModelLoadOver ModelBinding aid = " + loader.GetAvatarAid() + " id = " + id);
            driver.SetAvatarModelCache(model);
            // Removed before the switch, so that code reached from the state change does not find
            // this avatar still marked as loading.
            dicModelParseCache.Remove(id);
            driver.SwitchState(AvatarStateType.ModelBinding, false);
            return;
        }
        else
        {
            // The load succeeded but its driver is gone; if a driver for the same avatar id exists
            // now, it is queued for a load of its own.
            if (FindDriver(id) is { } live && !waitforInstanceModel.ContainsKey(id))
                waitforInstanceModel[id] = live;
            Debug.LogError("AvatarModelLoaderMgr DealModelLoadOver driver == null id = " + id);
        }
        // Must precede DealBadFile: the state switches there can lead to a new StartLoadModel,
        // which refuses an avatar that still has an entry.
        dicModelParseCache.Remove(id);
        if (badFile && driver is not null)
            DealBadFile(driver);
        // The queue may have run out while this load was under way, so a driver put back above
        // needs it started again.
        if (waitforInstanceModel.Count > 0 && !IsQueueRunning)
            StartQueue();
    }

    /// <summary>
    /// A model file that could not be read goes with its row; the driver fetches it once more, and after a second
    /// failure gets the default model for its sex (the shipped one when the default itself fails); no endless retries.
    /// </summary>
    void DealBadFile(CustomAvatarDriver driver)
    {
        if (driver.GetLoaclAvatarData() is not LocalAvatar record)
            return;
        string key = record.id ?? driver.GetAvatarAid() ?? "";
        // Counted by record id and kept as long as the manager lives. If two avatars use the same
        // record, the failure of the second is already number 2 and brings no further download.
        int failures = fileFailures[key] = fileFailures.GetValueOrDefault(key) + 1;
        DeleteModelFile(record);
        driver.SetLocalAvatarData(null);
        // The driver has moved on by itself; the bad file is gone and its state is left alone.
        if (driver.GetCurrentStateType() != AvatarStateType.ModelCreate)
            return;
        // Records with this prefix skip the new download and both fallbacks, and the avatar ends
        // without a body.
        bool shipped = key.StartsWith("embedded-default-", StringComparison.Ordinal);
        if (failures == 1 && !shipped)
        {
            Debug.LogError("Model file unreadable, downloading it again aid = " + driver.GetAvatarAid());
            driver.SwitchState(AvatarStateType.ModelDownload, false);
            return;
        }
        if (!shipped) AvatarModelFailures.MarkBad(driver.GetAvatarAid(), "the model file could not be read twice");
        int sex = driver.GetAvatarSex();
        string? fallback = sex == 0 ? AvatarServices.Downloads.femaleDefaultAvatarAid : AvatarServices.Downloads.maleDefaultAvatarAid;
        // The comparison stops a failing default from being replaced by itself. Traced: model m
        // fails once and is downloaded again, fails twice and the default is set; if the default
        // also fails twice, the embedded model is next, and if that fails under its prefixed id,
        // the state is WithoutBody.
        if (!shipped && !string.IsNullOrEmpty(fallback) && fallback != driver.GetAvatarAid())
        {
            Debug.LogError("Model file unreadable again, default model for aid = " + driver.GetAvatarAid());
            driver.SetAvatarAid(fallback, true, true);
            driver.SwitchState(AvatarStateType.ModelDownload, false);
            return;
        }
        if (!shipped && DefaultAvatarModels.Embedded(sex) is { } embedded)
        {
            driver.SetLocalAvatarData(embedded);
            // The embedded record already names its model, so the driver goes straight to creation
            // and skips the download.
            driver.SwitchState(AvatarStateType.ModelCreate, false);
            return;
        }
        driver.SwitchState(AvatarStateType.WithoutBody, false);
    }

    /// <summary>Deletes the row and, when it lies in the avatar folder, the file.</summary>
    static void DeleteModelFile(LocalAvatar record)
    {
        // The row goes before the path is looked at, so it is removed even when the file itself is
        // kept.
        DeleteRow(record);
        string? path = record.localpath;
        if (string.IsNullOrEmpty(path) || record.id?.StartsWith("embedded-default-", StringComparison.Ordinal) == true)
            return;
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetFullPath(LocalFileCache.AvatarDirectory);
            // The closing separator makes the prefix test stop at the folder's name: without it
            // /data/avatars would also match /data/avatars2/x.glb.
            if (!folder.EndsWith(Path.DirectorySeparatorChar))
                folder += Path.DirectorySeparatorChar;
            if (full.StartsWith(folder, StringComparison.Ordinal) && File.Exists(full))
                File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("Model file not deleted: " + e.Message);
        }
    }

    CustomAvatarDriver? FindDriver(string? id)
    {
        // A live manager has the last word, even when it knows no such driver; the tables are
        // searched only without one.
        if (AvatarManager.Live is { } manager)
            return manager.GetAvatarDriver(id);
        if (id is null)
            return null;
        if (waitforInstanceModel.TryGetValue(id, out CustomAvatarDriver? d) && EngineObject.IsAlive(d))
            return d;
        return dicModelParseCache.TryGetValue(id, out AvatarModelLoaderBase? l) ? l.GetModelloadDriver() : null;
    }

    // Stopping and state changes.

    public void StopLoadModel(CustomAvatarDriver? driver)
    {
        if (driver is null)
            return;
        string id = driver.GetAvatarId() ?? "";
        if (dicModelParseCache.TryGetValue(id, out AvatarModelLoaderBase? loader))
            loader.StopLoadModel();
        // Comes after the stop, because a loader reporting its end from within it could put the
        // driver back in the waiting table.
        waitforInstanceModel.Remove(id);
    }

    public bool CheckStopLoadModel(CustomAvatarDriver? driver)
    {
        if (driver is null || !dicModelParseCache.TryGetValue(driver.GetAvatarId() ?? "", out AvatarModelLoaderBase? loader))
            return false;
        // A loader already working on the driver's current model id is left running. True is
        // returned only when one for a different id was stopped.
        if (loader.modelloadaid == driver.GetAvatarAid())
            return false;
        loader.StopLoadModel();
        return true;
    }

    public void OnAvatarStateChange(string? id, AvatarStateType oldState)
    {
        CustomAvatarDriver? driver = FindDriver(id);
        if (driver is null)
        {
            // No driver is left for the id, so its waiting entry goes and a loader still working
            // for it is stopped.
            if (id is null)
                return;
            waitforInstanceModel.Remove(id);
            if (dicModelParseCache.TryGetValue(id, out AvatarModelLoaderBase? orphan))
                orphan.StopLoadModel();
            return;
        }
        // Goes by the driver's current state, not the old one passed in. States without a listed
        // case, such as ModelBinding, change nothing.
        switch (driver.GetCurrentStateType())
        {
            case AvatarStateType.None:
            case AvatarStateType.DriveCreated:
            case AvatarStateType.WithoutBody:
            case AvatarStateType.ModelDownload:
            case AvatarStateType.ModelDestroy:
            case AvatarStateType.DriverDestroy:
                StopLoadModel(driver);
                break;
            case AvatarStateType.ModelCreate:
                // Only swaps the driver object in entries that exist, for an avatar whose driver
                // was replaced; it admits nobody to the queue.
                if (id is not null && waitforInstanceModel.ContainsKey(id))
                    waitforInstanceModel[id] = driver;
                if (id is not null && dicModelParseCache.TryGetValue(id, out AvatarModelLoaderBase? loader))
                    loader.SetDriver(driver);
                break;
        }
    }

    // Bundles.

    public void InstanceModel(string? aid)
    {
        // Without a cached bundle nothing is counted, so call it after SaveBundle and pair it with
        // one DestroyModel.
        if (aid is null || !bundleCache.TryGetValue(aid, out BundleRefData? data))
            return;
        data.instancecount++;
        Debug.Log("###InstanceModel aid = " + aid + " count = " + data.instancecount);
    }

    public void DestroyModel(string? aid)
    {
        if (aid is null || !bundleCache.TryGetValue(aid, out BundleRefData? data))
            return;
        try
        {
            data.instancecount--;
            Debug.Log("###DestroyModel aid = " + aid + " count = " + data.instancecount);
            // From 2 the count falls to 1 and the bundle stays; from 1 it falls to 0, the bundle
            // is unloaded and its entry removed, so the next avatar reads the file again.
            if (data.instancecount > 0)
                return;
            data.bundle?.Unload(true);
            bundleCache.Remove(aid);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError("AvatarModelLoaderMgr DestroyModel " + e.Message);
        }
    }

    public void SaveBundleRequest(string aid, ContentBundleRequest request) => bundleRequests[aid] = request;

    public ContentBundleRequest? GetBundleRequest(string aid) => bundleRequests.GetValueOrDefault(aid);

    public void RemoveBundleRequest(string aid) => bundleRequests.Remove(aid);

    /// <summary>Keeps a loaded bundle with its avatar keys; one whose keys are malformed is unloaded and not kept.</summary>
    public void SaveBundle(string aid, ContentBundle? bundle)
    {
        if (bundle is null)
            return;
        AvatarBundleManifest keys;
        try
        {
            // A bundle without this entry is parsed as empty bytes, which leaves the verdict to
            // Parse.
            keys = AvatarBundleManifest.Parse(bundle.ReadEntry(ContentBundleManifest.EntryName) ?? []);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError("Avatar bundle refused aid = " + aid + ": " + e.Message);
            // After this GetBundle returns null, which the waiting loader treats as a failed file.
            bundle.Unload(true);
            return;
        }
        if (bundleCache.TryGetValue(aid, out BundleRefData? data))
        {
            // Saving the same bundle twice must not unload it. A different one replaces the old,
            // and the template is cleared because it came from that old bundle; the count is kept,
            // as its holders will still call DestroyModel.
            if (data.bundle != bundle)
                data.bundle?.Unload(true);
            data.bundle = bundle;
            data.keys = keys;
            data.template = null;
        }
        else
        {
            // Saving takes no reference; the count stays 0 until a loader calls InstanceModel.
            bundleCache[aid] = new BundleRefData { bundle = bundle, aid = aid, keys = keys };
        }
    }

    public void SaveBundleTemplate(string aid, SceneObject? template)
    {
        // If the entry was removed while the template was being made, nothing is stored.
        if (bundleCache.TryGetValue(aid, out BundleRefData? data))
            data.template = template;
    }

    /// <summary>
    /// An entry whose bundle is no longer loaded counts as absent, so the caller reads the file
    /// again.
    /// </summary>
    public ContentBundle? GetBundle(string aid) => bundleCache.TryGetValue(aid, out BundleRefData? d) && d.bundle is { isLoaded: true } b ? b : null;

    /// <summary>
    /// A destroyed template is reported as none, which makes the loader search the bundle again.
    /// </summary>
    public SceneObject? GetBundleTemplate(string aid) =>
        bundleCache.TryGetValue(aid, out BundleRefData? d) && EngineObject.IsAlive(d.template) ? d.template : null;

    internal AvatarBundleManifest? GetBundleKeys(string aid) => bundleCache.TryGetValue(aid, out BundleRefData? d) ? d.keys : null;

    /// <summary>Keeps an imported model as a template: under an inactive holder, so its behaviours never run.</summary>
    internal void ParkTemplate(SceneObject template)
    {
        // The holder outlives scene changes because the cached templates under it are used again
        // later; if it was destroyed, a new one is made.
        if (!EngineObject.IsAlive(templateHolder))
        {
            templateHolder = new SceneObject("AvatarModelTemplates");
            templateHolder.SetActive(false);
            EngineObject.KeepAcrossSceneLoads(templateHolder);
        }
        template.transform.SetParent(templateHolder!.transform, false);
    }
}

/// <summary>Runs the model loader's routines when no avatar manager is there to host them.</summary>
public class AvatarModelLoaderHost : Behaviour
{
}
