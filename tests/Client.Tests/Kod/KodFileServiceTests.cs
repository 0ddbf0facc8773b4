/*
 * Tests the static drive client: login, folder listing, password change, photo upload, download
 * addresses and the JSON helper that carries its lists. Most tests log in through the base class,
 * set a fault or content on the fake server, start one call and pump frames until its callback has
 * filled a nullable local. They then check both sides, the answer given to the callback and the
 * request as the server received it. Two kinds of failure are kept apart throughout: a refused or
 * unreadable reply gives no error text, while a transport failure gives one.
 */
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;

namespace NorvexVR.Tests.Kod;

public class KodFileServiceTests(FakeKodServer server) : KodTest(server)
{
    [Fact]
    public void Login_sends_its_fields_in_order_escaped_and_stores_the_token()
    {
        LogIn();

        var login = Assert.Single(Server.Requests("user/loginSubmit"));
        // The raw query is compared as a whole, so the order of the fields and the escaping are
        // both fixed here. The decoded password is checked separately below.
        Assert.Equal("user/loginSubmit&isAjax=1&getToken=1&name=ann&password=" + Uri.EscapeDataString(FakeKodServer.Password), login.RawQuery);
        Assert.Equal(FakeKodServer.Password, login.Query["password"]);
        Assert.True(KodFileService.IsLogin);
        // Ties the stored token to one the server really issued, which a mere check for text would
        // not do.
        Assert.True(Server.Tokens.ContainsKey(KodFileService.token));
    }

    [Theory]
    [InlineData(KodFault.None, "wrong", false, false)]
    [InlineData(KodFault.CodeFalse, FakeKodServer.Password, false, false)]
    [InlineData(KodFault.NotJson, FakeKodServer.Password, false, false)]
    [InlineData(KodFault.Status500, FakeKodServer.Password, false, true)]
    public void A_login_that_is_not_confirmed_with_a_token_fails(KodFault fault, string pass, bool expected, bool transport)
    {
        // A known value shows what the login does to an earlier token. A wrong password must leave
        // "", while a 500 reply must leave "old-token". The second case also relies on Init not
        // touching the token.
        KodFileService.token = "old-token";
        Server.Faults["user/loginSubmit"] = fault;
        KodFileService.Init(Server.Gateway, FakeKodServer.User, pass);
        (bool Ok, string? Error)? answer = null;
        // The answer stays null until the callback runs, which keeps "no reply yet" apart from a
        // reply of false.
        KodFileService.Login((ok, error) => answer = (ok, error));
        Assert.True(Pump(() => answer is not null));

        Assert.Equal(expected, answer!.Value.Ok);
        Assert.Equal(transport, answer.Value.Error is not null);
        // A refusal ends the login; a transport failure says nothing about it.
        Assert.Equal(transport ? "old-token" : "", KodFileService.token);
    }

    [Fact]
    public void A_listing_carries_the_token_and_the_path_and_gives_the_entries()
    {
        LogIn();
        // The space and the ampersand are deliberate: an unescaped "&" would end the path field
        // early, and the server would look up another folder.
        Server.Tree["/Docs & Notes/"] = ([FakeKodServer.Folder("Sub", "/Docs & Notes/Sub/")], [FakeKodServer.File("a.pdf", "/Docs & Notes/a.pdf", "pdf")]);
        (KodListData? List, string? Error)? answer = null;
        KodFileService.List("/Docs & Notes/", (list, error) => answer = (list, error));
        Assert.True(Pump(() => answer is not null));

        var request = Server.Requests("explorer/pathList").Single();
        Assert.Equal("explorer/pathList&accessToken=" + KodFileService.token + "&path=" + Uri.EscapeDataString("/Docs & Notes/"), request.RawQuery);
        Assert.Null(answer!.Value.Error);
        Assert.Equal("Sub", Assert.Single(answer.Value.List!.folderList!).name);
        Assert.Equal(("a.pdf", "pdf", 1536UL), (answer.Value.List.fileList![0].name, answer.Value.List.fileList[0].ext, answer.Value.List.fileList[0].size));
    }

    [Theory]
    [InlineData(KodFault.NoFileList, true, false)]
    [InlineData(KodFault.NotJson, true, false)]
    [InlineData(KodFault.None, false, false)]
    [InlineData(KodFault.Status500, true, true)]
    public void An_unusable_listing_gives_no_list(KodFault fault, bool loggedIn, bool transport)
    {
        // Without a login there is no token to send, and the result must look like a refusal: no
        // list and no error text. Init is still needed so that the client knows the server.
        if (loggedIn) LogIn();
        else KodFileService.Init(Server.Gateway, FakeKodServer.User, FakeKodServer.Password);
        Server.Faults["explorer/pathList"] = fault;
        (KodListData? List, string? Error)? answer = null;
        KodFileService.List("/", (list, error) => answer = (list, error));
        Assert.True(Pump(() => answer is not null));
        Assert.Null(answer!.Value.List);
        // Both kinds of failure give a null list, so a caller can tell them apart just by the
        // error text.
        Assert.Equal(transport, answer.Value.Error is not null);
    }

    [Theory]
    [InlineData(KodFault.None, true)]
    [InlineData(KodFault.CapitalSuccess, false)]
    public void A_password_change_counts_only_the_reply_success(KodFault fault, bool expected)
    {
        // The fault is set after the login and applies to the password route alone, so the token
        // is valid in both cases.
        LogIn();
        Server.Faults["user/changePassword"] = fault;
        bool? answer = null;
        KodFileService.GoChange("n3w&pass", (ok, _) => answer = ok);
        Assert.True(Pump(() => answer is not null));

        // The comparison of the reply is case-sensitive: a reply in another case counts as a
        // failure.
        Assert.Equal(expected, answer);
        var request = Server.Requests("user/changePassword").Single();
        Assert.Equal((KodFileService.token, FakeKodServer.Password, "n3w&pass"),
            (request.Query["accessToken"], request.Query["passwordNow"], request.Query["passwordNew"]));
        // The client keeps the old password even after a successful change, so whoever calls
        // GoChange must store the new one if it is needed later.
        Assert.Equal(FakeKodServer.Password, KodFileService.password);
        Assert.Equal(expected ? "n3w&pass" : FakeKodServer.Password, Server.Users[FakeKodServer.User]);
    }

    [Theory]
    [InlineData("http://drive.example.com/index.php", false)]
    [InlineData("ftp://127.0.0.1/index.php", false)]
    [InlineData("nonsense", false)]
    [InlineData("https://drive.example.com/index.php", true)]
    [InlineData("http://127.0.0.1:8080/index.php", true)]
    [InlineData("http://localhost/index.php", true)]
    [InlineData("http://[::1]/index.php", true)]
    public void Passwords_travel_only_over_https_or_to_this_machine(string gateway, bool allowed) =>
        Assert.Equal(allowed, KodFileService.MaySendSecret(gateway));

    [Fact]
    public void A_login_to_a_plain_http_server_is_refused_before_sending()
    {
        KodFileService.Init("http://drive.example.com/index.php", FakeKodServer.User, FakeKodServer.Password);
        (bool Ok, string? Error)? answer = null;
        var handle = KodFileService.Login((ok, error) => answer = (ok, error));
        Assert.Null(handle);
        // No frames are pumped here: the callback has already run when Login returns, and the null
        // handle says that there is no transfer to cancel.
        Assert.Equal((false, KodFileService.InsecureText), answer);
        Assert.Empty(Server.Log);
    }

    [Fact]
    public void Photo_folder_and_upload_carry_the_token_in_a_header()
    {
        LogIn();
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 0xFF, 0xD9];
        string name = KodFileService.PhotoFileName(new DateTime(2024, 3, 5, 9, 15, 2));
        string? mkdir = null, upload = null;
        // Keeping the error when there is one makes the local non-null in either case, so a failed
        // request ends the wait at once and shows up in the assertions.
        KodFileService.MakePhotoFolder(r => mkdir = r.Error ?? r.txt);
        Assert.True(Pump(() => mkdir is not null));
        KodFileService.UploadPhoto(name, jpeg, r => upload = r.Error ?? r.txt);
        Assert.True(Pump(() => upload is not null));

        // Date parts are padded to two digits and the time is run together, so 9:15:02 becomes
        // 091502.
        Assert.Equal("Photo_2024_03_05_091502.jpg", name);
        Assert.Equal(["explorer/mkdir", "explorer/fileUpload"], Server.Log.Where(r => r.Route.StartsWith("explorer/")).Select(r => r.Route));
        var folder = Server.Requests("explorer/mkdir").Single();
        // The folder is created as "/VRPhoto" without a closing slash, while the upload below
        // names its target as "/VRPhoto/". The token travels in a header here, unlike the listing,
        // which puts it in the query.
        Assert.Equal(("POST", "/VRPhoto", KodFileService.token, 0), (folder.Method, folder.Query["path"], folder.Headers["accessToken"], folder.Body.Length));
        var sent = Server.Requests("explorer/fileUpload").Single();
        Assert.Equal(("POST", "/VRPhoto/", name), (sent.Method, sent.Query["upload_to"], sent.Query["name"]));
        Assert.Equal("form-data; name='file'; filename='" + name + "'", sent.Headers["Content-Disposition"]);
        Assert.Equal(("image/jpeg", KodFileService.token), (sent.Headers["Content-Type"], sent.Headers["accessToken"]));
        // The body is the bare image, without multipart boundaries around it, even though the
        // disposition header speaks of form data.
        Assert.Equal(jpeg, sent.Body);
        Assert.Contains("\"code\":true", upload);
    }

    [Theory]
    [InlineData("{groupPath}:1/Docs/a.pdf", "pdf", false, "/data/Group/public/home/Docs/a.pdf")]
    [InlineData("/Docs/a.pdf", "pdf", false, "/data/User/ann/home/Docs/a.pdf")]
    [InlineData("/Docs/a.pdf", "pdf", true, "https://real/a.pdf")]
    [InlineData("/Docs/w.scene", "scene", true, "/data/User/ann/home/Docs/w.scene")]
    [InlineData("/Docs/w.xscene", "xscene", true, "/data/User/ann/home/Docs/w.xscene")]
    public void Download_addresses_follow_the_drive_layout(string path, string ext, bool real, string expected)
    {
        var file = new KodFile { name = "a", path = path, ext = ext, downloadPath = "https://real/a.pdf" };
        // Personal paths get the user's home in front, and "{groupPath}:1" is replaced by the
        // public group's home. With the real address requested, downloadPath is returned
        // unchanged, except for scene and xscene files, which keep the drive layout.
        Assert.Equal(expected, KodFileService.DownloadAddress(file, real, "ann"));
    }

    [Fact]
    public void Lists_travel_as_bare_json_arrays()
    {
        var one = new List<Koddata> { new() { type = "file", path = "/a.txt" } };
        // The list is written without a wrapper object, and null survives in both directions as
        // the JSON word null.
        Assert.Equal("[{\"type\":\"file\",\"path\":\"/a.txt\"}]", JsonUtil.ToJson(one));
        Assert.Equal("null", JsonUtil.ToJson<List<Koddata>?>(null));
        Assert.Equal([1, 2], JsonUtil.FromJson<List<int>>("[1,2]"));
        Assert.Null(JsonUtil.FromJson<Koddata>("null"));
        Assert.Equal("/b", JsonUtil.FromJson<Koddata>("{\"type\":\"folder\",\"path\":\"/b\"}")!.path);
    }

    [Fact]
    public void No_log_line_holds_a_drive_password_or_token()
    {
        // Puts a known line into the log, because AssertLogHolds rejects an empty one.
        Debug.Log("start of the scan");
        LogIn();
        string token = KodFileService.token;
        bool? listed = null, changed = null;
        KodFileService.List("/", (l, _) => listed = l is not null);
        Assert.True(Pump(() => listed is not null));
        // The ampersand makes the escaped form of this password differ from the plain one, and the
        // scan looks for both.
        KodFileService.GoChange("An0ther&secret", (ok, _) => changed = ok);
        Assert.True(Pump(() => changed is not null));
        // A failed request is included because its query holds the token, and an error line that
        // quoted the address would reveal it.
        Server.Faults["explorer/pathList"] = KodFault.Status500;
        bool? failed = null;
        KodFileService.List("/", (_, e) => failed = e is not null);
        Assert.True(Pump(() => failed is not null));
        // Even a careless line is blanked.
        Debug.Log("drive: " + FakeKodServer.Password + " " + token);
        Settle();

        // If the change had failed, the new password might not have gone through the whole path,
        // and the scan would prove less.
        Assert.True(changed);
        AssertLogHolds(FakeKodServer.Password, "An0ther&secret", token);
    }
}
