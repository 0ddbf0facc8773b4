using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace QBVR_Debug;

public partial class DebugManager
{
    /// <summary>
    /// Test-loads a script assembly from the tool. Only when the local development setting allows it; the bytes
    /// are size-capped, saved in the debug folder, and the stored record names the saved files.
    /// </summary>
    void HandleDebugSingleHF(string text)
    {
        var record = Read<RtcMsgDebugSingleHF>(text);
        if (record.dllName is null) throw new InvalidDataException("test-load record without dllName");
        if (!Settings.AllowTestAssemblies)
        {
            Debug.LogWarning("test assembly from the debug tool refused: test assemblies are not allowed by the local settings");
            return;
        }
        if (string.IsNullOrEmpty(record.dllPath) || string.IsNullOrEmpty(record.pdbPath))
        {
            AllDllPathInfo[record.dllName] = record;
            return;
        }
        long cap = Settings.MaxAssemblyBytes;
        if ((long)record.dllPath.Length * 3 / 4 > cap || (long)record.pdbPath.Length * 3 / 4 > cap)
            throw new InvalidDataException("test assembly is larger than the cap of " + cap + " bytes");
        byte[] dll = Convert.FromBase64String(record.dllPath), pdb = Convert.FromBase64String(record.pdbPath);
        var (dllFile, pdbFile) = SaveTestAssembly(record.dllName, dll, pdb);
        AllDllPathInfo[record.dllName] = new RtcMsgDebugSingleHF { rtcMsgId = record.rtcMsgId, dllName = record.dllName, dllPath = dllFile, pdbPath = pdbFile };
        Load(record.dllName, dll, pdb);
    }

    void Load(string dllName, byte[] dll, byte[] pdb)
    {
        if (dllName.Length == 0)
        {
            DllManager.TestDll = dll;
            DllManager.TestPdb = pdb;
            LoadTestDll();
            return;
        }
        var multi = MultiDllManager.Instance;
        if (multi is null) { Debug.LogWarning("test assembly '" + dllName + "' not loaded: there is no instance script host"); return; }
        multi.UnloadAssemblyByName(dllName);
        var data = new MultiDllInstanceData(dllName) { TestDll = dll, TestPdb = pdb };
        multi.RegisterDllInstance(data);
        multi.LoadOnlineDllAssembly(data, MultiDllManager.MultiDllLoadType.TestMode, false);
    }

    (string dll, string pdb) SaveTestAssembly(string dllName, byte[] dll, byte[] pdb)
    {
        string folder = Path.GetFullPath(Settings.DebugFolder);
        Directory.CreateDirectory(folder);
        string stem = dllName.Length == 0 ? "scene" : "instance-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(dllName)))[..16];
        string dllFile = Path.Combine(folder, stem + ".dll"), pdbFile = Path.Combine(folder, stem + ".pdb");
        AtomicFile.Write(dllFile, dll);
        AtomicFile.Write(pdbFile, pdb);
        return (dllFile, pdbFile);
    }

    /// <summary>Replaces the scene script domain with one made from the test bytes and runs its entry when a scene host is up.</summary>
    public static void LoadTestDll()
    {
        DllManager.ReleaseDomain();
        DllManager.LoadHotFixAssembly2(DllManager.TestDll!, DllManager.TestPdb!);
        if (DllManager.Instance is { } host && EngineObject.IsAlive(host) && DllManager.appdomain is { } domain)
        {
            domain.Invoke(DllManager.EntryClass, DllManager.EntryMethod, null, null);
            MessageDispatcher.Post(GeneralDllBehaviorAdapter.AwakeMessage, null, null, 0f);
        }
    }

    /// <summary>The room link went down: in debug mode with the replay on, test-load the saved assemblies again 1 s later.</summary>
    public void RoomDisConnected(IMessage message)
    {
        if (bDebug && bSynHFConfig) After(1000, AutoLoadDll);
    }

    public void RoomConnected(IMessage message) { }

    /// <summary>Replays every stored test load from the saved files; only files inside the debug folder are read.</summary>
    public void AutoLoadDll()
    {
        if (!bSynHFConfig || !bDevStatus || !Settings.AllowTestAssemblies) return;
        string folder = Path.GetFullPath(Settings.DebugFolder);
        foreach (var (name, record) in AllDllPathInfo.ToList())
        {
            if (NorvexVR.Client.Debugger.DebugSettings.ResolveInside(folder, record.dllPath) is not { } dllFile
                || NorvexVR.Client.Debugger.DebugSettings.ResolveInside(folder, record.pdbPath) is not { } pdbFile
                || !File.Exists(dllFile) || !File.Exists(pdbFile)) continue;
            Load(name, File.ReadAllBytes(dllFile), File.ReadAllBytes(pdbFile));
        }
    }
}
