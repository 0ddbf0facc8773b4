/*
 * Tests the drive login controller of the VR client against a fake server, from the login call
 * through to the messages, info lines and log lines it leaves behind. The constructor adds the
 * controller to a scene object after the base class has prepared the client state, then records
 * the message names that the assertions read. Login drives one attempt to its info line, and
 * Picked reads back the file records that were announced. Time is simulated: frames pass when
 * Host.Step or Pump runs them, so the delay tests count steps instead of waiting.
 */
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;

namespace NorvexVR.Tests.Kod;

public class KodExplorerControllerTests : KodTest
{
    readonly KodExplorerVRController explorer;

    public KodExplorerControllerTests(FakeKodServer server) : base(server)
    {
        explorer = new SceneObject("explorer").AddComponent<KodExplorerVRController>();
        Record(nameof(KodCloudVRLoginEvents.KodCloudVRLogin), nameof(KodCloudVRLoginEvents.KodCloudVRLogout),
            nameof(KodCloudVRLoginEvents.KodCloudVRReLogin), nameof(VrDispMessageType.KODSelectedOneFile));
        // This address comes back as roomurl in each record announced for a picked file.
        State.nowRoomServerUrl = "wss://room";
    }

    void Login(string pass = FakeKodServer.Password)
    {
        // Counted before the call, so an info line written during KODLogin itself also ends the
        // wait. Success and failure both write one, so the helper serves both outcomes and callers
        // must check which they got.
        int before = Infos.Count;
        explorer.KODLogin(Server.Gateway, Server.BaseUrl + "/files", FakeKodServer.User, pass);
        Assert.True(Pump(() => Infos.Count > before));
    }

    List<WsMediaFile> Picked() => PostedAs(nameof(VrDispMessageType.KODSelectedOneFile)).Select(m => (WsMediaFile)m.Data!).ToList();

    [Fact]
    public void Registers_itself()
    {
        Assert.Same(explorer, KodExplorerVRController.I);
        Assert.Equal((false, 5f, 0), (explorer.UseKODRealURL, explorer.ReloginWaitTiem, explorer.trytime));
    }

    [Fact]
    public void Another_file_kind_is_only_announced()
    {
        // The base class sets this to "1", which makes the controller log in to the drive. With
        // "2" it posts the login parameters for other listeners and sends no request, hence the
        // empty server log below.
        ScriptData["nowfilekind"] = "2";
        explorer.KODLogin(Server.Gateway, "https://files", FakeKodServer.User, FakeKodServer.Password);
        Host.Step(5);

        var login = Assert.Single(PostedAs(nameof(KodCloudVRLoginEvents.KodCloudVRLogin)));
        var p = (KodCloudVRLoginParames)login.Data!;
        Assert.Equal(("2", Server.Gateway, "https://files", FakeKodServer.User), (p.filekind, p.fileserver, p.fileurl, p.username));
        Assert.Same(explorer, login.Sender);
        Assert.Empty(Server.Log);
        Assert.Equal("", KodFileService.gateway);
    }

    [Fact]
    public void A_confirmed_login_goes_online_and_turns_picks_into_records()
    {
        Login();
        // The second login must not double the pick handling: two log lines are expected below,
        // yet each later pick still gives a single record.
        Login();

        Assert.True(explorer.isKODonline);
        Assert.True(KodFileService.IsLogin);
        Assert.Equal((Server.BaseUrl + "/files", Server.Gateway), (State.ThisKODfileUrl, State.ThisKODfileServer));
        Assert.Equal((Text("VRController", "KodExplorerVRController_1") + Text("VRController", "KodExplorerVRController_2"), (int)InfoColor.green, 3f), Infos[^1]);
        Assert.Equal(2, LogLines.Count("HotFix login kod success", LogType.Log));

        var file = new KodFile { name = "a.pdf", path = "/Docs/a.pdf", ext = "pdf", size = 2048, mtime = 1700000000, fileMd5 = new string('c', 32) };
        MessageDispatcher.Post(KodMessageTypes.SELECT_FILE, null, file);
        MessageDispatcher.Post(KodMessageTypes.UPDATE_FILE, null, file);
        // A folder and a plain string go through the same message as a file, and both must be
        // dropped. Four posts therefore give two records.
        MessageDispatcher.Post(KodMessageTypes.SELECT_FILE, null, new KodFolder { name = "Docs", path = "/Docs/", type = "folder" });
        MessageDispatcher.Post(KodMessageTypes.SELECT_FILE, null, "not a drive item");

        var picked = Picked();
        Assert.Equal(2, picked.Count);
        var first = picked[0];
        // The drive path "/Docs/a.pdf" is expanded with the user's home to
        // "/data/User/ann/home/Docs/a.pdf", while the host part travels separately in preurl. Size
        // and time change from numbers to text, so 2048 becomes "2048".
        Assert.Equal(("wss://room", Server.BaseUrl + "/files", "/data/User/ann/home/Docs/a.pdf", "a.pdf", "2048", "1700000000", "pdf", new string('c', 32), false),
            (first.roomurl, first.preurl, first.url, first.name, first.size, first.mtime, first.ext, first.fileMd5, first.isupdate));
        // SELECT_FILE and UPDATE_FILE give the same kind of record and differ in this flag, which
        // marks a request to refresh.
        Assert.True(picked[1].isupdate);
        Assert.All(PostedAs(nameof(VrDispMessageType.KODSelectedOneFile)), m => Assert.Same(explorer, m.Sender));
    }

    [Fact]
    public void A_sign_that_is_not_32_characters_is_announced_empty()
    {
        Login();
        // The sign has 31 characters, one short of the required 32, so the record is still
        // announced but with an empty sign.
        MessageDispatcher.Post(KodMessageTypes.SELECT_FILE, null, new KodFile { name = "b.txt", path = "/b.txt", ext = "txt", fileMd5 = new string('d', 31) });
        Assert.Equal("", Assert.Single(Picked()).fileMd5);
    }

    [Theory]
    [InlineData(KodFault.None, "wrong password", "HotFix login kod faild")]
    [InlineData(KodFault.NotJson, FakeKodServer.Password, "HotFix login kod error")]
    public void A_refused_or_unreadable_login_clears_the_drive_client(KodFault fault, string pass, string logLine)
    {
        // Logging in first gives the failed attempt something to clear; without it the empty
        // fields below would prove nothing.
        Login();
        Server.Faults["user/loginSubmit"] = fault;
        Login(pass);

        Assert.False(explorer.isKODonline);
        Assert.False(KodFileService.IsLogin);
        Assert.Equal(("", "", ""), (KodFileService.gateway, KodFileService.userName, KodFileService.password));
        Assert.Equal(1, LogLines.Count(logLine, LogType.Log));
        Assert.Equal((int)InfoColor.red, Infos[^1].Color);
        Assert.Single(PostedAs(nameof(KodCloudVRLoginEvents.KodCloudVRLogout)));
        // Once the login has failed, a pick must no longer become a record, although the same
        // message worked while online.
        MessageDispatcher.Post(KodMessageTypes.SELECT_FILE, null, new KodFile { name = "a.pdf", path = "/a.pdf", ext = "pdf" });
        Assert.Empty(Picked());
    }

    [Fact]
    public void Three_relogins_two_seconds_apart_give_one_relogin_five_seconds_after_the_last()
    {
        Login();
        // Taken after the first login, so the later comparison counts just the requests caused by
        // the relogin calls.
        int logins = Server.Requests("user/loginSubmit").Count;
        explorer.ReLogin();
        // Twenty steps are two seconds, so a step is a tenth of a second. Each further ReLogin
        // restarts the five second wait: after the third call, 49 steps reach 4.9 seconds and
        // nothing is posted, and two more pass the limit.
        Host.Step(20);
        explorer.ReLogin();
        Host.Step(20);
        explorer.ReLogin();
        Host.Step(49);
        Assert.Empty(PostedAs(nameof(KodCloudVRLoginEvents.KodCloudVRReLogin)));
        Host.Step(2);
        Assert.Single(PostedAs(nameof(KodCloudVRLoginEvents.KodCloudVRReLogin)));
        Assert.Equal(1, explorer.trytime);
        Assert.Equal((Text("VRController", "KodExplorerVRController_0"), (int)InfoColor.yellow), (Infos[^1].Text, Infos[^1].Color));
        Assert.True(Pump(() => explorer.isKODonline));
        Assert.Equal(logins + 1, Server.Requests("user/loginSubmit").Count);
        // Ten more seconds pass to show that the two earlier calls left no timer of their own
        // behind.
        Host.Step(100);
        Assert.Single(PostedAs(nameof(KodCloudVRLoginEvents.KodCloudVRReLogin)));
    }

    [Fact]
    public void Logout_clears_the_token_and_cancels_a_pending_relogin()
    {
        Login();
        explorer.ReLogin();
        explorer.KODLogout();
        // Eight seconds exceed the five second wait, so a relogin that had survived the logout
        // would have been posted by now.
        Host.Step(80);

        Assert.False(KodFileService.IsLogin);
        Assert.False(explorer.isKODonline);
        Assert.Empty(PostedAs(nameof(KodCloudVRLoginEvents.KodCloudVRReLogin)));
        MessageDispatcher.Post(KodMessageTypes.SELECT_FILE, null, new KodFile { name = "a.pdf", path = "/a.pdf", ext = "pdf" });
        Assert.Empty(Picked());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_photo_folder_check_that_is_refused_leads_to_a_relogin(bool validToken, bool relogin)
    {
        Login();
        // With its tokens cleared the server refuses the folder request, while the client still
        // believes that it is logged in.
        if (!validToken) Server.Tokens.Clear();
        // The method is started by its name, and the pending relogin below is looked up the same
        // way. Renaming either method in the controller breaks this test without a compile error.
        explorer.Invoke("CheckPhotoPath", 0.1f);
        Assert.True(Pump(() => Server.Requests("explorer/mkdir").Count == 1));
        Settle();
        Assert.Equal(relogin, explorer.IsInvoking("WaitRelogin"));
    }

    [Fact]
    public void The_login_never_reaches_the_log()
    {
        Debug.Log("scan");
        Login();
        // Read while logged in, because a logout or a refused login empties the field and
        // AssertLogHolds skips empty secrets.
        string token = KodFileService.token;
        Settle();
        AssertLogHolds(FakeKodServer.Password, token);
    }
}
