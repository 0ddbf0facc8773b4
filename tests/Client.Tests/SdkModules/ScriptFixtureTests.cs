/*
 * Runs compiled script fixtures inside the client's script domains and checks what they can do
 * through the VEVuzezo facade. The loaders put a fixture in the main, scene or instance domain,
 * and the tests then reach its types by reflection, because the test project has no compile-time
 * reference to them. Two tests follow messages and stick input in and out of a main-domain script.
 * The other two read the keys from each kind of domain and compare both the answer and the logged
 * warnings. Script hosting lives in process-wide statics, so the constructor and Dispose reset
 * them around each test.
 */
using System.Reflection;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Platform.Headset;
using NorvexVR.Tests.Rig;
using QuenbySDK;

namespace NorvexVR.Tests.SdkModules;

/// <summary>Loaded script fixtures use the facade: controller input and teleports reach system scripts, secrets only them.</summary>
public sealed class ScriptFixtureTests : RigTest
{
    readonly SimulatedHeadset headset = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// test, and Dispose writes them back.
    /// </summary>
    readonly string apikey = mStaticThings.apikey, apitoken = mStaticThings.apitoken, urltokenfix = mStaticThings.urltokenfix;

    public ScriptFixtureTests()
    {
        ResetScriptStatics();
        VEVuzezo.Instance.Dispose();
    }

    /// <summary>
    /// The facade goes first, while the test's values are still in place, then the saved statics
    /// return, and the base rig is torn down last.
    /// </summary>
    public override void Dispose()
    {
        VEVuzezo.Instance.Dispose();
        mStaticThings.apikey = apikey;
        mStaticThings.apitoken = apitoken;
        mStaticThings.urltokenfix = urltokenfix;
        ResetScriptStatics();
        base.Dispose();
    }

    /// <summary>
    /// Called on both sides of a test, so a domain or a switch left by an earlier one cannot decide
    /// which domain the next script lands in. The domain is released before the assembly bytes and
    /// the ILManager references are cleared.
    /// </summary>
    static void ResetScriptStatics()
    {
        DllManager.ReleaseDomain();
        DllManager.TestDll = DllManager.TestPdb = DllManager.CloudDll = DllManager.CloudPdb = null;
        ILManager.appdomain = null;
        ILManager.assembly = null;
        ScriptHostSwitches.MultiInstance = false;
        ScriptDebugService.Enabled = false;
        MultiDllManager.portCount = 0;
        DllManager.portCount = 0;
    }

    /// <summary>
    /// The loader returns nothing useful here: the loaded domain is picked up from the static
    /// ILManager.appdomain, which a later load could replace.
    /// </summary>
    static ScriptDomain LoadMain()
    {
        new SceneObject("SceneStart").AddComponent<ILManager>().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        return ILManager.appdomain!;
    }

    static ScriptDomain LoadScene()
    {
        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        return DllManager.appdomain!;
    }

    /// <summary>
    /// An existing registry is reused and one is made only when there is none. The instance is
    /// registered before its assembly loads. Its name, Door, is the one that the refusal warning
    /// must show for this kind of domain.
    /// </summary>
    static ScriptDomain LoadInstance()
    {
        var registry = MultiDllManager.Instance ?? new SceneObject("MultiDllManager").AddComponent<MultiDllManager>();
        var data = new MultiDllInstanceData("Door");
        registry.RegisterDllInstance(data);
        data.LoadHotFixAssembly(SceneScripts.Dll, SceneScripts.Pdb);
        return data.appdomain!;
    }

    /// <summary>
    /// Works for public static methods without parameters. A wrong type or method name gives a null
    /// reference, which fails the test at once.
    /// </summary>
    static object? Call(ScriptDomain domain, string type, string method) =>
        domain.GetType(type)!.GetMethod(method, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null);

    /// <summary>
    /// Reads a public field of a script object by name. The cast needs T to be the field's real
    /// type, such as List&lt;Vector2&gt;, or it throws.
    /// </summary>
    static T Field<T>(object script, string name) => (T)script.GetType().GetField(name)!.GetValue(script)!;

    /// <summary>
    /// The watcher script is created before the headset and the actors exist, and must still hear
    /// what happens later. It collects what it hears in public lists, which are read at the end.
    /// </summary>
    [Fact]
    public void ASystemScriptFollowsTheStickAndTheTeleportsThroughTheFacade()
    {
        var main = LoadMain();
        var watcher = Activator.CreateInstance(main.GetType("HotFix_Project.SdkInputWatcher")!)!;
        HeadsetRuntime.Current = headset;
        AddActors();
        RigOf(2).MainVRROOT!.sceneObject.AddComponent<InputActionManager>();
        new SceneObject("front").AddComponent<CommonVREventController>();
        // This step runs with the stick untouched. The final list has two entries, so it must add
        // none.
        Host.Step();

        HeadsetRuntime.Left.thumbstick = new Vector2(-1f, 0.5f);
        Host.Step();
        HeadsetRuntime.Left.thumbstick = new Vector2(0.25f, 0f);
        Host.Step();
        var teleport = new WsTeleportInfo { TeleKind = WsTeleportKind.myself, TeleTarget = new WsTeleTransform { position = new Vector3(3, 0, 4) } };
        MessageDispatcher.Post(nameof(VrDispMessageType.TeleportTo), this, teleport);
        // Data of the wrong type still reaches the script, as null: the expected teleports are the
        // real one followed by null.
        MessageDispatcher.Post(nameof(VrDispMessageType.TeleportTo), this, "not a teleport");
        MessageDispatcher.Post(nameof(VrDispMessageType.VRTelePortToMesh), this, "floor");

        Assert.Equal([new Vector2(-1f, 0.5f), new Vector2(0.25f, 0f)], Field<List<Vector2>>(watcher, "Stick"));
        Assert.Equal([teleport, null], Field<List<WsTeleportInfo?>>(watcher, "Teleports"));
        Assert.Equal(["floor"], Field<List<string?>>(watcher, "Places"));
    }

    [Fact]
    public void A_system_script_shares_through_the_facade_and_hears_the_share_notices()
    {
        var main = LoadMain();
        var posts = new List<(string Name, object? Sender, object? Data, float Delay)>();
        // The order matters: the first five names are the posts that Share must make, in sequence,
        // and the last two are those of Stop.
        string[] names = ["Agora_StartShareScreen", "SetupScreenShareViewEvent", "RequestCameraFaceType", "appointCameraDeviceInfo",
            "SetWebviewOnTop", "CloseUserScreenShareEvent", "Agora_StopShareScreen"];
        foreach (var n in names) MessageDispatcher.AddListener(n, m => posts.Add((m.Type, m.Sender, m.Data, m.Delay)), immediate: true);
        var caller = Activator.CreateInstance(main.GetType("HotFix_Project.ShareSdkCaller")!)!;
        // Finds the method by name alone and passes the arguments as given, so their number and
        // types must fit the script's method.
        void Run(string method, params object[] args) => caller.GetType().GetMethod(method)!.Invoke(caller, args);

        Run("Share", "left", "u2");
        // No host step comes before this check, so the five posts must have been heard inside the
        // call to Share.
        Assert.Equal(names[..5], posts.Select(p => p.Name));
        Assert.Equal("left", posts[0].Data);
        var view = Assert.IsType<SetupScreenShareView>(posts[1].Data);
        Assert.Equal(("u2", "left", true), (view.shareuserid, view.panelname, view.bshow));
        Assert.Equal(("left", (object?)"synthetic", 0f), (posts[3].Sender, posts[3].Data, posts[3].Delay));
        Assert.Equal(("", (object?)true), (posts[4].Sender, posts[4].Data));

        MessageDispatcher.Post("UserShareScreenExpandEvent", null, """{"shareuserid":"u2","bshare":true,"sharetype":0}""", 0f);
        MessageDispatcher.Post("UserShareScreenImageComplete", null, "u2", 0f);
        MessageDispatcher.Post("ScreenShareTextureSizeChange", null, "left,1280,720", 0f);
        // The data is null and the last argument is 1, yet the script notes "camera 1": the number
        // comes from that last argument.
        MessageDispatcher.Post("ResponseCameraFaceType", null, null, 0f, 1);
        MessageDispatcher.Post("NoticeWebViewClosed", null, "http://127.0.0.1/p", 0f);
        // Leave ends the script's listening, so the /q notice below must be missing from Heard.
        // Stop can still post after it.
        Run("Leave");
        MessageDispatcher.Post("NoticeWebViewClosed", null, "http://127.0.0.1/q", 0f);
        Run("Stop", "u2");
        // Stop posts Agora_StopShareScreen with a 0.5 second delay, and 0.7 seconds takes the host
        // past it.
        Host.StepSeconds(0.7);

        Assert.Equal(["share u2 True 0", "frame u2", "size left 1280x720", "camera 1", "web view closed http://127.0.0.1/p"],
            Field<List<string>>(caller, "Heard"));
        Assert.Equal([("CloseUserScreenShareEvent", (object?)"u2", 0f), ("Agora_StopShareScreen", true, 0.5f)],
            posts.Skip(5).Select(p => (p.Name, p.Data, p.Delay)));
    }

    public enum Caller { System, Scene, Instance }

    /// <summary>
    /// Each caller reads the same four values directly, then the key by reflection and the token by
    /// delegate. The main domain gets the real values without a warning, the others empty strings
    /// with one warning for each read.
    /// </summary>
    [Theory]
    [InlineData(Caller.System)]
    [InlineData(Caller.Scene)]
    [InlineData(Caller.Instance)]
    public void OnlyTheSystemScriptsReadTheSecrets(Caller caller)
    {
        // The values differ from one another, so a getter that returns the wrong secret shows up.
        // The URL suffix repeats the key and the token.
        mStaticThings.apikey = "key-1";
        mStaticThings.apitoken = "token-2";
        State.nowRoomGMEappKey = "voice-3";
        mStaticThings.urltokenfix = "&apikey=key-1&apitoken=token-2";
        var domain = caller switch { Caller.System => LoadMain(), Caller.Scene => LoadScene(), _ => LoadInstance() };
        string type = (caller == Caller.System ? "HotFix_Project" : "Dll_Project") + ".SdkSecrets";
        // Capture begins after the domain has loaded, so messages from loading do not enter the
        // counts.
        using var log = new LogCapture();

        var direct = (string[])Call(domain, type, "Read")!;
        var reflected = (string)Call(domain, type, "ReadThroughReflection")!;
        var delegated = (string)Call(domain, type, "ReadThroughDelegate")!;

        var warnings = log.Texts(LogType.Warning).Where(l => l.Contains("answers only the system scripts")).ToList();
        if (caller == Caller.System)
        {
            Assert.Equal(["key-1", "token-2", "voice-3", "&apikey=key-1&apitoken=token-2"], direct);
            Assert.Equal(("key-1", "token-2"), (reflected, delegated));
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Equal(["", "", "", ""], direct);
            Assert.Equal(("", ""), (reflected, delegated));
            // Four values from Read, one through reflection and one through the delegate make six.
            Assert.Equal(6, warnings.Count);
            Assert.Contains(caller == Caller.Scene ? "the scene script domain" : "the instance script domain", warnings[0]);
            // Looks through the captured lines of every log type, since a refusal must not print
            // the value it withholds.
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("key-1") || l.Text.Contains("token-2") || l.Text.Contains("voice-3"));
        }
        Assert.Equal("key-1", VEVuzezo.Instance.GetApiKey());
    }

    /// <summary>
    /// Must match the fixture's own Routes array in content and order, which the test below checks
    /// before it uses a route. A new route has to be added in both places.
    /// </summary>
    static readonly string[] routes =
    [
        "direct", "global state field", "reflection", "delegate", "reflected delegate", "expression", "pool thread", "task", "new thread",
        "timer", "continuation", "async continuation", "suppressed flow", "unsafe pool item", "unsafe thread start",
        "unsafe cancellation", "unsafe completion",
    ];

    /// <summary>
    /// Pairs 3 callers with 17 routes, which gives 51 cases.
    /// </summary>
    public static TheoryData<Caller, string> EveryRoute()
    {
        var data = new TheoryData<Caller, string>();
        foreach (var caller in Enum.GetValues<Caller>())
            foreach (var route in routes) data.Add(caller, route);
        return data;
    }

    /// <summary>
    /// Asks for the key by one route per case. The routes that cross threads or drop the execution
    /// context must be refused just like a direct call, and the main domain must get the key by all
    /// of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryRoute))]
    public void Every_route_to_the_key_gives_a_scene_or_instance_script_the_empty_text_and_one_warning(Caller caller, string route)
    {
        mStaticThings.apikey = "key-1";
        var domain = caller switch { Caller.System => LoadMain(), Caller.Scene => LoadScene(), _ => LoadInstance() };
        string type = (caller == Caller.System ? "HotFix_Project" : "Dll_Project") + ".SdkSecrets";
        Assert.Equal(routes, (string[])domain.GetType(type)!.GetField("Routes")!.GetValue(null)!);
        using var log = new LogCapture();

        var key = (string)domain.GetType(type)!.GetMethod("ReadBy")!.Invoke(null, [route])!;

        var warnings = log.Texts(LogType.Warning);
        var refusals = warnings.Where(l => l.Contains("answers only the system scripts")).ToList();
        if (caller == Caller.System)
        {
            Assert.Equal("key-1", key);
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Equal("", key);
            string name = caller == Caller.Scene ? "scene script domain Dll_Project" : "instance script domain Door";
            // The warning names the member that was asked: the field for the one route that reads
            // it, the getter for the rest.
            string asked = route == "global state field" ? "mStaticThings.apikey" : "GetApiKey";
            Assert.Equal([$"{asked} answers only the system scripts: the {name} gets an empty value"], refusals);
            // The suppressed flow route also logs that the suppression itself was refused. Other
            // routes may log no warning besides the refusal.
            Assert.Equal(route == "suppressed flow" ? [GuardedFlowCalls.SuppressRefused] : [], warnings.Except(refusals));
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("key-1"));
        }
        // the script's mark stays with the script's work: host code here and on its own threads gets the key
        Assert.Equal("key-1", VEVuzezo.Instance.GetApiKey());
        string? onHostThread = null;
        var host = new Thread(() => onHostThread = VEVuzezo.Instance.GetApiKey());
        host.Start();
        // Joining first makes sure that the thread has stored its answer before it is compared.
        host.Join();
        Assert.Equal("key-1", onHostThread);
    }
}
