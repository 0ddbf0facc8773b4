using FrameWork;
using NorvexVR.Client.Shell;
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

    /// <summary>Command-line switch naming a room server (ADDRESS:PORT): the room link then talks websocket instead of playing the standalone room.</summary>
    public const string RoomServerSwitch = "--room-server";

    /// <summary>Command-line switch showing the spectator panel from the start.</summary>
    public const string SpectatorSwitch = "--spectator";

    /// <summary>Command-line switch making the client a cloud-render host of vendor N (network mode Cloud_Render).</summary>
    public const string CloudRenderSwitch = "--cloud-render";

    /// <summary>The cloud-render vendor named on the command line, or null; also takes the UDP channel's address, port and peer.</summary>
    internal static CloudRenderPlatform? CloudRenderFromCommandLine()
    {
        if (SwitchValue(CloudRenderSwitch) is not { } text) return null;
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int vendor)
            || vendor is < 0 or > 7)
        {
            Debug.LogError("--cloud-render takes a vendor number 0 to 7; '" + text + "' ignored");
            return null;
        }
        if (SwitchValue("--cloud-render-address") is { } address) Cloud_Render.UdpServer.ConfiguredAddress = address;
        if (SwitchValue("--cloud-render-port") is { } port)
        {
            if (int.TryParse(port, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535)
            {
                Cloud_Render.UdpServer.ConfiguredPort = p;
                // the stand-ins of the vendor SDKs reach a loopback viewer on the same port
                NorvexVR.Platform.Loopback.LoopbackLink.Port = p;
            }
            else Debug.LogError("--cloud-render-port takes a port 0 to 65535; '" + port + "' ignored");
        }
        if (SwitchValue("--cloud-render-peer") is { } peer) Cloud_Render.UdpServer.ConfiguredPeer = peer;
        return (CloudRenderPlatform)vendor;
    }

    public static void Register()
    {
        foreach (var (name, type) in SceneParts)
            if (!SceneComponentRegistry.IsRegistered(name)) SceneComponentRegistry.Register(name, type);
        NorvexVR.Client.Content.ContentSceneComponents.Register();
        NorvexVR.Client.Content.KodSceneComponents.Register();
        NorvexVR.Client.Avatars.SeatCaptureSceneComponents.Register();
        NorvexVR.Client.Media.MediaSceneComponents.Register();
        NorvexVR.Client.StateActions.SystemStateActions.Register();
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
        (nameof(SceneSky), typeof(SceneSky)),
        (nameof(UserRig), typeof(UserRig)),
        (nameof(Spin), typeof(Spin)),
        (nameof(VRScreenTouchSelectorController), typeof(VRScreenTouchSelectorController)),
    ];

    /// <summary>The folder of the built-in system scripts ("dll.bytes", "pdb.bytes").</summary>
    internal static string BuiltinScriptsFolder => Path.Combine(Application.readOnlyDataPath, "BuiltinScripts");

    /// <summary>The main server named on the command line, or null.</summary>
    internal static string? MainServerFromCommandLine() => SwitchValue(MainServerSwitch);

    /// <summary>The room server named on the command line, or null.</summary>
    internal static string? RoomServerFromCommandLine() => SwitchValue(RoomServerSwitch);

    static string? SwitchValue(string name)
    {
        string[] args = Application.GetCommandLineArgs();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && args[i + 1].Length > 0) return args[i + 1];
        return null;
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
        ClientShell.Build(new ShellOptions
        {
            FirstStartScene = Main,
            MainServer = MainServerFromCommandLine(),
            RoomServer = RoomServerFromCommandLine() is not null,
            RtcRelay = RoomServerFromCommandLine() is { } room && Uri.TryCreate("ws://" + room + "/rtc", UriKind.Absolute, out var relay) ? relay : null,
            CloudRender = CloudRenderFromCommandLine(),
            Spectator = Application.GetCommandLineArgs().Contains(SpectatorSwitch),
            BuiltinScripts = BuiltinScriptsFolder,
        });
        BuildStartView();
        SplatDemo.PlaceFromCommandLine();
        ScreenPicture.PlaceFromCommandLine();
        ScreenMovie.PlaceFromCommandLine();
        RecordSwitch.PlaceFromCommandLine();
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
