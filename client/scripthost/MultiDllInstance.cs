using System.Collections;
using NorvexVR.Engine;

/// <summary>
/// A script instance object: registers its own instance script domain under a unique name taken from the
/// object's name, names the script components below it after it, and loads its library shortly after its
/// first frame.
/// </summary>
public class MultiDllInstance : Behaviour
{
    const float LoadDelay = 0.06f;

    /// <summary>The unique library name, set at registration.</summary>
    public string DllName = "";
    public byte[]? DllAsset;
    public byte[]? PdbAsset;
    public ExtralData[]? ExtralDatas;
    public MultiDllInstanceData? instanceData;

    protected override void Awake()
    {
        var registry = MultiDllManager.Instance;
        if (registry is null)
        {
            NorvexVR.Engine.Debug.LogError($"MultiDllInstance on '{sceneObject.name}' needs a MultiDllManager in the scene.");
            return;
        }
        DllName = sceneObject.name;
        instanceData = new MultiDllInstanceData(DllName);
        registry.RegisterDllInstance(instanceData);
        DllName = instanceData.DllName;
        foreach (var adapter in sceneObject.GetComponentsInChildren<GeneralDllBehaviorAdapter>(includeInactive: true)) adapter.DllName = DllName;
        foreach (var host in sceneObject.GetComponentsInChildren<GeneralDllBehavior>(includeInactive: true)) host.DllName = DllName;
    }

    protected override void Start() => StartCoroutine(LoadAfterDelay());

    IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(LoadDelay);
        if (DllAsset is null || PdbAsset is null || instanceData is null) yield break;
        instanceData.bDefaultCallMain = true;
        MultiDllManager.Instance?.PrepareBindSceneAssemblyStart(DllName, DllAsset, PdbAsset, ExtralDatas);
    }

    protected override void OnDestroy()
    {
        // after leaving the channel another object may hold this name now: unload only our own domain
        if (MultiDllManager.Instance is { } registry && instanceData is not null
            && registry.AllDllInstance.TryGetValue(DllName, out var registered) && ReferenceEquals(registered, instanceData))
            registry.UnloadAssemblyByName(DllName);
        StopAllCoroutines();
    }
}
