using System.Globalization;
using NorvexVR.Engine;

/// <summary>
/// Registry of the instance script domains by unique library name. Leaving the channel releases them all.
/// </summary>
public class MultiDllManager : Behaviour
{
    public enum MultiDllLoadType
    {
        None = 0,
        OnlineMode = 1,
        TestMode = 2,
        InSceneMode = 3,
    }

    const int FirstDebugPort = 56002;

    /// <summary>The registered instance domains by unique library name.</summary>
    public Dictionary<string, MultiDllInstanceData> AllDllInstance = new(StringComparer.Ordinal);

    static MultiDllManager? _Instatnce;
    internal static int portCount;
    MessageHandler? onLeave;

    /// <summary>The live registry, or none.</summary>
    public static MultiDllManager? Instance => _Instatnce;

    protected override void Awake()
    {
        _Instatnce = this;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRUserLeaveChanel), onLeave = _ => UnloadAllAssembly(), immediate: true);
    }

    protected override void OnDestroy()
    {
        if (_Instatnce == this) _Instatnce = null;
        if (onLeave is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRUserLeaveChanel), onLeave, immediate: true);
        StopAllCoroutines();
    }

    /// <summary>Makes the data's name unique, gives it its debug port and registers it.</summary>
    public void RegisterDllInstance(MultiDllInstanceData data)
    {
        if (AllDllInstance.ContainsKey(data.DllName))
        {
            string baseName = data.DllName;
            int counter = 0;
            foreach (var key in AllDllInstance.Keys)
            {
                if (!key.Contains(baseName, StringComparison.Ordinal)) continue;
                var pieces = key.Split('_');
                if (pieces.Length >= 2 && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > counter) counter = n;
            }
            // a base name holding "_" can make the counter name a taken key: count on until it is free
            do data.DllName = baseName + "_" + (++counter).ToString(CultureInfo.InvariantCulture);
            while (AllDllInstance.ContainsKey(data.DllName));
        }
        data.DebugPort = GetDebugPort();
        AllDllInstance.Add(data.DllName, data);
    }

    /// <summary>Hands a scene object's library to its registered data and starts it.</summary>
    public void PrepareBindSceneAssemblyStart(string dllname, byte[]? dllAsset, byte[]? pdbAsset, ExtralData[]? extralDatas)
    {
        if (!AllDllInstance.TryGetValue(dllname, out var data) || data is null)
        {
            NorvexVR.Engine.Debug.LogError("PrepareBindSceneAssemblyStart error ! dllname : " + dllname);
            return;
        }
        data.DllAsset = dllAsset;
        data.PdbAsset = pdbAsset;
        data.ExtralDatas = extralDatas;
        data.bDefaultCallMain = true;
        data.StartData();
    }

    /// <summary>Loads the data's test or online bytes into its domain.</summary>
    public void LoadOnlineDllAssembly(MultiDllInstanceData? data, MultiDllLoadType type, bool callMain)
    {
        if (data is null) return;
        data.bDefaultCallMain = callMain;
        switch (type)
        {
            case MultiDllLoadType.TestMode:
                data.LoadTestAssembly();
                break;
            case MultiDllLoadType.OnlineMode:
                if (data.bTestMode) data.OnTestModeLoaded();
                else data.LoadOnlineAssembly();
                break;
        }
    }

    /// <summary>Releases the domain registered under the name and removes the entry.</summary>
    public void UnloadAssemblyByName(string dllname)
    {
        if (!AllDllInstance.Remove(dllname, out var data)) return;
        data?.UnLoadAssembly();
    }

    /// <summary>Releases every registered domain and empties the registry.</summary>
    public void UnloadAllAssembly()
    {
        foreach (var data in AllDllInstance.Values) data?.UnLoadAssembly();
        AllDllInstance.Clear();
    }

    static int GetDebugPort() => FirstDebugPort + portCount++;
}
