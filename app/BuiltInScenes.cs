using FrameWork;
using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>The scenes the program carries, registered by name before the first load.</summary>
public static class BuiltInScenes
{
    /// <summary>The first scene: configuration loader and user agreement; it opens <see cref="Start"/>.</summary>
    public const string First = "SceneLaunch";
    public const string Start = "SceneStart";
    public const string Main = "SceneMain";

    /// <summary>Command-line switch pointing the client at a main server; it turns the update check on.</summary>
    public const string MainServerSwitch = "--main-server";

    public static void Register()
    {
        foreach (var (name, type) in SceneParts)
            if (!SceneComponentRegistry.IsRegistered(name)) SceneComponentRegistry.Register(name, type);
        // SceneMain and any other shipped scene come from data/Scenes; SceneStart adds the long-lived objects in code.
        SceneFiles.RegisterBuiltIn();
        if (!Scenes.IsRegistered(Main)) Scenes.Register(Main, _ => new SceneObject("MainRoot"));
        Scenes.Register(First, _ => BuildFirst());
        Scenes.Register(Start, _ => BuildStart());
    }

    static readonly (string Name, Type Type)[] SceneParts =
    [
        (nameof(ScenePrimitive), typeof(ScenePrimitive)),
        (nameof(SceneCamera), typeof(SceneCamera)),
        (nameof(SceneLight), typeof(SceneLight)),
        (nameof(UserRig), typeof(UserRig)),
        (nameof(Spin), typeof(Spin)),
    ];

    /// <summary>The main server named on the command line, or null.</summary>
    internal static string? MainServerFromCommandLine()
    {
        string[] args = Application.GetCommandLineArgs();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == MainServerSwitch && args[i + 1].Length > 0) return args[i + 1];
        return null;
    }

    static void BuildFirst()
    {
        var root = new SceneObject("LaunchRoot");
        root.AddComponent<AppConfigLoad>();
        var panel = Child(root, "AgreementPanel");
        panel.SetActive(false);
        var agreement = root.AddComponent<AgreementController>();
        agreement.agreementPanel = panel;
        agreement.Parts_CH = Child(panel, "Parts_CH");
        agreement.Parts_EN = Child(panel, "Parts_EN");
        var content = Child(panel, "Content");
        agreement.content = content.transform;
        agreement.TxtUserAgreement_CH = Child(content, "TxtUserAgreement_CH");
        agreement.TxtUserAgreement_EN = Child(content, "TxtUserAgreement_EN");
    }

    static void BuildStart()
    {
        // Objects come up inactive so that their fields are set before their creation callbacks read them.
        var hub = new SceneObject("GameManager");
        hub.SetActive(false);
        hub.AddComponent<GUIFrameWork>();
        var gameManager = hub.AddComponent<GameManager>();
        gameManager.WriteLogFile = true;

        var stateObject = new SceneObject("mStaticThings");
        stateObject.SetActive(false);
        var state = stateObject.AddComponent<mStaticThings>();
        var rig = Child(stateObject, "VRROOT");
        var trackfix = Child(rig, "trackfix");
        state.MainVRROOT = rig.transform;
        state.trackfix = trackfix.transform;
        state.Maincamera = Child(trackfix, "Head").transform;
        state.now_EngineVersion = Application.version;

        if (MainServerFromCommandLine() is { } server)
        {
            state.now_ServerURL = server;
            state.sub_ServerURL = server;
            AppConfigLoad.aPPConfigs.UPdateBypass = 0;
        }

        var settings = new SceneObject("Settings");
        settings.SetActive(false);
        var publish = settings.AddComponent<VRPublishSettingController>();
        publish.canvas_vr = Child(settings, "Canvas_VR");
        publish.canvas_pc = Child(settings, "Canvas_PC");
        var version = settings.AddComponent<VRSetVersionController>();
        version.versionset = Application.version;
        version.appnameset = Application.productName;
        version.ServerInputEnabled = true;
        version.RegAndFgEnabled = true;
        var quality = settings.AddComponent<VRQualitySettingController>();
        var height = settings.AddComponent<VRSetHeightfixController>();
        settings.AddComponent<VRUIStatInitController>().UIBundleVersion = "0";
        gameManager.qualitySettingController = quality;
        gameManager.setHeightfixController = height;

        // The hub's table must exist before any handler registers; the global state before the settings.
        hub.SetActive(true);
        stateObject.SetActive(true);
        settings.SetActive(true);
        EngineObject.KeepAcrossSceneLoads(stateObject);
        EngineObject.KeepAcrossSceneLoads(settings);
        BuildScriptHost();
        BuildStartView();
    }

    /// <summary>The main script host with the built-in system scripts, and the update checker that feeds it.</summary>
    static void BuildScriptHost()
    {
        var hostObject = new SceneObject("ILManager");
        hostObject.SetActive(false);
        var host = hostObject.AddComponent<ILManager>();
        string folder = Path.Combine(Application.readOnlyDataPath, "BuiltinScripts");
        host.DllAsset = ReadBuiltIn(Path.Combine(folder, "dll.bytes"));
        host.PdbAsset = ReadBuiltIn(Path.Combine(folder, "pdb.bytes"));
        hostObject.SetActive(true);
        EngineObject.KeepAcrossSceneLoads(hostObject);

        var checker = new SceneObject("ChckAppUpdateController");
        checker.AddComponent<ChckAppUpdateController>();
        EngineObject.KeepAcrossSceneLoads(checker);
    }

    static byte[]? ReadBuiltIn(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("built-in system scripts unreadable: " + e.Message);
            return null;
        }
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>The start view from its scene file (a lit floor with a turning cube), and the product name as a label.</summary>
    static void BuildStartView()
    {
        string file = Path.Combine(Application.readOnlyDataPath, SceneFiles.FolderName, Start + ".json");
        SceneObject[] roots = [];
        try { roots = SceneDocument.Load(file).Instantiate(); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Scene file '{file}' couldn't be read: {e.Message}");
        }
        var root = roots.Length > 0 ? roots[0] : new SceneObject("StartRoot");
        root.AddComponent<StartLabel>();
    }

    sealed class StartLabel : Behaviour
    {
        static readonly GUIStyle style = new() { fontSize = 28, textColor = Color.white };

        protected override void OnGUI() => GUI.Label(new Rect(24f, 20f, 800f, 40f), $"{Application.productName} {Application.version}", style);
    }
}
