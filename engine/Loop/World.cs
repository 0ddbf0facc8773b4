/*
 * Takes behaviours through their lifecycle and runs the phases of each frame over them. Activate
 * wakes and enables a behaviour and queues it for Start; RunStarts calls Start and then registers
 * it in the per-callback lists that UpdatePhase and OverlayPass walk, and Deactivate takes it out
 * again. Queued destruction is carried out in EndPhase, after the end-of-frame coroutines and
 * before pending scene work. The lifecycle state sits in flags on the behaviour itself, which are
 * read again after user callbacks because those can disable or destroy it.
 */
namespace NorvexVR.Engine;

/// <summary>
/// Everything one engine run holds: scenes, callback lists, routines, timers, the dispatcher and the
/// destroy queue, with the phases of a frame in order.
/// </summary>
internal sealed class World
{
    static World? current;
    public static World Current
    {
        get => current ??= new World();
        set => current = value;
    }

    const int SlotUpdate = 0, SlotLate = 1, SlotFixed = 2, SlotGui = 3;

    public readonly SceneRegistry Scenes = new();
    public readonly CoroutineScheduler Coroutines = new();
    public readonly InvokeScheduler Invokes = new();
    public readonly DispatcherState Dispatcher = new();
    public readonly TweenRunner Tweens = new();

    readonly BehaviourList updates = new(SlotUpdate), lates = new(SlotLate), fixeds = new(SlotFixed), guis = new(SlotGui);
    /// <summary>
    /// Enabled but not yet started. Disabling leaves the entry here, and RunStarts skips it;
    /// startQueued prevents a second entry.
    /// </summary>
    readonly List<Behaviour> starts = new();
    readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Due is on the scaled clock of Time.timeAsDouble, so a timeScale of 0 holds these back.
    /// </summary>
    readonly List<(EngineObject Obj, double Due)> delayedDestroys = new();

    static readonly Action<Behaviour> callUpdate = b => b.CallUpdate();
    static readonly Action<Behaviour> callLate = b => b.CallLateUpdate();
    static readonly Action<Behaviour> callFixed = b => b.CallFixedUpdate();
    static readonly Action<Behaviour> callGui = b => b.CallOnGUI();

    public int UpdateCount => updates.Count;

    // ---- lifecycle of one behaviour

    public void Activate(Behaviour b)
    {
        if (b.destroyed) return;
        if (!b.awoken)
        {
            // Set before Awake runs, so an Activate call made from inside Awake cannot run it a
            // second time.
            b.awoken = true;
            b.callbacks = CallbackMasks.Of(b.GetType());
            Guard(b, static x => x.CallAwake());
            // Awake may have destroyed the behaviour or deactivated its object; OnEnable must then
            // not follow.
            if (b.destroyed || !b.sceneObject.activeInHierarchy) return;
        }
        if (!b.enabledSelf || b.onEnabledCalled) return;
        // Set before the call so that a nested Deactivate can clear it, which is what the check
        // after OnEnable looks for.
        b.onEnabledCalled = true;
        Guard(b, static x => x.CallOnEnable());
        if (b.destroyed || !b.onEnabledCalled) return;
        // Start runs once only, so a re-enabled behaviour gets its callbacks back at once while a
        // new one waits for RunStarts.
        if (b.started) Register(b);
        else if (!b.startQueued)
        {
            b.startQueued = true;
            starts.Add(b);
        }
    }

    public void Deactivate(Behaviour b, bool objectDeactivated)
    {
        // OnDisable is paired with an earlier OnEnable. The flag is cleared first, so a nested
        // call does not repeat it.
        if (b.onEnabledCalled)
        {
            b.onEnabledCalled = false;
            Unregister(b);
            Guard(b, static x => x.CallOnDisable());
        }
        // Disabling just the component leaves its coroutines running; deactivating or destroying
        // the object stops them.
        if (objectDeactivated) CoroutineScheduler.StopAll(b);
    }

    static void Guard(Behaviour b, Action<Behaviour> call)
    {
        // An exception from a user callback is logged and goes no further, so the remaining
        // behaviours still get their turn.
        try { call(b); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Register(Behaviour b)
    {
        var m = b.callbacks;
        if ((m & CallbackMask.Update) != 0) updates.Add(b);
        if ((m & CallbackMask.LateUpdate) != 0) lates.Add(b);
        if ((m & CallbackMask.FixedUpdate) != 0) fixeds.Add(b);
        if ((m & CallbackMask.OnGUI) != 0) guis.Add(b);
    }

    void Unregister(Behaviour b)
    {
        updates.Remove(b);
        lates.Remove(b);
        fixeds.Remove(b);
        guis.Remove(b);
    }

    /// <summary>Runs Start for everything enabled since the last pass, including what those Starts create.</summary>
    public void RunStarts()
    {
        // Count is read again on each turn, so behaviours queued by a running Start are handled in
        // this same pass.
        for (int i = 0; i < starts.Count; i++)
        {
            var b = starts[i];
            // Cleared even when the entry is skipped, otherwise a behaviour disabled before its
            // Start could not be queued again later.
            b.startQueued = false;
            if (b.destroyed || !b.onEnabledCalled || b.started) continue;
            b.started = true;
            Guard(b, static x => x.CallStart());
            if (b.onEnabledCalled && !b.destroyed) Register(b);
        }
        starts.Clear();
    }

    // ---- destruction

    public void QueueDestroy(EngineObject obj, float delay)
    {
        // A delay of 2 at time 10 falls due at 12. Zero and negative delays go straight to the
        // queue for the end of the frame.
        if (delay > 0f) { delayedDestroys.Add((obj, Time.timeAsDouble + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.timeAsDouble;
            // Walks backwards so that RemoveAt shifts only entries already visited.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due > now) continue;
                QueueDestroy(delayedDestroys[i].Obj, 0f);
                delayedDestroys.RemoveAt(i);
            }
        }
        // The live Count also picks up objects that OnDisable or OnDestroy callbacks queue during
        // this loop.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        // Cases are tried from the top, so Behaviour has to stay above Component, which it derives
        // from.
        switch (obj)
        {
            case SceneObject so:
                DestroyTree(so);
                break;
            case Transform:
                Debug.LogError("Destroying a transform is not permitted; destroy its object instead.");
                break;
            case Behaviour b:
                // OnDisable comes before OnDestroy, and destroyed stays false until Detach, after
                // both have run.
                Deactivate(b, objectDeactivated: true);
                if (b.awoken) Guard(b, static x => x.CallOnDestroy());
                Detach(b);
                break;
            case Component c:
                Detach(c);
                break;
            default:
                // an asset: a mesh, texture, material, shader, clip
                obj.destroyed = true;
                obj.ReleaseResources();
                break;
        }
    }

    static void Detach(Component c)
    {
        c.destroyed = true;
        c.sceneObject.components.Remove(c);
        c.ReleaseOwned();
    }

    void DestroyTree(SceneObject root)
    {
        // Works in passes over the whole subtree: every OnDisable, then every OnDestroy, then the
        // destroyed flags, then the release of resources. Callbacks therefore run before this
        // method marks or releases anything in the tree. Component lists are copied in the
        // callback passes because callbacks may change them.
        var subtree = new List<SceneObject>();
        Collect(root, subtree);
        foreach (var so in subtree)
            foreach (var c in so.components.ToArray())
                if (c is Behaviour b) Deactivate(b, objectDeactivated: true);
        foreach (var so in subtree)
            foreach (var c in so.components.ToArray())
                if (c is Behaviour { awoken: true, destroyed: false } b) Guard(b, static x => x.CallOnDestroy());
        root.transform.DetachFromParentForDestroy();
        foreach (var so in subtree)
        {
            foreach (var c in so.components) c.destroyed = true;
            so.transform.CountDestroy();
            so.destroyed = true;
        }
        foreach (var so in subtree)
        {
            foreach (var c in so.components) c.ReleaseOwned();
            so.ReleaseOwnedAssets(this);
        }
    }

    static void Collect(SceneObject so, List<SceneObject> into)
    {
        // A parent is added before its children, depth first.
        into.Add(so);
        foreach (var child in so.transform.children) Collect(child.sceneObject, into);
    }

    // ---- the phases of a frame

    public void UpdatePhase()
    {
        MainThread.Drain();
        Application.FlushMainThreadLogEvents();
        Dispatcher.Update();
        // Runs before the fixed steps so that new behaviours get Start ahead of their first
        // FixedUpdate.
        RunStarts();
        // Runs zero or more steps. With 0.02 steps, a first frame of 0.05 seconds runs two and
        // leaves 0.01 for later frames.
        while (Time.NextFixedStep())
        {
            // Makes Time report the fixed step's values; the finally block restores frame values
            // even if a step throws.
            Time.inFixedTimeStepInternal = true;
            try
            {
                fixeds.ForEach(callFixed);
                PhysicsWorld.StepContacts(this);
                Coroutines.RunFixedPass();
            }
            finally { Time.inFixedTimeStepInternal = false; }
        }
        // Starts whatever the fixed steps created, before Update reaches it.
        RunStarts();
        updates.ForEach(callUpdate);
        Coroutines.RunFramePass();
        Invokes.Run();
        Tweens.Run();
        lates.ForEach(callLate);
    }

    public void OverlayPass() => guis.ForEach(callGui);

    public void EndPhase()
    {
        // Coroutines waiting for the end of the frame still see objects queued for destruction in
        // this frame.
        Coroutines.RunEndOfFramePass();
        ProcessDestroys();
        Scenes.ProcessPending(this);
    }

    public void Quit() => ForEachAwake(static x => x.CallOnApplicationQuit());

    public void ApplicationFocus(bool focused) => ForEachAwake(b => b.CallOnApplicationFocus(focused));

    public void ApplicationPause(bool paused) => ForEachAwake(b => b.CallOnApplicationPause(paused));

    void ForEachAwake(Action<Behaviour> call)
    {
        // Both lists are copied because callbacks may create or destroy objects. Disabled
        // behaviours are called too, as long as they have had Awake.
        foreach (var so in Scenes.AllObjects().ToArray())
            foreach (var c in so.components.ToArray())
                if (c is Behaviour { awoken: true, destroyed: false } b) Guard(b, call);
    }

    public void DestroyAll()
    {
        // Destroys each root at once instead of going through the destroy queue.
        foreach (var root in Scenes.AllRoots().ToArray()) DestroyNow(root);
    }
}
