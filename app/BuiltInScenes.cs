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
        var panel = BuildAgreementPanel(root);
        panel.SetActive(false);
        var agreement = root.AddComponent<AgreementController>();
        agreement.agreementPanel = panel;
        var window = panel.transform.Find("Window")!;
        agreement.Parts_CH = window.Find("Parts_CH")!.sceneObject;
        agreement.Parts_EN = window.Find("Parts_EN")!.sceneObject;
        var scroll = window.GetComponentInChildren<ScrollRect>(includeInactive: true)!;
        agreement.content = scroll.content!.transform;
        agreement.TxtUserAgreement_CH = agreement.content.Find("TxtUserAgreement_CH")!.sceneObject;
        agreement.TxtUserAgreement_EN = agreement.content.Find("TxtUserAgreement_EN")!.sceneObject;
        foreach (var b in new[] { "Parts_CH/btnAgree", "Parts_EN/btnAgree_E" })
            window.Find(b)!.sceneObject.GetComponent<Button>()!.onClick.AddListener(agreement.OnClickAgree);
        foreach (var b in new[] { "Parts_CH/btnRefuse", "Parts_EN/btnRefuse_E" })
            window.Find(b)!.sceneObject.GetComponent<Button>()!.onClick.AddListener(agreement.OnClickRefuse);
        var dropdown = window.Find("dropdown")!.sceneObject.GetComponent<Dropdown>()!;
        dropdown.SetValueWithoutNotify(Prefs.GetInt(AgreementController.LanguageKey, 1) == 0 ? 0 : 1);
        dropdown.onValueChanged.AddListener(agreement.OnDropdownValueChanged);
        dropdown.onValueChanged.AddListener(_ => scroll.content.SetSizeWithCurrentAnchors(RectAxis.Vertical, agreement.contentHeight));
    }

    /// <summary>The agreement page: a window over the screen with a language choice, the scrolling text and accept and refuse buttons per language.</summary>
    static SceneObject BuildAgreementPanel(SceneObject root)
    {
        var canvas = UIBuilder.CreateCanvas("AgreementPanel");
        canvas.transform.SetParent(root.transform, false);
        canvas.sortingOrder = 100;
        canvas.sceneObject.AddComponent<EventSystem>();
        UIBuilder.CreateStretched("Shade", canvas.transform).sceneObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        var window = UIBuilder.CreateImage("Window", canvas.transform, Vector2.zero, new Vector2(900f, 600f), Color.white).transform;
        UIBuilder.CreateDropdown("dropdown", window, new Vector2(330f, 260f), new Vector2(180f, 40f), ["English", "中文"], 18);
        var scroll = UIBuilder.CreateScrollView("Scroll View", window, new Vector2(0f, 10f), new Vector2(820f, 400f), 6750f);
        // The viewport's origin at its top edge: the content at local position zero shows its top.
        scroll.viewport!.pivot = new Vector2(0.5f, 1f);
        var content = scroll.content!.transform;
        foreach (var (name, text) in new[]
        {
            ("TxtUserAgreement_CH", "请阅读并同意用户协议后继续使用。"),
            ("TxtUserAgreement_EN", "Please read and accept the user agreement to continue."),
        })
        {
            var t = UIBuilder.CreateStretched(name, content, 12f).sceneObject.AddComponent<Text>();
            t.text = text;
            t.fontSize = 20;
            t.color = new Color(0.1f, 0.1f, 0.1f, 1f);
        }
        foreach (var (name, title, agree, refuse, suffix) in new[]
        {
            ("Parts_CH", "用户协议", "同意", "拒绝", ""),
            ("Parts_EN", "User Agreement", "Agree", "Refuse", "_E"),
        })
        {
            var part = UIBuilder.CreateStretched(name, window).transform;
            UIBuilder.CreateText("Title", part, new Vector2(0f, 260f), new Vector2(500f, 50f), title, 28);
            UIBuilder.CreateButton("btnAgree" + suffix, part, new Vector2(-150f, -250f), new Vector2(200f, 60f), agree, 22);
            UIBuilder.CreateButton("btnRefuse" + suffix, part, new Vector2(150f, -250f), new Vector2(200f, 60f), refuse, 22);
        }
        // The parts lie under the drop-down, which must stay on top to be clicked.
        window.Find("dropdown")!.SetAsLastSibling();
        return canvas.sceneObject;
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
