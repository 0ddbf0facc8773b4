using System.Collections;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Turns one avatar's model file into a model instance. The routine runs on the loader manager's host and
/// re-tests the state at every resumption, because a stop only marks the loader cancelled.
/// </summary>
public class AvatarModelLoaderBase
{
    public CustomAvatarDriver? driver;
    /// <summary>Set while a load runs (from its start until its outcome); the loader counts as running while it is set.</summary>
    public Coroutine? loadRoutine;
    public AvatarModelLoadState modelLoadState = AvatarModelLoadState.None;
    public Action<string?>? ModelloadOverCallback;
    public Action<string?, SceneObject?>? ModelloadOverCallback_Obj;
    public string? modelloadaid;
    public bool bLoadbyId;

    /// <summary>The file could not be read or imported (not a cancel): it is bad and goes.</summary>
    internal bool fileFailed;

    bool running;

    public AvatarModelLoaderBase() { }

    /// <summary>A loader without a driver, for one model id.</summary>
    public AvatarModelLoaderBase(string? aid)
    {
        modelloadaid = aid;
        bLoadbyId = true;
    }

    public static AvatarModelLoaderBase CreateModelLoader(CustomAvatarDriver driver, string? kind)
    {
        AvatarModelLoaderBase loader = kind == "0" ? new AvatarModelLoaderFbx() : new AvatarModelLoaderGlb();
        loader.driver = driver;
        loader.modelloadaid = driver.GetAvatarAid();
        return loader;
    }

    protected static AvatarModelLoaderMgr Mgr => AvatarModelLoaderMgr.Instance;

    /// <summary>Standalone use: runs the kind's load without touching the state.</summary>
    public virtual void StartLoadModelByAid(LocalAvatar record) { }

    public virtual void StartLoadModel(LocalAvatar record)
    {
        modelLoadState = AvatarModelLoadState.ModelLoading;
        fileFailed = false;
        modelloadaid = driver?.GetAvatarAid() ?? modelloadaid;
        Run(LoadRoutine(record));
    }

    protected void Run(IEnumerator routine)
    {
        running = true;
        Coroutine c = Mgr.Host.StartCoroutine(routine);
        // A routine that already reached its outcome has cleared the handle.
        if (running)
            loadRoutine = c;
    }

    protected virtual IEnumerator LoadRoutine(LocalAvatar record)
    {
        yield break;
    }

    public virtual void StopLoadModel()
    {
        if (!IsRunning)
            return;
        modelLoadState = AvatarModelLoadState.ModelLoadCancel;
        Forget();
        ModelloadOverCallback?.Invoke(GetAvatarId());
    }

    protected bool IsRunning => running;

    protected bool Cancelled => modelLoadState == AvatarModelLoadState.ModelLoadCancel;

    /// <summary>Still wanted: a live driver, or a standalone loader.</summary>
    protected bool HasTarget => bLoadbyId ? driver is null || EngineObject.IsAlive(driver) : EngineObject.IsAlive(driver);

    void Forget()
    {
        running = false;
        loadRoutine = null;
    }

    public void LoadModelFail()
    {
        Debug.LogError("LoadModelFail avatarid = " + GetAvatarId() + " aid = " + GetAvatarAid());
        Forget();
        modelLoadState = AvatarModelLoadState.ModelLoadFail;
        ModelloadOverCallback?.Invoke(GetAvatarId());
    }

    public bool InstanceAvatarModel(SceneObject instance, LocalAvatar? record)
    {
        string? id = GetAvatarId();
        Debug.Log("InstanceAvatarModel avatarid = " + id);
        Forget();
        if (Cancelled)
        {
            Debug.Log("Avatar Model Load already Canceled Destroy Instance Model avatarid = " + id);
            EngineObject.DestroyImmediate(instance);
            return false;
        }
        modelLoadState = AvatarModelLoadState.ModelLoadSuccess;
        if (EngineObject.IsAlive(driver))
            driver!.SetAvatarModelCache(instance);
        ModelloadOverCallback?.Invoke(id);
        ModelloadOverCallback_Obj?.Invoke(modelloadaid, instance);
        return true;
    }

    public virtual void OnAvatarStateChange(string? id, AvatarStateType oldState)
    {
        if (!EngineObject.IsAlive(driver))
        {
            StopLoadModel();
            return;
        }
        if (driver!.GetAvatarId() != id)
            return;
        if (driver.GetCurrentStateType() is AvatarStateType.DriveCreated or AvatarStateType.ModelDestroy or AvatarStateType.DriverDestroy)
        {
            driver.SetAvatarModelCache(null);
            StopLoadModel();
        }
    }

    public CustomAvatarDriver? GetModelloadDriver() => EngineObject.IsAlive(driver) ? driver : null;

    public void SetDriver(CustomAvatarDriver? d) => driver = d;

    public SceneObject? GetInstanceModel() => GetModelloadDriver()?.GetAvatarModelCache();

    public bool IsModelLoading() => modelLoadState == AvatarModelLoadState.ModelLoading;

    public string GetAvatarId() => GetModelloadDriver()?.GetAvatarId() ?? "";

    public string? GetAvatarAid() => GetModelloadDriver() is { } d ? d.GetAvatarAid() : modelloadaid;

    public bool IsAvatarPublic() => GetModelloadDriver()?.IsAvatarPublic() ?? false;

    public AvatarModelLoadState GetModelLoadState() => modelLoadState;
}
