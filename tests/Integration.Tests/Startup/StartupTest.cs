using System.Diagnostics;
using NorvexVR.App;
using NorvexVR.Engine;
using NorvexVR.Net;
using NorvexVR.Tests.Core;
using NorvexVR.Tools.MainServer;

namespace NorvexVR.Tests.Startup;

/// <summary>
/// "SceneStart" reduced to what the update check needs (global state, version settings, script host and the
/// checker), against the two loopback servers; frames are stepped while real transfers move on.
/// </summary>
public abstract class StartupTest : StartupStateTest, IClassFixture<MainServers>
{
    protected const string AppVersion = "1.0.0";
    protected readonly MainServers Servers;
    protected readonly LogCapture Log = new();
    protected readonly List<float> Pauses = [];
    protected ChckAppUpdateController Checker = null!;

    protected StartupTest(MainServers servers)
    {
        Servers = servers;
        servers.Main.Reset();
        servers.Secondary.Reset();
        BuiltInScenes.Register();
    }

    protected MainServer Main => Servers.Main;
    protected MainServer Secondary => Servers.Secondary;

    /// <summary>Brings the checker up; <paramref name="builtIn"/> gives the script host the shipped system scripts.</summary>
    protected void Launch(bool builtIn = false, bool bypass = false, string? publicKey = null)
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { UPdateBypass = bypass ? 1 : 0, SystemScriptsPublicKey = publicKey ?? "" };
        VRSetVersionController.nowVersion = AppVersion;
        VRSetVersionController.nowAppname = "NorvexVR";
        var state = NewStaticThings();
        state.now_ServerURL = Main.BaseUrl;
        state.sub_ServerURL = Secondary.BaseUrl;
        state.now_ScenePrefix = "x";
        state.now_EngineVersion = "5";
        state.nowdevicename = "pc";
        state.DeviceSNnumber = "SN-1";
        EngineObject.KeepAcrossSceneLoads(state.sceneObject);

        var hostObject = new SceneObject("ILManager");
        var host = hostObject.AddComponent<ILManager>();
        if (builtIn)
        {
            host.DllAsset = BuiltinScripts.Dll;
            host.PdbAsset = BuiltinScripts.Pdb;
        }
        EngineObject.KeepAcrossSceneLoads(hostObject);

        var checkerObject = new SceneObject("ChckAppUpdateController");
        checkerObject.SetActive(false);
        Checker = checkerObject.AddComponent<ChckAppUpdateController>();
        Checker.Pause = s => { Pauses.Add(s); return null; };
        Checker.errorIcons = [new SceneObject("ErrorIcon")];
        Checker.errorIcons[0].SetActive(false);
        EngineObject.KeepAcrossSceneLoads(checkerObject);
        EngineObject.KeepAcrossSceneLoads(Checker.errorIcons[0]);
        checkerObject.SetActive(true);
    }

    /// <summary>A second launch of the client on the same data folder.</summary>
    protected void Relaunch(bool builtIn = false)
    {
        Cleanup();
        RestartOn(null);
        Pauses.Clear();
        while (Main.Requests.TryDequeue(out _)) { }
        Launch(builtIn);
    }

    void Cleanup()
    {
        if (WebRequest.requestgameobject is { } root) EngineObject.DestroyImmediate(root);
        WebRequest.requestgameobject = null;
        ChckAppUpdateController.instance = null;
        ILManager.appdomain = null;
        ILManager.assembly = null;
    }

    protected string ActiveScene => Scenes.GetActiveScene().name;

    const string EntryMarker = "HotFix_Project.DllMain.Main ran";

    /// <summary>How often the system scripts' entry ran during this test.</summary>
    protected int EntryRuns => Log.Lines.Count(e => e.Text == EntryMarker);

    /// <summary>Steps until <paramref name="scene"/> is the active scene; fails with the log otherwise.</summary>
    protected void Reach(string scene)
    {
        if (!Pump(() => ActiveScene == scene))
            Assert.Fail($"'{scene}' not reached (active '{ActiveScene}'); log:\n" + string.Join("\n", Log.Lines.Select(e => e.Type + " " + e.Text)));
    }

    /// <summary>Steps frames until the condition holds; while a transfer runs, each frame waits for it to move.</summary>
    protected bool Pump(Func<bool> condition, double wallSeconds = 20) => TransferPump.Until(Host, condition, wallSeconds);

    protected static string[] Paths(MainServer server) => server.Requests.Select(r => r.Split('?')[0]).ToArray();

    protected static UpdateRecord Record(MainServer server, string scriptVersion = "1", string? cipher = null) => new()
    {
        ScriptPath = server.BaseUrl + "/sys/",
        ScriptVersion = scriptVersion,
        CipherKind = cipher is null ? 0 : 1,
        Cipher = cipher ?? "",
        ScenePath = server.BaseUrl + "/scene/",
    };

    public override void Dispose()
    {
        Cleanup();
        Log.Dispose();
        base.Dispose();
    }
}
