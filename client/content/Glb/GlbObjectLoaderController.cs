/*
 * Turns model files into placed scene nodes for two kinds of request, drive files and script
 * requests, which meet in loadGLTF. The cache callback there picks a synchronous or an
 * asynchronous import, and both end in FinishScene or FinishObject, which place the model, apply
 * the node-name markers and register the clips, or in Failed. Start creates the root nodes and the
 * listeners that feed loadGLTF, while Update drops finished imports and reports the progress of
 * object imports. The field loadingscene is the slot shared by these steps: it is filled before a
 * drive scene is imported and emptied when that import finishes or fails.
 */
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;
using QuenbySDK;

/// <summary>
/// Loads GLB and glTF files from the cloud drive and from script requests as scenes or objects, applies the
/// authors' node-name markers, sets up the model's clips and announces every result with
/// <c>LoadGlbModelsDone</c>. Main thread only.
/// </summary>
public class GlbObjectLoaderController : Behaviour
{
    /// <summary>Text group of the notices.</summary>
    public const string TextGroup = "VRController_GlbObject";

    /// <summary>Where notices go; tests replace it.</summary>
    internal static Action<string, InfoColor, float> ShowInfo = InfoLine.Log;

    /// <summary>The file cache; tests replace it.</summary>
    internal static Func<string, string, string, WebRequest.WebResponseCallback, bool, bool, bool, bool, WebRequest?> GetLocalPath =
        (url, name, sign, done, cancancle, islog, iswsprogress, isapiprogress) =>
            LocalFileCache.GetLocalPath(url, name, sign, done, _ => { }, cancancle, islog, iswsprogress, isapiprogress, 0);

    /// <summary>Schedules the asset unload and collection after a clear; tests replace it.</summary>
    internal static Action CleanCachesAndGC = () => GameManager.Instance?.sceneLoader?.CleanCachesAndGC();

    /// <summary>
    /// Holds the outer object of each model, which is the pivot wrapper where Place made one, so
    /// destroying an entry removes the wrapper along with the model.
    /// </summary>
    public List<SceneObject> GlbObjs = new();
    /// <summary>
    /// Drive scenes by file name, again as outer objects; loadGLTF looks a name up here to refuse
    /// loading the same scene twice.
    /// </summary>
    public Dictionary<string, SceneObject> GlbScenes = new();
    public int sceneCNT, objCNT;
    /// <summary>
    /// The last number given to a controllable node, per sign, for models loaded under a transform;
    /// InitNode counts on from it.
    /// </summary>
    public Dictionary<string, int> sceneDIC = new(), objDIC = new();
    /// <summary>
    /// The name of the drive scene being imported, or empty when the slot is free. While it is
    /// filled, loadGLTF turns other drive scenes away, so each way out of a scene import has to
    /// empty it.
    /// </summary>
    public string loadingscene = "";
    /// <summary>
    /// Apply to drive files only; script requests carry their own flags for these choices.
    /// </summary>
    public bool KODLoadAsAsyn = true, KODLoadAutoInit = true, KODLoadAutoPlay = true;
    /// <summary>
    /// Asynchronous GLB object imports by sign, for cancelling a single one. Finished entries stay
    /// until the same sign is loaded again, which is why Stop tests isDone.
    /// </summary>
    public Dictionary<string, GltfImportRequest> LoadCorotine = new();

    // Every asynchronous import of this loader, with its last reported progress (objects only report).
    readonly List<Running> running = new();
    /// <summary>
    /// Requests ended through Stop; the completion handler takes its request out again and uses the
    /// hit to report "cancel" instead of the importer's error.
    /// </summary>
    readonly HashSet<GltfImportRequest> cancelled = new();

    sealed class Running
    {
        public required GltfImportRequest Request;
        public required string Sign;
        public bool ReportsProgress;
        /// <summary>
        /// Starts below any real progress, so that a first value of 0 already counts as a change
        /// and is reported.
        /// </summary>
        public float Reported = -1f;
    }

    /// <summary>
    /// The delegates are kept because OnDestroy has to remove the same ones that Start added; a
    /// field is still null if Start never got that far.
    /// </summary>
    MessageHandler? onKod, onSceneChanged, onLoad, onCancel;

    static string Msg(VrDispMessageType t) => t.ToString();

    /// <summary>Raised when the component goes, for whoever installed it.</summary>
    internal event Action? Destroyed;

    protected override void Start()
    {
        MessageDispatcher.AddListener(Msg(VrDispMessageType.KODGetOneGlb), onKod = KODGetOneGlb, immediate: true);
        MessageDispatcher.AddListener(Msg(VrDispMessageType.SceneChanged), onSceneChanged = SceneChanged, immediate: true);
        MessageDispatcher.AddListener(Msg(VrDispMessageType.LoadGlbModels), onLoad = LoadGlbModels, immediate: true);
        var root = new SceneObject("_GlbRoot");
        root.AddComponent<DonotDesroyController>();
        var sceneRoot = new SceneObject("_GlbSceneRoot");
        sceneRoot.transform.SetParent(root.transform, false);
        var objRoot = new SceneObject("_GlbObjRoot");
        objRoot.transform.SetParent(root.transform, false);
        // Without mStaticThings the roots are not published, and the finish steps then place
        // models with no parent, at the origin and with scale 1.
        if (mStaticThings.I is { } st)
        {
            st.GlbRoot = root.transform;
            st.GlbSceneRoot = sceneRoot.transform;
            st.GlbOjbRoot = objRoot.transform;
        }
        MessageDispatcher.AddListener(Msg(VrDispMessageType.CancelAllDownload), onCancel = CancelAllDownload, immediate: true);
    }

    protected override void OnDestroy()
    {
        Destroyed?.Invoke();
        if (onKod is not null) MessageDispatcher.RemoveListener(Msg(VrDispMessageType.KODGetOneGlb), onKod, immediate: true);
        if (onSceneChanged is not null) MessageDispatcher.RemoveListener(Msg(VrDispMessageType.SceneChanged), onSceneChanged, immediate: true);
        if (onLoad is not null) MessageDispatcher.RemoveListener(Msg(VrDispMessageType.LoadGlbModels), onLoad, immediate: true);
        if (onCancel is not null) MessageDispatcher.RemoveListener(Msg(VrDispMessageType.CancelAllDownload), onCancel, immediate: true);
        // Cancels directly and not through Stop, so these requests are not entered in the
        // cancelled set. The loop needs no copy of the list, because the completion handler does
        // not touch running.
        foreach (var r in running) r.Request.Cancel();
    }

    protected override void Update()
    {
        // Runs backwards, so that RemoveAt shifts only entries that were already visited.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            // A finished import leaves the list before its progress is looked at, so its last
            // value is not sent from here; the finish step reports the end.
            if (r.Request.isDone) { running.RemoveAt(i); continue; }
            if (r.ReportsProgress && r.Request.progress != r.Reported)
            {
                r.Reported = r.Request.progress;
                OnPorgressObj(r.Sign, r.Reported);
            }
        }
    }

    // ---- messages

    void LoadGlbModels(IMessage message)
    {
        if (message.Data is not WsGlbMediaFile f) return;
        // The sign also serves as the name. The last two arguments mark the load as not
        // cancellable in the cache and as a script request, which keeps it clear of the
        // drive-scene slot in loadGLTF.
        loadGLTF(f.url ?? "", f.sign ?? "", f.sign ?? "", f.format ?? "", false, f.LoadTrasform, f.isscene, f.autoplay, f.isasyn, f.autoinit,
            false, true);
    }

    void KODGetOneGlb(IMessage message)
    {
        if (message.Data is not WsMediaFile f) return;
        Tools.FormatMediaFileData(f);
        string name = f.name ?? "";
        // Drive files have no scene flag, so the name decides, and a match anywhere counts:
        // "hall_s.glb" and "big_stage.glb" are both scenes, "chair.glb" is an object.
        bool isscene = name.Contains("_s", StringComparison.Ordinal) || name.Contains("_@", StringComparison.Ordinal);
        loadGLTF(f.url ?? "", name, f.fileMd5 ?? "", f.ext ?? "", f.isupdate, null, isscene, KODLoadAutoPlay, KODLoadAsAsyn, KODLoadAutoInit,
            true, false);
    }

    void SceneChanged(IMessage message)
    {
        ClearGlbScene();
        ClearGlbObject();
        if (mStaticThings.I is { } st)
        {
            st.GlbSceneLoadPosition = st.GlbSceneLoadRotation = Vector3.zero;
            st.GlbObjLoadPosition = st.GlbObjLoadRotation = Vector3.zero;
            st.GlbSceneLoadScale = st.GlbObjLoadScale = 1f;
        }
        // Numbering per sign starts again at 0 in the new scene; the plain counters were already
        // reset by the two clear calls.
        objDIC.Clear();
        sceneDIC.Clear();
    }

    /// <summary>
    /// Data true stops every running import. Data false stops one, named by the string passed as
    /// the sender; other messages are ignored.
    /// </summary>
    void CancelAllDownload(IMessage message)
    {
        if (message.Data is true)
        {
            // Works on a copy, so that a load started in response to a cancel cannot change the
            // list under the loop.
            foreach (var r in running.ToArray()) Stop(r.Request);
            return;
        }
        if (message.Data is false && message.Sender is string text && text.Length > 0)
        {
            // The text may be something whose MD5 is the sign, or the sign itself, tried in that
            // order. Only asynchronous GLB object imports are in this table, so scenes and "gltf"
            // objects cannot be stopped singly.
            if (LoadCorotine.TryGetValue(VRUtils.GetMD5(text), out var byMd5)) Stop(byMd5);
            else if (LoadCorotine.TryGetValue(text, out var bySign)) Stop(bySign);
        }
    }

    void Stop(GltfImportRequest req)
    {
        if (req.isDone) return;
        // Entered before Cancel, so that the completion handler finds the request in the set even
        // if Cancel raises it at once.
        cancelled.Add(req);
        req.Cancel();
    }

    // ---- public operations

    /// <summary>Destroys the drive scenes and schedules the asset clean-up.</summary>
    public void ClearGlbScene()
    {
        // Scenes that are not in GlbScenes, such as those finished while loadingscene was empty,
        // are left standing.
        foreach (var s in GlbScenes.Values) if (s is not null) Destroy(s);
        GlbScenes.Clear();
        CleanCachesAndGC();
        sceneCNT = 0;
    }

    /// <summary>Destroys the objects placed without a load transform and schedules the asset clean-up.</summary>
    public void ClearGlbObject()
    {
        foreach (var o in GlbObjs) if (o is not null) Destroy(o);
        GlbObjs.Clear();
        CleanCachesAndGC();
        objCNT = 0;
    }

    /// <summary>Activates every tracked object and scene.</summary>
    public void EnableAllGlb()
    {
        foreach (var o in GlbObjs) if (o is not null) o.SetActive(true);
        foreach (var s in GlbScenes.Values) if (s is not null) s.SetActive(true);
    }

    /// <summary>Gets the file into the cache and imports it as a scene or an object.</summary>
    public void loadGLTF(string url, string name, string sign, string extension, bool isupdate, Transform? LoadTrasform, bool isscene,
        bool autoplay, bool isasyn, bool initobj, bool cancancel, bool issdk)
    {
        // A sign already listed there ends the call before the cache is asked, and no result is
        // posted.
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        void Answer(WebResponse r)
        {
            if (!string.IsNullOrEmpty(r.Error) || string.IsNullOrEmpty(r.localpath))
            {
                PostDone(new GlbSceneObjectFile
                {
                    sign = sign, isscene = false, autoplay = autoplay, LoadTrasform = LoadTrasform, isinited = initobj,
                    errcode = string.IsNullOrEmpty(r.Error) ? "The file could not be had." : r.Error,
                });
                return;
            }
            // An update only refreshes the cached copy: nothing is imported and no result is
            // posted.
            if (isupdate) return;
            string path = r.localpath;
            // Script requests go straight to the import; the duplicate check, the clearing of
            // earlier scenes and the slot below concern drive files only.
            if (issdk)
            {
                if (!isasyn) ImportGLBSync(path, extension, LoadTrasform, sign, autoplay, isscene, initobj);
                else if (isscene) ImportGLTFAsyncScene(path, extension, LoadTrasform, sign, autoplay, initobj);
                else ImportGLTFAsyncObj(path, extension, LoadTrasform, sign, autoplay, initobj);
                return;
            }
            if (isscene)
            {
                if (GlbScenes.ContainsKey(name))
                {
                    ShowInfo(name + Text("GlbObjectLoaderController_1"), InfoColor.yellow, 4f);
                    return;
                }
                ClearGlbScene();
                if (loadingscene.Length > 0)
                {
                    ShowInfo(loadingscene + Text("GlbObjectLoaderController_0"), InfoColor.yellow, 4f);
                    return;
                }
                // Filled before the import starts, because FinishScene takes the wrapper name and
                // the GlbScenes key from it, and a synchronous import reaches that step within the
                // next call.
                loadingscene = name;
                if (isasyn) ImportGLTFAsyncScene(path, extension, LoadTrasform, sign, autoplay, initobj);
                else ImportGLBSync(path, extension, LoadTrasform, sign, autoplay, true, initobj);
                return;
            }
            if (isasyn) ImportGLTFAsyncObj(path, extension, LoadTrasform, sign, autoplay, initobj);
            else ImportGLBSync(path, extension, LoadTrasform, sign, autoplay, false, initobj);
        }
        WebRequest.WebResponseCallback answer = r =>
        {
            // Remembers the slot as it was, so that the catch empties it only if this request
            // filled it. With the slot empty before and "hall_s" after, it is emptied; if it held
            // another scene's name all along, it stays.
            string mark = loadingscene;
            try { Answer(r); }
            catch (Exception e)
            {
                // Whatever went wrong, the request ends with its error and a scene it marked no longer blocks others.
                Debug.LogError("glb load failed: " + e.Message);
                if (loadingscene.Length > 0 && loadingscene != mark) loadingscene = "";
                PostDone(new GlbSceneObjectFile
                {
                    sign = sign, isscene = isscene, autoplay = autoplay, LoadTrasform = LoadTrasform, isinited = initobj, errcode = e.Message,
                });
            }
        };
        try
        {
            // Logging and the first progress flag are on for drive files, the second progress flag
            // for script requests.
            GetLocalPath(url, name, sign, answer, cancancel, !issdk, !issdk, issdk);
        }
        catch (Exception e)
        {
            // Reached when GetLocalPath itself throws; errors raised while handling its answer are
            // caught inside the callback.
            PostDone(new GlbSceneObjectFile
            {
                sign = sign, autoplay = autoplay, LoadTrasform = LoadTrasform, isinited = initobj, errcode = e.Message,
            });
        }
    }

    /// <summary>Imports at once and runs the finish step; a failed import posts its error and frees the scene slot.</summary>
    public void ImportGLBSync(string path, string extension, Transform? LoadTrasform, string sign, bool autoplay, bool isscene, bool initobj)
    {
        GltfModel model;
        try
        {
            // The importer reads the format from the file itself; the extension only names what is expected.
            model = GltfImporter.ImportFile(path);
        }
        catch (Exception e)
        {
            Debug.LogError("glb import failed: " + e.Message);
            Failed(sign, isscene, autoplay, LoadTrasform, initobj, e.Message);
            return;
        }
        if (isscene) FinishScene(model.root, model.clips, LoadTrasform, sign, autoplay, initobj);
        else FinishObject(model.root, model.clips, LoadTrasform, sign, autoplay, initobj);
    }

    /// <summary>Starts an asynchronous scene import ("glb" or "gltf" only).</summary>
    public void ImportGLTFAsyncScene(string path, string extension, Transform? LoadTrasform, string sign, bool autoplay, bool initobj) =>
        StartAsync(path, extension, LoadTrasform, sign, autoplay, initobj, true);

    /// <summary>Starts an asynchronous object import ("glb" or "gltf" only); a GLB task can be stopped by its sign.</summary>
    public void ImportGLTFAsyncObj(string path, string extension, Transform? LoadTrasform, string sign, bool autoplay, bool initobj) =>
        StartAsync(path, extension, LoadTrasform, sign, autoplay, initobj, false);

    void StartAsync(string path, string extension, Transform? LoadTrasform, string sign, bool autoplay, bool initobj, bool isscene)
    {
        // The comparison is exact, so "GLB" or ".glb" is refused here, while the synchronous
        // import does not look at the extension.
        if (extension != "glb" && extension != "gltf")
        {
            Failed(sign, isscene, autoplay, LoadTrasform, initobj, "Unsupported model format: " + extension);
            return;
        }
        GltfImportRequest req;
        try { req = GltfImporter.ImportFileAsync(path); }
        catch (Exception e)
        {
            Failed(sign, isscene, autoplay, LoadTrasform, initobj, e.Message);
            return;
        }
        running.Add(new Running { Request = req, Sign = sign, ReportsProgress = !isscene });
        if (!isscene && extension == "glb") LoadCorotine[sign] = req;
        req.completed += _ =>
        {
            bool stopped = cancelled.Remove(req);
            // The model decides, not the cancel: a request that still produced a model is finished
            // normally even if Stop was called on it.
            if (req.model is null)
            {
                Failed(sign, isscene, autoplay, LoadTrasform, initobj, stopped ? "cancel" : req.error ?? "The model could not be imported.");
                return;
            }
            if (isscene) FinishScene(req.model.root, req.model.clips, LoadTrasform, sign, autoplay, initobj);
            else FinishObject(req.model.root, req.model.clips, LoadTrasform, sign, autoplay, initobj);
        };
    }

    /// <summary>Raises the script progress event of an object import.</summary>
    public void OnPorgressObj(string sign, float progress) =>
        VEVuzezo.Instance.SendSystemExpandEvent(Msg(VrDispMessageType.VRGetCacheToLoadProgress),
            [new VRProgressInfo { sign = sign, progress = progress }], 0f);

    // ---- finish steps

    void Failed(string sign, bool isscene, bool autoplay, Transform? LoadTrasform, bool initobj, string error)
    {
        // Frees the slot, as otherwise later drive scenes would be refused with the "loading"
        // notice.
        if (isscene) loadingscene = "";
        PostDone(new GlbSceneObjectFile
        {
            sign = sign, isscene = isscene, autoplay = autoplay, LoadTrasform = LoadTrasform, isinited = initobj, errcode = error,
        });
    }

    void PostDone(GlbSceneObjectFile file) => MessageDispatcher.Post(Msg(VrDispMessageType.LoadGlbModelsDone), this, file, 0f);

    internal void FinishScene(SceneObject top, AnimationClip[] clips, Transform? LoadTrasform, string sign, bool autoplay, bool initobj)
    {
        // Set-up errors are caught here because the asynchronous completion handler has no catch
        // of its own; Failed then posts the error and frees the slot.
        try
        {
            var st = mStaticThings.I;
            // Must come before the slot is emptied below, since loadingscene names the wrapper.
            var outer = Place(top, LoadTrasform, loadingscene, st?.GlbSceneRoot, st?.GlbSceneLoadPosition ?? Vector3.zero,
                st?.GlbSceneLoadRotation ?? Vector3.zero, st?.GlbSceneLoadScale ?? 1f);
            if (initobj)
            {
                bool noTransform = LoadTrasform is null;
                foreach (var r in ActiveNodes<MeshRenderer>(top)) InitNode(r, noTransform, true, sign);
                foreach (var r in ActiveNodes<SkinnedMeshRenderer>(top)) InitNode(r, noTransform, true, sign);
            }
            if (loadingscene.Length > 0)
            {
                GlbScenes[loadingscene] = outer;
                loadingscene = "";
            }
            // No wrap mode is passed, so scene clips keep their own, whereas FinishObject sets one
            // on each clip.
            var names = SetClips(top, clips, null, autoplay);
            PostDone(new GlbSceneObjectFile
            {
                glbobj = top, sign = sign, isscene = true, GlbAnination = top.GetComponent<Animation>(), clips = names,
                LoadTrasform = LoadTrasform, autoplay = autoplay, isinited = initobj,
            });
        }
        catch (Exception e)
        {
            Debug.LogError("glb scene set-up failed: " + e.Message);
            Failed(sign, true, autoplay, LoadTrasform, initobj, e.Message);
        }
    }

    internal void FinishObject(SceneObject top, AnimationClip[] clips, Transform? LoadTrasform, string sign, bool autoplay, bool initobj)
    {
        try
        {
            var st = mStaticThings.I;
            var outer = Place(top, LoadTrasform, sign, st?.GlbOjbRoot, st?.GlbObjLoadPosition ?? Vector3.zero,
                st?.GlbObjLoadRotation ?? Vector3.zero, st?.GlbObjLoadScale ?? 1f);
            Debug.Log("glb加载完成");
            if (initobj)
            {
                bool noTransform = LoadTrasform is null;
                foreach (var r in ActiveNodes<MeshRenderer>(top)) InitNode(r, noTransform, false, sign);
                // Skinned nodes of an object follow the scene rules: they become controllable only
                // with "_c_" and take their numbers from the scene counters.
                foreach (var r in ActiveNodes<SkinnedMeshRenderer>(top)) InitNode(r, noTransform, true, sign);
            }
            // A model loaded under a transform stays out of the list, so ClearGlbObject and
            // EnableAllGlb do not reach it.
            if (LoadTrasform is null) GlbObjs.Add(outer);
            var names = SetClips(top, clips, top.name.Contains("_l_", StringComparison.Ordinal) ? WrapMode.Loop : WrapMode.Once, autoplay);
            PostDone(new GlbSceneObjectFile
            {
                glbobj = top, sign = sign, isscene = false, GlbAnination = top.GetComponent<Animation>(), clips = names,
                LoadTrasform = LoadTrasform, autoplay = autoplay, isinited = initobj,
            });
        }
        catch (Exception e)
        {
            Debug.LogError("glb object set-up failed: " + e.Message);
            Failed(sign, false, autoplay, LoadTrasform, initobj, e.Message);
        }
    }

    /// <summary>Places the top object, applies the "_zero_"/"_scale_" pivot and the load pose; returns the outer object.</summary>
    static SceneObject Place(SceneObject top, Transform? LoadTrasform, string wrapperName, Transform? root, Vector3 loadPos, Vector3 loadRot,
        float loadScale)
    {
        var parent = LoadTrasform ?? root;
        // The position is a world position; SetParent with true keeps it when the parent is
        // attached.
        top.transform.position = LoadTrasform?.position ?? loadPos;
        top.transform.SetParent(parent, true);
        var outer = top;
        var zero = DirectChild(top, "_zero_");
        if (zero is not null)
        {
            var wrapper = new SceneObject(wrapperName);
            wrapper.transform.position = Vector3.zero;
            wrapper.transform.SetParent(parent, true);
            // Brings the "_zero_" node to the wrapper's origin, so that the wrapper turns and
            // scales the model about that point. With top at (5,0,0) and the node at (6,0,0), top
            // moves to (-1,0,0) and the node to (0,0,0).
            top.transform.position -= zero.position;
            top.transform.SetParent(wrapper.transform, true);
            wrapper.transform.localEulerAngles = zero.localEulerAngles;
            // Detached before it is destroyed, so the later walk over the children of top cannot
            // meet it, whenever the destruction takes effect.
            zero.SetParent(null, false);
            Destroy(zero.sceneObject);
            // Read only together with "_zero_", because the scale goes on the wrapper; a lone
            // "_scale_" node stays in the model and has no effect.
            var scale = DirectChild(top, "_scale_");
            if (scale is not null)
            {
                wrapper.transform.localScale = scale.localScale;
                scale.SetParent(null, false);
                Destroy(scale.sceneObject);
            }
            outer = wrapper;
        }
        var t = outer.transform;
        // Added to the pivot's angles axis by axis: 30 degrees about y from "_zero_" and 90 from
        // the load pose give 120.
        t.localEulerAngles += LoadTrasform?.localEulerAngles ?? loadRot;
        // Multiplies evenly by one number, the x scale of the load transform if there is one: a
        // "_scale_" of 2 and a load scale of 1.5 give 3.
        t.localScale *= LoadTrasform?.localScale.x ?? loadScale;
        return outer;
    }

    /// <summary>
    /// Looks at the first level only and returns the first match; a marker nested deeper is not
    /// found.
    /// </summary>
    static Transform? DirectChild(SceneObject top, string name)
    {
        for (int i = 0; i < top.transform.childCount; i++)
            if (top.transform.GetChild(i).name == name) return top.transform.GetChild(i);
        return null;
    }

    /// <summary>
    /// Inactive nodes are left out, and a node with several such renderers comes once. ToArray
    /// fixes the list before InitNode starts adding components and renaming.
    /// </summary>
    static IEnumerable<SceneObject> ActiveNodes<T>(SceneObject top) where T : Renderer =>
        top.GetComponentsInChildren<T>().Select(r => r.sceneObject).Where(o => o.activeInHierarchy).Distinct().ToArray();

    /// <summary>Applies the node-name markers to one node.</summary>
    void InitNode(SceneObject node, bool noTransform, bool sceneRules, string sign)
    {
        // Kept from before the renaming below, so all marker tests see the author's name.
        string name = node.name;
        if (name == "_zero_" || name == "_scale_") return;
        node.AddComponent<GlbObjectMarker>();
        // "_mm_" leaves out the collider and with it the body, so "_p_" has no effect on such a
        // node.
        if (!name.Contains("_mm_", StringComparison.Ordinal))
        {
            var col = node.AddComponent<MeshCollider>();
            if (name.Contains("_p_", StringComparison.Ordinal))
            {
                col.convex = true;
                var body = node.AddComponent<Rigidbody>();
                body.useGravity = true;
                // A physical node falls but does not tip over unless its name also has "_r_".
                body.freezeRotation = !name.Contains("_r_", StringComparison.Ordinal);
            }
        }
        if (!name.Contains("_mt_", StringComparison.Ordinal)) node.AddComponent<VRPlayceMeshMark>();
        // Hides the mesh but leaves its collider, which gives an invisible obstacle; a skinned
        // renderer is not affected.
        if (name.Contains("_mr_", StringComparison.Ordinal) && node.GetComponent<MeshRenderer>() is { } mr) mr.enabled = false;
        // Under scene rules a node must ask for control with "_c_"; under object rules it has
        // control unless "_mc_" declines it.
        bool control = sceneRules ? name.Contains("_c_", StringComparison.Ordinal) : !name.Contains("_mc_", StringComparison.Ordinal);
        if (!control) return;
        if (noTransform)
        {
            // The room shares moves by node name, so a running number keeps equal names apart: two
            // nodes called "box_c_" become "box_c_0" and "box_c_1".
            if (sceneRules) node.name = name + sceneCNT++;
            else node.name = name + objCNT++;
        }
        else
        {
            var dic = sceneRules ? sceneDIC : objDIC;
            // The first node of a sign gets 0, the next 1. The count goes on over repeated loads
            // of the same sign until the scene changes, so sign "ab" gives "ab0", "ab1" and so on.
            int n = dic.TryGetValue(sign, out int c) ? c + 1 : 0;
            dic[sign] = n;
            node.name = sign + n;
        }
        node.AddComponent<ControllingObjectMark>();
    }

    /// <summary>Registers the clips on the top object's player, in order; the first is the default.</summary>
    static List<string> SetClips(SceneObject top, AnimationClip[] clips, WrapMode? wrap, bool autoplay)
    {
        var names = new List<string>();
        // A model without clips gets no Animation component and posts an empty name list.
        if (clips.Length == 0) return names;
        var anim = top.GetComponent<Animation>() ?? top.AddComponent<Animation>();
        foreach (var clip in clips)
        {
            if (wrap is { } w) clip.wrapMode = w;
            // A second clip of the same name is not added to the player, yet its name is still
            // listed, so the list keeps the length and order of the clips.
            if (anim.GetClip(clip.name) is null) anim.AddClip(clip, clip.name);
            names.Add(clip.name);
        }
        anim.clip = clips[0];
        if (autoplay) anim.Play();
        return names;
    }

    static string Text(string id) => LanguageDataBase.GetLanguageString(TextGroup, id);
}
