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

    public static void Register()
    {
        Scenes.Register(First, _ => BuildFirst());
        Scenes.Register(Start, _ => BuildStart());
        Scenes.Register(Main, _ => new SceneObject("MainRoot"));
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
        BuildStartView();
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>A lit floor with a turning cube under a camera, and the product name as a label.</summary>
    static SceneObject BuildStartView()
    {
        var root = new SceneObject("StartRoot");

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(root.transform);
        cam.transform.position = new Vector3(0f, 2.2f, -5f);
        cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.12f, 0.16f, 0.22f);

        var sun = new SceneObject("Sun");
        sun.transform.SetParent(root.transform);
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().type = LightType.Directional;

        var floor = Primitives.Create(PrimitiveType.Plane);
        floor.transform.SetParent(root.transform);
        floor.transform.localScale = new Vector3(0.6f, 1f, 0.6f);
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = new Color(0.55f, 0.57f, 0.6f) };

        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.name = "Cube";
        cube.transform.SetParent(root.transform);
        cube.transform.position = new Vector3(0f, 0.75f, 0f);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = new Color(0.2f, 0.55f, 0.95f) };
        cube.AddComponent<Spin>();

        root.AddComponent<StartLabel>();
        return root;
    }

    sealed class Spin : Behaviour
    {
        protected override void Update() => transform.Rotate(0f, 40f * Time.deltaTime, 0f);
    }

    sealed class StartLabel : Behaviour
    {
        static readonly GUIStyle style = new() { fontSize = 28, textColor = Color.white };

        protected override void OnGUI() => GUI.Label(new Rect(24f, 20f, 800f, 40f), $"{Application.productName} {Application.version}", style);
    }
}
