/*
 * Builds the shared ground for the drive tests: the client's global objects, an open file cache
 * and a fake server, plus recorders for what the client shows and posts. The test framework
 * creates a new instance for each test case, so the constructor sets everything up and Dispose
 * takes it down again, while the server is shared by a class and reset each time. Much of the
 * client's state is static, which is why both ends clear it explicitly. Tests start a call, run
 * Pump until its effect is seen, and use Settle to let stragglers finish.
 */
using System.Diagnostics;
using FrameWork;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using NorvexVR.Net;
using QuenbySDK;

namespace NorvexVR.Tests.Kod;

/// <summary>
/// A headless client with the global state, the language tables, the info line, the script data pipe,
/// an open file cache and the GUI table, against the fake drive. Info lines and GUI ids are recorded.
/// </summary>
public abstract class KodTest : CoreStateTest, IClassFixture<FakeKodServer>
{
    protected readonly FakeKodServer Server;
    protected readonly mStaticThings State;
    protected readonly Dictionary<string, object?> ScriptData = new();
    protected readonly List<(string Text, int Color, float Seconds)> Infos = [];
    protected readonly List<int> GuiIds = [];
    /// <summary>
    /// Holds messages whose names were passed to Record; other messages leave no trace here.
    /// </summary>
    protected readonly List<IMessage> Posted = [];
    protected readonly LogCapture LogLines = new();

    protected KodTest(FakeKodServer server) : base()
    {
        Server = server;
        Server.Reset();
        State = NewStaticThings();
        var db = new SceneObject("languageData");
        // The object stays inactive while the component is added and filled, so code that runs on
        // activation finds the content in place. The hub below follows the same order.
        db.SetActive(false);
        db.AddComponent<LanguageDataBase>().AllLanguageContent = LanguageDataBase.BuiltInContent();
        db.SetActive(true);

        var hub = new SceneObject("GameManager");
        hub.SetActive(false);
        var gm = hub.AddComponent<GameManager>();
        gm.infoController = hub.AddComponent<InfoController>();
        hub.SetActive(true);
        GameManager.instance = gm;
        ClientShell.WireInfoLine(InfoController.Show);

        var pipe = new SceneObject("pipe").AddComponent<HotfixMessagePipe>();
        // Looks the key up at each call, so a test can change ScriptData after setup. An unknown
        // key gives null.
        pipe.GetDataFun = key => ScriptData.GetValueOrDefault(key);
        ScriptData["nowfilekind"] = "1";
        ScriptData["nowfileserver"] = Server.Gateway;
        ScriptData["nowfielurl"] = Server.BaseUrl;

        new SceneObject("gui").AddComponent<GUIFrameWork>();
        new SceneObject("recorder").AddComponent<GuiSpy>().Init(GuiIds);

        LocalFileCache.InstanceNumber = () => null;
        LocalFileCache.Open();
        KodFileService.Init("", "", "");
        // Cleared on its own because Init leaves the token as it is.
        KodFileService.token = "";

        // Immediate delivery records the line during the post, so tests can count lines without
        // stepping another frame.
        MessageDispatcher.AddListener("ShowMarqueeLog", m =>
        {
            var j = JObject.Parse((string)m.Data!);
            Infos.Add(((string)j["infotext"]!, (int)j["type"]!, (float)j["time"]!));
        }, immediate: true);
        Host.Step(1);
    }

    protected void Record(params string[] names)
    {
        foreach (string name in names) MessageDispatcher.AddListener(name, Posted.Add, immediate: true);
    }

    protected List<IMessage> PostedAs(string name) => Posted.Where(m => m.Type == name).ToList();

    protected static string Text(string group, string id) => LanguageDataBase.GetLanguageString(group, id);

    /// <summary>Steps frames until the condition holds; while a transfer runs, each frame waits for it to move.</summary>
    protected bool Pump(Func<bool> condition, double wallSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            // Reset before the condition is read: a transfer that moves after this point sets the
            // signal again, and the wait below returns at once instead of missing it.
            HttpTransfer.Activity.Reset();
            if (condition()) return true;
            Host.Step();
            if (condition()) return true;
            // With a transfer running, the wait ends early on activity and is limited otherwise.
            // Without one, a short sleep keeps the loop from spinning while simulated time runs
            // on.
            if (HttpTransfer.Running > 0) HttpTransfer.Activity.Wait(20);
            else Thread.Sleep(1);
        }
        // One last look after the time limit, so a condition met during the final wait still
        // counts.
        return condition();
    }

    /// <summary>Steps until no transfer runs and no request object is left.</summary>
    protected void Settle()
    {
        // The root object may not exist yet, which counts as nothing left. The result is ignored,
        // so running out of time here does not fail a test.
        Pump(() => HttpTransfer.Running == 0 && (WebRequest.requestgameobject is not { } root || root.transform.childCount == 0));
        Host.Step(2);
    }

    /// <summary>Logs in to the fake through the drive client and waits for the answer.</summary>
    protected void LogIn()
    {
        KodFileService.Init(Server.Gateway, FakeKodServer.User, FakeKodServer.Password);
        bool? done = null;
        // Goes straight to the drive client, so the login controller's messages and info lines
        // stay out of the tests that use this helper.
        KodFileService.Login((ok, _) => done = ok);
        Assert.True(Pump(() => done is not null));
        Assert.True(done);
    }

    /// <summary>Every log line so far, for secrets that must not be there.</summary>
    protected void AssertLogHolds(params string[] secrets)
    {
        var lines = LogLines.Lines.Select(l => l.Text).ToList();
        // An empty capture would let the search below pass without having checked anything.
        Assert.NotEmpty(lines);
        // Empty secrets are skipped because every string contains the empty string. The escaped
        // form is searched too, since secrets travel escaped inside addresses.
        foreach (string secret in secrets.Where(s => !string.IsNullOrEmpty(s)))
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal) || l.Contains(Uri.EscapeDataString(secret), StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        // Running transfers must end before the cache closes and the objects they report to are
        // removed.
        Settle();
        LogLines.Dispose();
        LocalFileCache.Close();
        // The constructor replaced this static function with one that returns null, so it is put
        // back for tests that follow.
        LocalFileCache.InstanceNumber = LocalFileCache.PublishedInstanceNumber;
        LocalFileCache.ResetSettings();
        VEVuzezo.Instance.CachedFileCallBackDic.Clear();
        VRLoadAssetsData.CachedFileDic.Clear();
        KodFileService.Init("", "", "");
        KodFileService.token = "";
        if (WebRequest.requestgameobject is { } root) EngineObject.DestroyImmediate(root);
        WebRequest.requestgameobject = null;
        GameManager.instance = null;
        HotfixMessagePipe.Instance = null;
        GUIFrameWork.Instance = null;
        mStaticThings.serverhttp = "https://";
        mStaticThings.urltokenfix = "";
        base.Dispose();
    }

    public sealed class GuiSpy : MsgHandler
    {
        List<int>? ids;

        public void Init(List<int> sink)
        {
            // The list is stored before the handler registers; until then ids is null and
            // HandleMsg ignores what it gets.
            ids = sink;
            // Logout is the one message registered here, so GuiIds stays empty for other GUI
            // messages.
            InitMsg(new List<int> { (int)MsgEnum_LoginUI.Logout });
        }

        public override void HandleMsg(int msgId, object data) => ids?.Add(msgId);
    }
}
