using System.Reflection;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

/// <summary>A headless engine with the class-wide state of the script domains reset around each test.</summary>
public abstract class ScriptDomainTest : EngineTest
{
    protected const string Entry = "Dll_Project.DllMain";
    protected const string AwakeMessage = "GeneralDllBehaviorAwake";

    private protected readonly LogCapture Log = new();

    protected ScriptDomainTest()
    {
        ResetStatics();
        MultiDllManager.portCount = 0;
        DllManager.portCount = 0;
    }

    static void ResetStatics()
    {
        DllManager.ReleaseDomain();
        DllManager.TestDll = DllManager.TestPdb = DllManager.CloudDll = DllManager.CloudPdb = null;
        ILManager.appdomain = null;
        ScriptHostSwitches.MultiInstance = false;
        ScriptHostSwitches.CloudRenderCacheScene = null;
        ScriptDebugService.Enabled = false;
    }

    public override void Dispose()
    {
        Log.Dispose();
        base.Dispose();
        ResetStatics();
    }

    protected static object? Static(ScriptDomain domain, string type, string field) =>
        domain.GetType(type)!.GetField(field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    protected static int MainCalls(ScriptDomain domain) => (int)Static(domain, Entry, "MainCalls")!;

    /// <summary>Counts the load broadcasts, with their data.</summary>
    protected List<object?> ListenForAwake()
    {
        var heard = new List<object?>();
        MessageDispatcher.AddListener(AwakeMessage, m => heard.Add(m.Data), immediate: true);
        return heard;
    }

    protected List<string> ErrorLines() => Log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();

    protected static DllManager NewSceneComponent(bool withAssets = true)
    {
        var manager = new SceneObject("DllManager").AddComponent<DllManager>();
        if (withAssets)
        {
            manager.DllAsset = SceneScripts.Dll;
            manager.PdbAsset = SceneScripts.Pdb;
        }
        return manager;
    }
}
