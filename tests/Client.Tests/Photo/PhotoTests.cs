/*
 * Follows an in-room photo from the trigger to its end: refused, posted as a message, uploaded, or
 * kept on disk. The constructor fixes the clock, uses a small picture size, hangs the photo
 * controller on the hub and grants the drive right; each test then changes the one condition it is
 * about. Captrue only starts the work, so tests pump frames until isuploading falls before they
 * look at the server, the kept file or the last info message. Online must run first in tests that
 * expect an upload attempt.
 */
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using NorvexVR.Tests.Kod;

namespace NorvexVR.Tests.Photo;

/// <summary>The in-room photo against the fake drive: the trigger's gates, the upload and what is kept.</summary>
public class PhotoTests : KodTest
{
    const string Group = "VRController_TakePhoeo";
    /// <summary>
    /// Name below is this moment written out, so the two must change together. The single-digit
    /// month, day and hour make the zero padding visible.
    /// </summary>
    static readonly DateTime Taken = new(2024, 5, 7, 9, 30, 15);
    const string Name = "Photo_2024_05_07_093015.jpg";

    readonly VRTakePhoeoController photo;
    readonly KodExplorerVRController explorer;
    readonly Camera photoCamera;

    public PhotoTests(FakeKodServer server) : base(server)
    {
        // The clock is a static hook, set before a photo can be taken and put back in Dispose so
        // that other tests see the real time.
        VRTakePhoeoController.LocalNow = () => Taken;
        photoCamera = new SceneObject("PhotoCamera").AddComponent<Camera>();
        State.Photocamera = photoCamera;
        explorer = new SceneObject("explorer").AddComponent<KodExplorerVRController>();
        photo = new SceneObject("photo").AddComponent<VRTakePhoeoController>();
        // The size is small for speed, and the tests check it in the decoded JPEG.
        photo.renderWidth = 64;
        photo.renderHeight = 36;
        // Order and admin controllers made in a test hold no reference to the photo controller;
        // the hub is where they can find it.
        GameManager.instance!.takePhoeoController = photo;
        ScriptData["KodEnable"] = true;
        Record(nameof(KodCloudVRLoginEvents.KodUploadFileBytes));
        Host.Step(1);
    }

    public override void Dispose()
    {
        VRTakePhoeoController.LocalNow = () => DateTime.Now;
        base.Dispose();
    }

    void Online()
    {
        LogIn();
        // Logging in does not stand in for this flag. A photo taken without it is reported as
        // offline and sends nothing.
        explorer.isKODonline = true;
    }

    /// <summary>
    /// Gives an empty string when nothing was shown, so an assertion fails with a readable
    /// difference instead of an index error.
    /// </summary>
    string LastInfo() => Infos.Count == 0 ? "" : Infos[^1].Text;

    static string T(string id) => Text(Group, id);

    string KeptPath => Path.Combine(Application.persistentDataPath, VRTakePhoeoController.KeptFolder, Name);

    [Fact]
    public void Names_are_zero_padded_from_the_local_clock() =>
        Assert.Equal(Name, VRTakePhoeoController.PhotoName(Taken));

    [Fact]
    public void Without_the_drive_right_the_trigger_says_so_and_without_a_value_nothing_happens()
    {
        ScriptData["KodEnable"] = false;
        photo.Captrue();
        Assert.Equal(T("VRTakePhoeoController_0"), LastInfo());
        Assert.Equal((int)InfoColor.red, Infos[^1].Color);
        Assert.False(photo.isuploading);
        // A missing value differs from false: false shows a red message, while a missing value
        // leaves both calls silent.
        ScriptData.Remove("KodEnable");
        int shown = Infos.Count;
        photo.Captrue();
        photo.SetPhotoEnable(false);
        // Gives a delayed message a few frames to appear before the count is compared.
        Host.Step(3);
        Assert.Equal(shown, Infos.Count);
        Assert.False(photo.isuploading);
    }

    [Fact]
    public void Another_drive_kind_only_posts_the_photo_and_the_next_trigger_is_accepted()
    {
        // With this drive kind the photo goes out as a message and no upload request is made, even
        // though the drive right is granted.
        ScriptData["nowfilekind"] = "2";
        photo.Captrue();
        Assert.Equal(T("VRTakePhoeoController_2"), LastInfo());
        // The first photo is still in progress, so this trigger is turned down with its own
        // message. The single post checked below shows that it took no second photo.
        photo.Captrue();
        Assert.Equal(T("VRTakePhoeoController_3"), LastInfo());
        Assert.True(Pump(() => !photo.isuploading));
        var posted = Assert.Single(PostedAs(nameof(KodCloudVRLoginEvents.KodUploadFileBytes)));
        var file = Assert.IsType<KodCloudVRFileParames>(posted.Data);
        Assert.Equal(Name, file.filename);
        Assert.Equal("image/jpeg", file.ext);
        var jpg = StbImageSharp.ImageResult.FromMemory(file.bytes!);
        Assert.Equal((64, 36), (jpg.Width, jpg.Height));
        Assert.Empty(Server.Requests("explorer/fileUpload"));
        // Accepted again once isuploading has fallen, as the start message shows.
        photo.Captrue();
        Assert.Equal(T("VRTakePhoeoController_2"), LastInfo());
    }

    [Fact]
    public void An_offline_drive_is_reported()
    {
        // Online was not called, so the photo is taken but stops before the upload.
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        Assert.Equal(T("VRTakePhoeoController_6"), LastInfo());
        Assert.Empty(Server.Requests("explorer/fileUpload"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_upload_carries_the_photo_and_its_reply_is_shown(bool accepted)
    {
        Online();
        // This fault is a well-formed reply that says no. The user sees the failure text in red,
        // but the photo is not kept, unlike after a broken reply.
        if (!accepted) Server.Faults["explorer/fileUpload"] = KodFault.CodeFalse;
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        var r = Assert.Single(Server.Requests("explorer/fileUpload"));
        Assert.Equal("POST", r.Method);
        Assert.Equal("/index.php", r.Path);
        // Compared as raw text because the route is a bare first part with no key, and the slashes
        // in the folder must arrive unescaped.
        Assert.Equal("explorer/fileUpload&upload_to=/VRPhoto/&name=" + Name, r.RawQuery);
        Assert.Equal("form-data; name='file'; filename='" + Name + "'", r.Headers["Content-Disposition"]);
        Assert.Equal("image/jpeg", r.Headers["Content-Type"]);
        Assert.Equal(KodFileService.token, r.Headers["accessToken"]);
        // The body decodes directly as a JPEG, so the file is sent bare, with the form-data line
        // as a request header and not inside a multipart body.
        Assert.Equal((64, 36), (StbImageSharp.ImageResult.FromMemory(r.Body).Width, StbImageSharp.ImageResult.FromMemory(r.Body).Height));
        Assert.Equal(T(accepted ? "VRTakePhoeoController_4" : "VRTakePhoeoController_5"), LastInfo());
        Assert.Equal((int)(accepted ? InfoColor.green : InfoColor.red), Infos[^1].Color);
        Assert.False(File.Exists(KeptPath));
        AssertLogHolds(KodFileService.token);
    }

    /// <summary>
    /// A reply that cannot be read and a server error both leave the result unknown or failed, so
    /// the picture must survive on disk.
    /// </summary>
    [Theory]
    [InlineData(KodFault.NotJson)]
    [InlineData(KodFault.Status500)]
    public void A_failed_upload_is_reported_and_the_photo_kept(KodFault fault)
    {
        Online();
        Server.Faults["explorer/fileUpload"] = fault;
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        Assert.Equal(T("VRTakePhoeoController_5"), LastInfo());
        var kept = File.ReadAllBytes(KeptPath);
        // The kept file must match the sent body byte for byte, not be a second encoding of the
        // picture.
        Assert.Equal(Server.Requests("explorer/fileUpload")[0].Body, kept);
        AssertLogHolds(KodFileService.token);
    }

    [Fact]
    public void A_closed_drive_is_a_transport_error_and_the_photo_is_kept()
    {
        Online();
        // Points the drive at a free local port where nothing listens, so the connection itself
        // fails.
        KodFileService.gateway = "http://127.0.0.1:" + NorvexVR.Tests.Support.LoopbackPorts.FreeTcp() + "/index.php";
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        Assert.Equal(T("VRTakePhoeoController_5"), LastInfo());
        Assert.True(File.Exists(KeptPath));
    }

    [Fact]
    public void The_token_never_goes_to_a_plain_http_drive_elsewhere()
    {
        Online();
        // Names under .invalid never resolve, so a failed lookup would also end in the failure
        // text. The log line with "refused" is what shows that the request was stopped on purpose.
        KodFileService.gateway = "http://drive.example.invalid/index.php";
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        Assert.Empty(Server.Requests("explorer/fileUpload"));
        Assert.Equal(T("VRTakePhoeoController_5"), LastInfo());
        Assert.True(File.Exists(KeptPath));
        Assert.Contains(LogLines.Lines, l => l.Text.Contains("refused", StringComparison.Ordinal));
        AssertLogHolds(KodFileService.token);
        // The rule looks at the scheme: https may carry the token to another host, ftp may not.
        Assert.True(VRTakePhoeoController.TokenMayTravel("https://drive.example/index.php?x"));
        Assert.False(VRTakePhoeoController.TokenMayTravel("ftp://drive.example/index.php"));
    }

    [Fact]
    public void A_scene_target_is_kept_and_a_made_one_is_given_back()
    {
        ScriptData["nowfilekind"] = "2";
        var target = new RenderTexture(32, 16, 24);
        // A target set by the scene decides the size: the photo comes out 32 wide, not the 64 of
        // renderWidth, and the same object is still assigned afterwards.
        photo.rttex = target;
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        Assert.Same(target, photo.rttex);
        var file = (KodCloudVRFileParames)PostedAs(nameof(KodCloudVRLoginEvents.KodUploadFileBytes))[0].Data!;
        Assert.Equal(32, StbImageSharp.ImageResult.FromMemory(file.bytes!).Width);
        // Without a scene target the controller makes its own. It must then clear both its field
        // and the camera's target, and leave the camera off.
        photo.rttex = null;
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        Assert.Null(photo.rttex);
        Assert.Null(photoCamera.targetTexture);
        Assert.False(photoCamera.enabled);
    }

    [Fact]
    public void The_third_person_camera_takes_the_photo_while_the_screen_camera_runs_and_is_put_back()
    {
        ScriptData["nowfilekind"] = "2";
        var screen = new SceneObject("screen").AddComponent<PCScreenCameraControler>();
        screen.RendertextureCamera = new SceneObject("rtcam").AddComponent<Camera>();
        // Having the screen camera on the hub is what makes the photo use ThirdCamera instead of
        // its own.
        GameManager.instance!.pcScreenCameraControler = screen;
        var third = new SceneObject("third").AddComponent<Camera>();
        third.enabled = false;
        photo.ThirdCamera = third;
        // Switched on beforehand, so that finding it off after the photo proves something.
        photoCamera.enabled = true;
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        Assert.False(third.enabled);
        // the own photo camera was not the one used, but it is switched off after every photo
        Assert.False(photoCamera.enabled);
        // The third camera now starts switched on, with the mobile VR flags set, and is off after
        // the photo. Its end state is therefore off, whatever it was before.
        third.enabled = true;
        State.isVRApp = true;
        State.ismobile = true;
        photo.Captrue();
        Assert.True(Pump(() => !photo.isuploading));
        Assert.False(third.enabled);
    }

    [Fact]
    public void The_switch_orders_and_the_admin_reach_the_photo_button()
    {
        var button = new SceneObject("photobutton");
        var b = button.AddComponent<Button>();
        photo.photobutton = button;
        var orders = new SceneObject("orders").AddComponent<VROrderController>();
        // The order must change both the visible button and the controller's own flag, since
        // Captrue can be called without the button.
        orders.DoEnumOrder(VROrderName.poff);
        Assert.False(b.interactable);
        Assert.False(photo.IsTakeEnabled);
        orders.DoEnumOrder(VROrderName.pon);
        Assert.True(b.interactable);
        // Switched off again, so that becoming admin has something to undo.
        orders.DoEnumOrder(VROrderName.poff);
        var admin = new SceneObject("admin").AddComponent<VRAdminController>();
        admin.SetMyselfAdmin();
        Assert.True(b.interactable);
        Assert.True(photo.IsTakeEnabled);
    }

    [Fact]
    public void A_spectator_camera_that_wakes_joins_the_live_hub_and_leaves_it_when_destroyed()
    {
        // Has to run before the camera is added, because the hub's field is filled when the camera
        // wakes.
        NorvexVR.Client.Shell.ClientShell.WireLateHubParts();
        var hub = GameManager.instance!;
        var screen = new SceneObject("screen").AddComponent<PCScreenCameraControler>();
        Assert.Same(screen, hub.pcScreenCameraControler);
        // Destroys at once, so the hub's field can be checked without stepping a frame.
        EngineObject.DestroyImmediate(screen.sceneObject);
        Assert.Null(hub.pcScreenCameraControler);
    }
}
