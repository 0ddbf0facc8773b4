/*
 * Keeps a driver object per room member under one shared root, from announcement to removal.
 * InitWsAvatar queues a frame by avatar id, Update lets LoadAvatarDriver turn one queued frame at
 * a time into a driver, and OnLoadedAvatarDriver registers it in allAvatarDriver, which serves
 * frames, lookups and removals. The object's name carries the id as well, so a driver already out
 * of that dictionary but still awaiting removal can be found and taken back. A second timer in
 * Update sorts the drivers by distance and applies the personal-model limit, then the mesh limit.
 * Room messages are heard only after Start.
 */
using System.Collections;
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

/// <summary>
/// Turns room members into avatar drivers: queues the members the room announces and creates one driver every
/// few frames, nearest first; keeps the drivers by avatar id and hands each received frame to its driver;
/// follows the member list; every second or so limits how many personal models and model meshes are shown.
/// It is the room's avatar registry while it lives.
/// </summary>
public class AvatarManager : Behaviour, IRoomAvatars
{
    /// <summary>The live manager, or none (read silently; <see cref="Instance"/> logs when missing).</summary>
    public static AvatarManager? instance;

    /// <summary>The manager while it lives, without a log.</summary>
    internal static AvatarManager? Live => IsAlive(instance) ? instance : null;

    public static AvatarManager? Instance
    {
        get
        {
            if (!IsAlive(instance))
                Debug.Log("IAvatarManager Null");
            return IsAlive(instance) ? instance : null;
        }
    }

    public List<string> SelectwsAvatarFrames = new();
    public bool CancelAllSelect;
    public SceneObject? AvatarRoot;
    public SceneObject? AvatarDriverTemplate;
    /// <summary>
    /// Keyed by avatar id, so a member announced again before its driver exists only replaces its
    /// waiting frame. The order of entries does not decide who is created first; GetAvatarCanLoad
    /// does.
    /// </summary>
    public Dictionary<string, WsAvatarFrame> dicNewAvatarLoadQueue = new();
    /// <summary>
    /// Picks the id LoadAvatarDriver creates next; null or an empty string means nothing is
    /// created. Start sets it to GetNearestAvatar, so another choice has to be assigned after
    /// Start.
    /// </summary>
    public Func<string>? GetAvatarCanLoad;
    public int InitAvatarFrameCalc = 10;
    public int CheckAvatarMaxCountTimer = 60;
    /// <summary>
    /// An entry can outlive its driver object, so readers check IsAlive before they use one.
    /// DestroyAvatar drops the entry at once, even when the object itself stays under the root for
    /// a delayed removal.
    /// </summary>
    public Dictionary<string, CustomAvatarDriver> allAvatarDriver = new();
    public Func<WsAvatarFrame>? GetCurrentAvatarFrame;
    public Func<WsAvatarFrameJian>? GetCurrentAvatarFrameJian;
    public Func<WsAvatarFrameJian>? GetDefaultAvatarFrameJian;
    public Func<WsAvatarBody?>? GetCurrentAvatarBody;
    /// <summary>The own frame builder, shared with the frame sender.</summary>
    public SelfAvatarFrameData selfAvatarFrameData = OwnAvatar.FrameData;
    /// <summary>
    /// The number of personal models the nearest drivers may wear; below 1 the limit is off, not
    /// zero.
    /// </summary>
    public int maxPersionalAvatarCount = 20;
    /// <summary>Above 0: a shown driver without a model reloads; above 1: loading time-outs reload.</summary>
    public int ErrorTolerateLevel;
    public int downloadMaxWaitTimer = 300;
    public int modelloadMaxWaitTimer = 120;
    public Dictionary<string, Dictionary<string, string>> allAvatarPartData = new();

    const string RootName = "_WsAvatarsRoot";
    /// <summary>
    /// Set once Start has added the listeners, so a manager destroyed before its Start does not try
    /// to remove any.
    /// </summary>
    bool listening;

    protected override void Awake()
    {
        // The newest manager takes the place of an earlier one; OnDestroy allows for that when it
        // clears the field.
        instance = this;
        BindFrameFunctions();
    }

    /// <summary>Raised when the manager goes, for whoever installed it.</summary>
    internal event Action? Destroyed;

    /// <summary>Keeps body parts the room stored before the manager existed.</summary>
    internal void KeepPartData(Dictionary<string, Dictionary<string, string>> stored)
    {
        // A stored entry replaces one already held under the same id, and the inner dictionaries
        // are shared with the caller, not copied.
        foreach (KeyValuePair<string, Dictionary<string, string>> entry in stored)
            allAvatarPartData[entry.Key] = entry.Value;
    }

    // Bound at creation too, so that callers reaching the manager before its first frame get frames.
    void BindFrameFunctions()
    {
        // The delegates are bound to the frame builder held at this moment. Putting another object
        // into selfAvatarFrameData later changes nothing here until they are bound again.
        GetCurrentAvatarFrame = selfAvatarFrameData.GetCurrentAvatarFrame;
        GetCurrentAvatarFrameJian = selfAvatarFrameData.GetCurrentAvatarFrameJian;
        GetDefaultAvatarFrameJian = selfAvatarFrameData.GetDefaultAvatarFrameJian;
        GetCurrentAvatarBody = selfAvatarFrameData.GetCurrentAvatarBody;
    }

    protected override void Start()
    {
        GetAvatarCanLoad = GetNearestAvatar;
        // The names and the immediate flag are repeated in OnDestroy; a listener added here needs
        // its counterpart there.
        MessageDispatcher.AddListener(nameof(VrDispMessageType.InitWsAvatar), OnInitWsAvatar, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.DestroyWsAvatar), OnDestroyWsAvatar, immediate: true);
        MessageDispatcher.AddListener(nameof(WsMessageType.SendChangeAvatar), OnSendChangeAvatar, immediate: true);
        listening = true;
        EnsureRoot();
        BindFrameFunctions();
    }

    /// <summary>
    /// Milliseconds per frame that driver creation may take on average: a creation that took longer holds the
    /// next one back by as many frames as it used up, so a flood of members cannot push the frame rate down.
    /// </summary>
    public float DriverCreationBudgetMs = 1.5f;

    /// <summary>
    /// The first frame number at which another driver may be created; it moves forward after each
    /// costly creation.
    /// </summary>
    int nextCreationFrame;

    protected override void Update()
    {
        int frame = Time.frameCount;
        // Three gates: the creation period, a non-empty queue and the hold left by the last
        // creation. Math.Max keeps the remainder from dividing by zero, since the period is a
        // public field that can be set without SetAvatarManagerTimer.
        if (frame % Math.Max(1, InitAvatarFrameCalc) == 0 && dicNewAvatarLoadQueue.Count > 0 && frame >= nextCreationFrame)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            LoadAvatarDriver();
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // With the budget at 1.5 ms, a creation of 30 ms at frame 100 gives 30 / 1.5 = 20, so
            // the next may run from frame 120. One of 6 ms gives 104, but a period of 10 still
            // delays it to 110. The cap of 600 frames keeps a single very slow creation from
            // blocking the queue for long; a budget of 0 or less adds no hold.
            if (DriverCreationBudgetMs > 0f) nextCreationFrame = frame + (int)Math.Min(600, Math.Ceiling(ms / DriverCreationBudgetMs));
        }
        if (frame % Math.Max(1, CheckAvatarMaxCountTimer) == 0)
            CalculteAvatarShow();
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            MessageDispatcher.RemoveListener(nameof(VrDispMessageType.InitWsAvatar), OnInitWsAvatar, immediate: true);
            MessageDispatcher.RemoveListener(nameof(VrDispMessageType.DestroyWsAvatar), OnDestroyWsAvatar, immediate: true);
            MessageDispatcher.RemoveListener(nameof(WsMessageType.SendChangeAvatar), OnSendChangeAvatar, immediate: true);
        }
        // Raised before the static field is cleared, so handlers run while instance can still
        // refer to this manager.
        Destroyed?.Invoke();
        // A newer manager may have put itself here in its Awake; clearing without the check would
        // unregister it.
        if (instance == this)
            instance = null;
    }

    SceneObject EnsureRoot()
    {
        // Runs again whenever a root is needed, because the object can have been destroyed since;
        // a root assigned from outside is used as it is.
        if (!IsAlive(AvatarRoot))
        {
            AvatarRoot = new SceneObject(RootName);
            KeepAcrossSceneLoads(AvatarRoot);
        }
        return AvatarRoot!;
    }

    // Member intake and release.

    void OnInitWsAvatar(IMessage message)
    {
        // The sender slot carries a flag here instead of an object: only a boxed true lets the
        // frame in. LoadSelfAvatarModel posts its message in that form.
        if (message.Data is not WsAvatarFrame frame || message.Sender is not true)
            return;
        InitWsAvatar(frame);
    }

    /// <summary>Queues a member for a driver; a hidden member (other than the own user) and an unusable frame are refused.</summary>
    public void InitWsAvatar(WsAvatarFrame frame)
    {
        // With no mStaticThings the own id is null, which no frame id equals at this point, so a
        // frame with ae false is then refused for everyone.
        if (frame.id is null || (!frame.ae && frame.id != mStaticThings.I?.mAvatarID))
            return;
        if (!AvatarFrameValidator.Sanitize(frame))
        {
            Debug.LogWarning("AvatarManager refused a member frame with non-finite values, id = " + frame.id);
            return;
        }
        dicNewAvatarLoadQueue[frame.id] = frame;
    }

    /// <summary>Creates the driver of the queued member that <see cref="GetAvatarCanLoad"/> picks.</summary>
    public void LoadAvatarDriver()
    {
        // An empty id stands for nothing to load. An id that is not in the queue is ignored too,
        // as GetAvatarCanLoad can be replaced by outside code.
        string id = GetAvatarCanLoad?.Invoke() ?? "";
        if (id.Length == 0 || !dicNewAvatarLoadQueue.TryGetValue(id, out WsAvatarFrame? frame))
            return;
        SceneObject root = EnsureRoot();
        // The search goes by object name under the root and not through allAvatarDriver, because a
        // member that left and came back may still have its old driver there, awaiting a delayed
        // removal.
        Transform? kept = FindChild(root.transform, id);
        if (kept?.GetComponent<CustomAvatarDriver>() is { } driver)
        {
            // A reused driver may carry a forced visibility and a pending removal from before.
            // Both are cancelled first; otherwise the member who just returned could disappear
            // again when the removal falls due.
            driver.SetLocalForceAvatarShow(ForceShowAvatarType.NoForce);
            driver.StopDestroyDriver();
            OnLoadedAvatarDriver(driver.sceneObject, frame, AvatarDriverLoadType.Refresh);
        }
        else
        {
            OnLoadedAvatarDriver(NewDriverObject(frame, root.transform), frame, AvatarDriverLoadType.LoadFromFile);
        }
        // Dropped only after the set-up, and also when OnLoadedAvatarDriver found no driver
        // component, so a member that cannot be built is not tried again each period.
        dicNewAvatarLoadQueue.Remove(id);
    }

    SceneObject NewDriverObject(WsAvatarFrame frame, Transform root)
    {
        // A clone of the template is expected to bring its own CustomAvatarDriver;
        // OnLoadedAvatarDriver logs an error if it does not. Without a template the object is put
        // together below, with the driver component added last, after the configer and the part
        // templates.
        if (IsAlive(AvatarDriverTemplate))
            return Instantiate(AvatarDriverTemplate!, frame.wp, frame.wr, root);
        var made = new SceneObject(frame.id ?? "");
        made.transform.SetParent(root, false);
        made.transform.SetPositionAndRotation(frame.wp, frame.wr);
        made.AddComponent<CustomAvatarConfiger>();
        // Without a driver template the driver still gets the name panel, pointer and legs its body parts use.
        AvatarPartTemplates.AddTo(made.transform);
        made.AddComponent<CustomAvatarDriver>();
        return made;
    }

    public void OnLoadedAvatarDriver(SceneObject obj, WsAvatarFrame frame, AvatarDriverLoadType type)
    {
        string id = frame.id ?? "";
        // The name has to equal the avatar id: FindChild and UpdateAvatar recognise a member's
        // object by it, and a clone of the template does not have it yet.
        obj.name = id;
        // Set here for reused drivers as well, which otherwise would stay where the member was
        // last seen.
        obj.transform.SetPositionAndRotation(frame.wp, frame.wr);
        obj.transform.localScale = frame.ws;
        if (obj.GetComponent<CustomAvatarDriver>() is not { } driver)
        {
            Debug.LogError("AvatarManager driver object without CustomAvatarDriver id = " + id);
            return;
        }
        // Registered before OnLoadedDriver runs, so a lookup by id made during that call already
        // finds the driver.
        allAvatarDriver[id] = driver;
        driver.OnLoadedDriver(frame, type);
    }

    /// <summary>Hands a member's compact frame to its driver; frames of members without a driver are dropped.</summary>
    public void RecieveWsAvatar(WsAvatarFrameJian frame)
    {
        if (frame?.id is { } id && allAvatarDriver.TryGetValue(id, out CustomAvatarDriver? driver) && IsAlive(driver))
            driver.RecieveWsAvatar(frame);
    }

    void OnDestroyWsAvatar(IMessage message)
    {
        // A sender of true removes the driver at once; with any other sender DestroyDriver gets
        // false, the delayed way.
        if (message.Data is string id)
            DestroyAvatar(id, message.Sender is true);
    }

    public void DestroyAvatar(string? id, bool now)
    {
        if (id is null || !allAvatarDriver.TryGetValue(id, out CustomAvatarDriver? driver))
            return;
        if (IsAlive(driver))
            driver.DestroyDriver(now);
        // The entry goes even when the removal is delayed, so frames that still arrive are
        // dropped. Until the object is gone, FindDriver and LoadAvatarDriver can reach it through
        // the root.
        allAvatarDriver.Remove(id);
    }

    void OnSendChangeAvatar(IMessage message) => UpdateAvatar();

    /// <summary>Brings the drivers in line with the member registry once the own avatar is in the room.</summary>
    public void UpdateAvatar()
    {
        mStaticThings? things = mStaticThings.I;
        if (things is null || !things.WsAvatarIsReady)
            return;
        if (GameManager.instance?.adminController is { } admin && IsAlive(admin)) admin.CheckAdmin();
        GameManager.instance?.UpdateSelectorController();
        // Comes before the root check, so the own name, model id and sex are taken over from the
        // registry even when no driver has been created yet.
        UpdateSelfAvatarData();
        if (!IsAlive(AvatarRoot))
            return;
        string? self = things.mAvatarID;
        // reused: this runs with every member list, twice a second; the children are walked as they were at the start
        List<string> gone = goneScratch;
        List<Transform> children = childScratch;
        gone.Clear();
        children.Clear();
        Transform root = AvatarRoot!.transform;
        for (int i = 0; i < root.childCount; i++)
            children.Add(root.GetChild(i));
        foreach (Transform child in children)
        {
            string name = child.name;
            // A member counts as gone when the registry no longer lists it, or lists it as hidden
            // and it is not the own user. Listed members without a driver are not created here;
            // they arrive through InitWsAvatar.
            if (!mStaticThings.AllStaticAvatarsDic.TryGetValue(name, out WsAvatarFrame? frame) || (!frame.ae && name != self))
                gone.Add(name);
            else if (child.GetComponent<CustomAvatarDriver>() is { } driver && AvatarFrameValidator.Sanitize(frame))
                driver.ChangeAvatarView(frame, true, false);
        }
        children.Clear();
        foreach (string name in gone)
        {
            // The own driver is kept even when the registry does not list it. For a child whose
            // entry is already gone DestroyAvatar does nothing, so a removal under way is not
            // started a second time with each member list.
            if (name != self)
                DestroyAvatar(name, false);
        }
        gone.Clear();
    }

    /// <summary>
    /// Both lists are empty between calls, so they hold no references to destroyed objects.
    /// </summary>
    readonly List<string> goneScratch = [];
    readonly List<Transform> childScratch = [];

    public void UpdateSelfAvatarData()
    {
        mStaticThings? things = mStaticThings.I;
        // Needs both an own id and its registry entry; otherwise the present values stay and the
        // view is not told.
        if (things?.mAvatarID is not { } self || !mStaticThings.AllStaticAvatarsDic.TryGetValue(self, out WsAvatarFrame? frame))
            return;
        things.mNickName = frame.name;
        things.aid = frame.aid;
        things.msex = frame.sex;
        AvatarServices.View.UpdateAvatar();
    }

    public void SetAvatarStopDestroy(WsAvatarFrame frame)
    {
        if (frame?.id is { } id && allAvatarDriver.TryGetValue(id, out CustomAvatarDriver? driver) && IsAlive(driver))
            driver.StopDestroyDriver();
    }

    /// <summary>Removes every driver at once, also those waiting for their delayed removal, and forgets queued members.</summary>
    public void ClearAvatars()
    {
        foreach (CustomAvatarDriver driver in allAvatarDriver.Values)
        {
            if (IsAlive(driver))
                driver.DestroyDriver(true);
        }
        allAvatarDriver.Clear();
        if (IsAlive(AvatarRoot))
        {
            // Finds drivers that DestroyAvatar has already taken out of the dictionary but whose
            // delayed removal has not run. Those in DriverDestroy are skipped, as they are being
            // destroyed already.
            foreach (Transform child in AvatarRoot!.transform)
            {
                if (child.GetComponent<CustomAvatarDriver>() is { } leftover && leftover.GetCurrentStateType() != AvatarStateType.DriverDestroy)
                    leftover.DestroyDriver(true);
            }
        }
        dicNewAvatarLoadQueue.Clear();
    }

    public void LoadSelfAvatarModel()
    {
        // Reaches an own driver that exists already; without one the frame is dropped and the
        // message below queues the own user instead.
        RecieveWsAvatar(selfAvatarFrameData.GetCurrentAvatarFrameJian());
        string? self = mStaticThings.I?.mAvatarID;
        if (self is null || !allAvatarDriver.ContainsKey(self))
            MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), true, CurrentFrame());
    }

    /// <summary>
    /// The builder steps in when the delegate is missing and also when it returns null, so callers
    /// get a frame either way.
    /// </summary>
    WsAvatarFrame CurrentFrame() => GetCurrentAvatarFrame?.Invoke() ?? selfAvatarFrameData.GetCurrentAvatarFrame();

    WsAvatarFrame IRoomAvatars.GetCurrentAvatarFrame() => CurrentFrame();

    /// <summary>
    /// Unlike CurrentFrame, a null from the delegate is passed on as the answer; the builder is
    /// asked only when no delegate is set.
    /// </summary>
    WsAvatarBody? IRoomAvatars.GetCurrentAvatarBody() => GetCurrentAvatarBody is { } body ? body() : selfAvatarFrameData.GetCurrentAvatarBody();

    bool IRoomAvatars.SaveDriverBodyPartData(string? id, Dictionary<string, string>? parts)
    {
        // False tells the caller that no live driver took the parts; they are not put into
        // allAvatarPartData here.
        if (GetAvatarDriver(id) is not { } driver)
            return false;
        driver.SaveBodyPartData(parts);
        return true;
    }

    // Registry queries.

    public CustomAvatarDriver? GetAvatarDriver(string? id) =>
        id is not null && allAvatarDriver.TryGetValue(id, out CustomAvatarDriver? driver) && IsAlive(driver) ? driver : null;

    public bool IsAvatarAlive(string? id)
    {
        if (id is null || !allAvatarDriver.TryGetValue(id, out CustomAvatarDriver? driver))
            return false;
        if (IsAlive(driver))
            return true;
        // The query also tidies up: an entry whose driver object is gone is removed when it is
        // met.
        allAvatarDriver.Remove(id);
        return false;
    }

    /// <summary>
    /// Hands out the registry itself, not a copy, so changes made by a caller take effect here.
    /// </summary>
    public Dictionary<string, CustomAvatarDriver> GetAllAvatarDrivers() => allAvatarDriver;

    public SceneObject? GetAvatarRoot() => AvatarRoot;

    public CustomAvatarDriver? GetAvatarDriverByName(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        foreach (KeyValuePair<string, WsAvatarFrame> entry in mStaticThings.AllStaticAvatarsDic)
        {
            // Part of a name is enough and case counts. The first registry entry that matches
            // decides: if that member has no live driver the result is null, and later matches are
            // not tried.
            if (entry.Value.name is { } name && name.Contains(text, StringComparison.Ordinal))
                return GetAvatarDriver(entry.Key);
        }
        return null;
    }

    /// <summary>
    /// Returns a new list each time, so a caller may keep or change it without touching the scratch
    /// list of the limit pass.
    /// </summary>
    public List<CustomAvatarDriver> GetAllSortedDrivers() => SortedDrivers(new List<CustomAvatarDriver>(allAvatarDriver.Count));

    List<CustomAvatarDriver> SortedDrivers(List<CustomAvatarDriver> list)
    {
        list.Clear();
        foreach (CustomAvatarDriver driver in allAvatarDriver.Values)
        {
            if (IsAlive(driver))
                list.Add(driver);
        }
        // Nearest first, which both limits rely on. List.Sort is not stable, so drivers at equal
        // distances may come out in either order.
        list.Sort(static (a, b) => a.avatarData.distanceToMe.CompareTo(b.avatarData.distanceToMe));
        return list;
    }

    /// <summary>The queued member nearest to the rig root; the first one met wins a tie; empty for an empty queue.</summary>
    public string GetNearestAvatar()
    {
        Transform? rig = mStaticThings.I?.MainVRROOT;
        // Without a live rig root, distances are measured from the world origin.
        Vector3 me = IsAlive(rig) ? rig!.position : Vector3.zero;
        string best = "";
        float bestDistance = float.PositiveInfinity;
        foreach (KeyValuePair<string, WsAvatarFrame> entry in dicNewAvatarLoadQueue)
        {
            float d = Vector3.Distance(entry.Value.wp, me);
            // The first entry is taken whatever its distance, so a queue with one very distant
            // member still yields an id. With distances 5, 3 and 3 the second entry wins, since
            // the third is not nearer.
            if (best.Length == 0 || d < bestDistance)
            {
                best = entry.Key;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The registered driver of the id, or one still under the root waiting for its removal.</summary>
    internal CustomAvatarDriver? FindDriver(string? id)
    {
        if (GetAvatarDriver(id) is { } driver)
            return driver;
        return id is not null && IsAlive(AvatarRoot) ? FindChild(AvatarRoot!.transform, id)?.GetComponent<CustomAvatarDriver>() : null;
    }

    /// <summary>Forgets the id when it still names <paramref name="driver"/> (a member back meanwhile keeps its entry).</summary>
    internal void RemoveDriver(string? id, CustomAvatarDriver driver)
    {
        // A dead entry is removed too, even when it belonged to another driver object.
        if (id is not null && allAvatarDriver.TryGetValue(id, out CustomAvatarDriver? entry) && (entry == driver || !IsAlive(entry)))
            allAvatarDriver.Remove(id);
    }

    /// <summary>
    /// Looks at direct children only, unlike AvatarGeneralTools.GetAvatarNode, so a node inside an
    /// avatar's model that happens to be named like an id is not taken for a driver.
    /// </summary>
    static Transform? FindChild(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.name == name && IsAlive(child))
                return child;
        }
        return null;
    }

    // Body parts and own frames.

    public void AddAvatarPartData(string? id, Dictionary<string, string>? parts)
    {
        // The whole set for the id is replaced, not merged, and the caller's dictionary itself is
        // kept. A null set leaves the earlier one in place.
        if (id is not null && parts is not null)
            allAvatarPartData[id] = parts;
    }

    public Dictionary<string, string>? GetCurPartData(string? id) =>
        id is not null && allAvatarPartData.TryGetValue(id, out Dictionary<string, string>? parts) ? parts : null;

    public void SaveMySelfAvatarBodyPart(Dictionary<string, string>? parts) => selfAvatarFrameData.SaveMySelfAvatarBodyPart(parts);

    public void SetAvatarFrameExpandData(string? json) => selfAvatarFrameData.avatarFrameExpandJson = json;

    public void SetSelfAvatarSitRotation(Quaternion rotation) => selfAvatarFrameData.AvatarSitRot = rotation;

    // Model pool.

    public void SetPoolDefaultCount(int count, int sameModelCount) => AvatarServices.Pool.SetPoolDefaultCount(count, sameModelCount);

    public bool CheckPoolExistModel(string? aid) => AvatarServices.Pool.CheckPoolExistModel(aid);

    public object? GetPoolAvatarLocalData(string? aid) => AvatarServices.Pool.GetPoolAvatarLocalData(aid);

    public bool GetAvatarConfigFromPool(string? aid, out object? localData, out ServerAvatarConfig? config) =>
        AvatarServices.Pool.GetAvatarConfigFromPool(aid, out localData, out config);

    public bool GetAvatarModelFromPool(string? aid, out List<SceneObject>? nodes, out object? localData, out ServerAvatarConfig? config) =>
        AvatarServices.Pool.GetAvatarModelFromPool(aid, out nodes, out localData, out config);

    public bool PutAvatarModelToPool(string? aid, CustomAvatarDriver? driver, object? localData, ServerAvatarConfig? config)
    {
        if (!IsAlive(driver))
        {
            Debug.Log("AvatarManager PutAvatarModelToPool driver == null");
            return false;
        }
        return AvatarServices.Pool.PutAvatarModelToPool(aid, driver!, localData, config);
    }

    // Configuration setters for the scripts; periods below 1 would divide by zero and are raised to 1.

    public void SetDownloadDefaultConfig(bool loadansys, int retrycount, int downloadtimeout, string? maleaid, string? femaleaid, int waitlimit)
    {
        // The wait limit stays with the manager; the other values go on to the download service.
        downloadMaxWaitTimer = waitlimit;
        AvatarServices.Downloads.SetDownloadDefaultConfig(loadansys, retrycount, downloadtimeout, maleaid, femaleaid);
    }

    public void SetModelLoaderDefaultConfig(float instanceInterval, int showCount, int personalCount, bool loadansys, bool loadAnimation, int waitlimit)
    {
        maxPersionalAvatarCount = personalCount;
        modelloadMaxWaitTimer = waitlimit;
        AvatarServices.Loader.SetModelLoaderDefaultConfig(instanceInterval, loadansys, loadAnimation);
    }

    public void SetAvatarManagerTimer(int creationPeriod, int limitPeriod)
    {
        InitAvatarFrameCalc = Math.Max(1, creationPeriod);
        CheckAvatarMaxCountTimer = Math.Max(1, limitPeriod);
    }

    // Other.

    /// <summary>Deletes every cached avatar model file (inside the avatar cache folder only) with its row.</summary>
    public void ClearAllAvatarCaches() => StartCoroutine(ClearCaches());

    IEnumerator ClearCaches()
    {
        List<LocalAvatar> rows;
        // A failed read ends the coroutine before anything is deleted, and the closing message is
        // not shown.
        try { rows = LocalFileCache.GetAllAvatars(); }
        catch (SQLite.SQLiteException e)
        {
            Debug.LogError("ClearAllAvatarCaches Error " + e.Message);
            yield break;
        }
        // Puts the database read and the deletions into different frames; the deletions then run
        // in one go.
        yield return null;
        string folder = LocalFileCache.AvatarDirectory;
        foreach (LocalAvatar row in rows)
        {
            string? path = row.path;
            try
            {
                // A row can name any file; only files inside the avatar cache are deleted.
                if (path is not null && File.Exists(path))
                {
                    // The exception is caught just below, so a path outside the folder is logged,
                    // its file stays and the loop goes on.
                    if (!CacheNames.Inside(path, folder))
                        throw new IOException("outside the avatar cache");
                    File.Delete(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Debug.LogError("ClearAllAvatarCaches Error path = " + path);
            }
            // The row goes whether its file was deleted, was missing or could not be removed.
            // Errors are caught per row, so one bad row does not stop the rest.
            try { LocalCacheDB.Delete(row); }
            catch (SQLite.SQLiteException e) { Debug.LogError("ClearAllAvatarCaches Error " + e.Message); }
        }
        InfoController.Show("Avatar Cache Clean Over", InfoColor.black, 3f);
    }

    public void SetAvatarFpsEnable(bool enable) => MessageDispatcher.Post("AvatarFPSEnable", this, enable);

    public void SetVisibleAllAvatars(bool visible) { }

    public void SetVisibleExceptAdmin(bool visible) { }

    public void OnAvatarStateChange() { }

    // Limit pass.

    /// <summary>Applies the personal-model limit, then the model-mesh limit, to the drivers nearest first.</summary>
    public void CalculteAvatarShow()
    {
        int meshLimit = mStaticThings.I?.MaxAvatarMeshNumber ?? 20;
        // A limit below 1 is switched off; with both off there is nothing to sort or count.
        if (maxPersionalAvatarCount < 1 && meshLimit < 1)
            return;
        // reused: the pass runs every CheckAvatarMaxCountTimer frames
        List<CustomAvatarDriver> list = SortedDrivers(sortedScratch.Count == 0 ? sortedScratch : []);
        // The personal limit goes first because it takes the drivers it changed out of the list,
        // and the mesh limit then works on the rest.
        if (maxPersionalAvatarCount > 0)
            CalculteAvatarShow_Persional(list);
        if (meshLimit > 0)
            CalculteAvatarShow_MaxCount(list);
        // Also marks the scratch list as free for the next pass.
        list.Clear();
    }

    readonly List<CustomAvatarDriver> sortedScratch = [];
    readonly List<CustomAvatarDriver> changedScratch = [];

    public void CalculteAvatarShow_Persional(List<CustomAvatarDriver> list)
    {
        IAvatarDownloads downloads = AvatarServices.Downloads;
        // a nested pass (from a driver's state change) gets a list of its own
        List<CustomAvatarDriver> changed = changedScratch.Count == 0 ? changedScratch : [];
        int personal = 0;
        foreach (CustomAvatarDriver driver in list)
        {
            // The own avatar and drivers without a body use up none of the personal limit.
            if (driver.IsSelf || driver.GetCurrentStateType() == AvatarStateType.WithoutBody)
                continue;
            bool isPublic = driver.IsAvatarPublicOrginal();
            if (!isPublic)
                personal++;
            CustomAvatarData data = driver.avatarData;
            // Only non-public drivers raise the count. With a limit of 2 and the order personal,
            // public, personal, personal it reads 1, 1, 2, 3, so only the last is put on a default
            // model.
            if (personal > maxPersionalAvatarCount)
            {
                string? fallback = data.sex != 0 ? downloads.maleDefaultAvatarAid : downloads.femaleDefaultAvatarAid;
                // Nothing is switched when the driver is public, wears the default already, or
                // lies beyond the mesh limit, where its model would not be shown.
                if (isPublic || data.aid == fallback || !CheckMaxShowCount(list, driver))
                    continue;
                Debug.Log("切换默认角色 name = " + data.name + " id =  " + data.AvatarID + " aid = " + data.aid);
                driver.SetAvatarAid(fallback, true, true);
            }
            else
            {
                // A member without a model id of its own has nothing to restore: it keeps the default.
                string? own = data.curAvatarFrame?.aid;
                // The download service is asked last, once a change is known to be wanted. A
                // driver turned down here keeps its model and is looked at again in the next pass.
                if (string.IsNullOrEmpty(own) || data.aid == own || !CheckMaxShowCount(list, driver)
                    || !downloads.CheckAvatarCanDownLoad(own))
                    continue;
                Debug.Log("切换个性角色 name = " + data.name + " id =  " + data.AvatarID + " aid = " + own);
                driver.SetAvatarAid(data.aid, false, isPublic);
            }
            if (data.curAvatarFrame is { } frame)
                driver.ChangeAvatarView(frame, false, true);
            changed.Add(driver);
        }
        // Done after the loop because removing from a list while foreach walks it throws. The
        // changed drivers are thus left out of the mesh pass that follows and return with the next
        // sorted list.
        foreach (CustomAvatarDriver driver in changed)
            list.Remove(driver);
        changed.Clear();
    }

    public void CalculteAvatarShow_MaxCount(List<CustomAvatarDriver> list)
    {
        mStaticThings? things = mStaticThings.I;
        if (things is null)
            return;
        int number = 0;
        foreach (CustomAvatarDriver driver in list)
        {
            if (driver.IsSelf)
                continue;
            // Forced drivers and those without a body are counted as well, so a place in the order
            // depends on distance alone.
            number++;
            AvatarStateType state = driver.GetCurrentStateType();
            if (number <= things.MaxAvatarMeshNumber)
            {
                // A driver that has moved up into the limit gets its body back; one already
                // showing is left alone, so its model is not loaded anew each pass.
                if (state == AvatarStateType.WithoutBody)
                    driver.SwitchState(AvatarStateType.DriveCreated, false);
                // Written anew for each driver, so the value that remains comes from the last one
                // in the list other than the own: 10000 if it is within the limit, else its
                // distance plus 0.2.
                things.NowFixMaxAvatarMeshHideDistance = 10000f;
                continue;
            }
            things.NowFixMaxAvatarMeshHideDistance = driver.avatarData.distanceToMe + 0.2f;
            bool forced = driver.IsAvatarForceShow();
            if (state == AvatarStateType.WithoutBody)
            {
                // A forced driver is shown even beyond the limit: it is brought back if hidden and
                // otherwise left as it is.
                if (forced)
                    driver.SwitchState(AvatarStateType.DriveCreated, false);
            }
            else if (!forced)
            {
                // The model is destroyed first and the bodiless state comes last, because
                // WithoutBody is what later passes look for when they decide whether to bring the
                // driver back.
                driver.SwitchState(AvatarStateType.ModelDestroy, false);
                driver.SwitchState(AvatarStateType.WithoutBody, false);
            }
        }
    }

    public bool CheckMaxShowCount(List<CustomAvatarDriver> list, CustomAvatarDriver driver)
    {
        int limit = mStaticThings.I?.MaxAvatarMeshNumber ?? 20;
        // A forced driver passes whatever its place, and a limit below 1 lets everyone through.
        if (driver.IsAvatarForceShow() || limit < 1)
            return true;
        int n = 0;
        bool found = false;
        foreach (CustomAvatarDriver other in list)
        {
            if (other == driver)
            {
                found = true;
                break;
            }
            if (!other.IsSelf)
                n++;
        }
        // A driver missing from the list, such as one not registered, is treated as if it stood
        // behind all the others.
        if (!found)
            n++;
        return n <= limit;
    }

    public bool CheckMaxPersionShowCount(List<CustomAvatarDriver> list, CustomAvatarDriver driver)
    {
        if (driver.IsAvatarForceShow() || maxPersionalAvatarCount < 1)
            return true;
        int n = 0;
        foreach (CustomAvatarDriver other in list)
        {
            // The driver itself is counted before the loop stops at it. With a limit of 2 and the
            // order public, personal, personal, personal, the third driver reaches 2 and passes,
            // while the fourth reaches 3 and is refused.
            if (!other.IsSelf && !other.IsAvatarPublic())
                n++;
            if (other == driver)
                break;
        }
        return n <= maxPersionalAvatarCount;
    }

    /// <summary>The model loader asks before it builds a model: both limits allow the driver.</summary>
    public bool CheckAvatarMaxCountShow(CustomAvatarDriver driver)
    {
        int meshLimit = mStaticThings.I?.MaxAvatarMeshNumber ?? 20;
        if (maxPersionalAvatarCount < 1 && meshLimit < 1)
            return true;
        // Uses a list of its own, so the question may come in the middle of a limit pass without
        // disturbing the scratch list.
        List<CustomAvatarDriver> list = GetAllSortedDrivers();
        return CheckMaxShowCount(list, driver) && CheckMaxPersionShowCount(list, driver);
    }
}
