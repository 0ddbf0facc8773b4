/*
 * Tests the drive browser's logic without a window, with a KodPanel of ten tiles built anew for
 * each test. Some tests post a listing or call a tile directly, others log in to the fake server
 * and go through real requests. Buttons are pressed by invoking onClick; results are read from the
 * tiles, the recorded messages and the server's log. Answers arrive later, so those tests pump the
 * host until a condition holds.
 */
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;

namespace NorvexVR.Tests.Kod;

public class KodBrowserTests : KodTest
{
    readonly KodPanel panel;

    public KodBrowserTests(FakeKodServer server) : base(server)
    {
        // The prefix decides which scene bundles a listing keeps, so it is set before any listing
        // is built.
        State.now_ScenePrefix = "w";
        panel = new KodPanel(10);
        Host.Step(2);
    }

    /// <summary>
    /// Two-digit numbers make sorting by name agree with the numbering, so that f02 comes before
    /// f10.
    /// </summary>
    static KodListData Listing(int folders, int files) => new()
    {
        folderList = [.. Enumerable.Range(0, folders).Select(i => new KodFolder { name = $"f{i:00}", path = $"/f{i:00}/", type = "folder" })],
        fileList = [.. Enumerable.Range(0, files).Select(i => new KodFile { name = $"x{i:00}.txt", path = $"/x{i:00}.txt", ext = "txt", type = "file" })],
    };

    /// <summary>
    /// Takes the place of the explorer: the pane gets its listing from this message, whether or not
    /// a server was asked.
    /// </summary>
    void Show(KodListData? list) => MessageDispatcher.Post(KodMessageTypes.PERVIEW_FILES, null, list);

    int Shown => panel.Tiles.Count(t => t.sceneObject.activeSelf);

    /// <summary>
    /// The page value is the number of presses on Next. With 8 + 15 = 23 entries there are three
    /// pages, and two presses leave 23 - 20 = 3 tiles. Eleven entries already need a second page,
    /// and an empty listing reads "1/0".
    /// </summary>
    [Theory]
    [InlineData(8, 15, 2, "3/3", 3, false, true)]
    [InlineData(4, 6, 0, "1/1", 10, false, false)]
    [InlineData(0, 0, 0, "1/0", 0, false, false)]
    [InlineData(8, 15, 1, "2/3", 10, true, true)]
    [InlineData(0, 11, 0, "1/2", 10, true, false)]
    public void Pages_fill_the_tiles_and_show_the_paging_buttons(int folders, int files, int page, string text, int shown, bool next, bool prev)
    {
        Show(Listing(folders, files));
        for (int i = 0; i < page; i++) panel.Pane.nextPageBtn!.onClick.Invoke();

        Assert.Equal(text, panel.Pane.pageNumTxt!.text);
        Assert.Equal(shown, Shown);
        // The count alone would accept gaps; this demands that the used tiles are the first ones.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < shown), panel.Tiles.Select(t => t.sceneObject.activeSelf));
        Assert.Equal((next, prev), (panel.Pane.nextPageBtn!.sceneObject.activeSelf, panel.Pane.pervPageBtn!.sceneObject.activeSelf));
    }

    [Fact]
    public void Paging_back_and_an_unusable_listing_clear_the_page()
    {
        Show(Listing(8, 15));
        panel.Pane.nextPageBtn!.onClick.Invoke();
        panel.Pane.pervPageBtn!.onClick.Invoke();
        Assert.Equal(("1/3", "f00"), (panel.Pane.pageNumTxt!.text, panel.Tiles[0].nameText!.text));

        // A null listing differs from an empty one: the page text becomes blank instead of "1/0",
        // and the pane drops its data.
        Show(null);
        Assert.Equal((0, "", false, false), (Shown, panel.Pane.pageNumTxt.text, panel.Pane.nextPageBtn.sceneObject.activeSelf, panel.Pane.pervPageBtn.sceneObject.activeSelf));
        Assert.Null(panel.Pane.perviewFilesData);
    }

    [Fact]
    public void Folders_come_first_sorted_and_bundles_of_other_builds_are_left_out()
    {
        var list = new KodListData
        {
            folderList = [new KodFolder { name = "Zeta", type = "folder" }, new KodFolder { name = "Alpha", type = "folder" }],
            fileList =
            [
                new KodFile { name = "w.scene", ext = "scene" }, new KodFile { name = "b.scene", ext = "scene" },
                new KodFile { name = "a.scene", ext = "SCENE" }, new KodFile { name = "a.xscene", ext = "xscene" },
                new KodFile { name = "wx.xscene", ext = "xscene" }, new KodFile { name = "notes.txt", ext = "txt" },
                new KodFile { name = "b.txt", ext = "txt" },
            ],
        };
        // With prefix "w", b.scene, a.scene and a.xscene are dropped. The upper-case SCENE shows
        // that the extension is compared without regard to case.
        Assert.Equal(["Alpha", "Zeta", "b.txt", "notes.txt", "w.scene", "wx.xscene"], list.AllFiles.Select(f => f.name));
        // The merged list is built once and kept, so a later change of prefix does not affect it.
        // That is why the next case needs a new listing.
        Assert.Same(list.AllFiles, list.AllFiles);

        // Without a prefix no scene bundle can be matched, so all of them are left out while other
        // files stay.
        State.now_ScenePrefix = null;
        var unknown = new KodListData { folderList = [], fileList = [new KodFile { name = "w.scene", ext = "scene" }, new KodFile { name = "t.txt", ext = "txt" }] };
        Assert.Equal(["t.txt"], unknown.AllFiles.Select(f => f.name));
    }

    /// <summary>
    /// Only the last extension is cut from the name, and upper case makes no difference to the
    /// icon. Several extensions share an icon, such as gltf with obj. An unknown one gets "final"
    /// and is spelled out in the progress text.
    /// </summary>
    [Theory]
    [InlineData("report.2024.pdf", "pdf", "PDF", "report.2024", "")]
    [InlineData("SLIDES.PDF", "PDF", "PDF", "SLIDES", "")]
    [InlineData("clip.mp4", "mp4", "mov", "clip", "")]
    [InlineData("hall.w.scene", "scene", "Scene", "hall.w", "")]
    [InlineData("model.gltf", "gltf", "obj", "model", "")]
    [InlineData("notes.json", "json", "txt", "notes", "")]
    [InlineData("run.order", "order", "order", "run", "")]
    [InlineData("talk.vrppt", "vrppt", "PPT3d", "talk", "")]
    [InlineData("data.xyz", "xyz", "final", "data", "xyz")]
    public void A_file_tile_shows_its_kind_name_and_size(string name, string ext, string icon, string shownName, string progress)
    {
        var tile = panel.Tiles[0];
        tile.Show(new KodFile { name = name, ext = ext, size = 1536, path = "/" + name });

        Assert.Same(panel.Icons[icon], tile.perview!.texture);
        // The size is counted in steps of 1024: 1536 / 1024 = 1.5.
        Assert.Equal((shownName, "1.5 KB", progress), (tile.nameText!.text, tile.sizeText!.text, tile.progressText!.text));
        Assert.True(tile.buttonupadte!.sceneObject.activeSelf && tile.sizeBG!.activeSelf && tile.sizeText.sceneObject.activeSelf);
    }

    [Fact]
    public void A_folder_tile_shows_the_folder_icon_without_size_or_refresh()
    {
        var tile = panel.Tiles[0];
        tile.Show(new KodFolder { name = "Docs", type = "folder", path = "/Docs/" });
        Assert.Same(panel.Icons["folder"], tile.perview!.texture);
        Assert.Equal("Docs", tile.nameText!.text);
        Assert.False(tile.buttonupadte!.sceneObject.activeSelf || tile.sizeBG!.activeSelf || tile.sizeText!.sceneObject.activeSelf);
    }

    [Fact]
    public void Picking_tiles_moves_the_selection_and_posts_the_item()
    {
        Record(KodMessageTypes.SELECT_FILE, KodMessageTypes.UPDATE_FILE);
        Show(Listing(0, 3));
        Host.Step(2);
        panel.Tiles[0].button!.onClick.Invoke();
        // The test marks the first tile itself, so the later assertion shows that picking another
        // tile takes the mark away.
        panel.Tiles[0].Selected = true;
        panel.Tiles[1].button!.onClick.Invoke();
        // The refresh button posts its own message with the tile as sender and does not count as a
        // pick, so SELECT_FILE has only two entries.
        panel.Tiles[2].buttonupadte!.onClick.Invoke();

        Assert.False(panel.Tiles[0].Selected);
        Assert.Same(panel.Tiles[1], panel.Pane.lastSelectedPerview);
        Assert.Equal(["x00.txt", "x01.txt"], PostedAs(KodMessageTypes.SELECT_FILE).Select(m => ((KodFileBase)m.Data!).name));
        Assert.Same(panel.Tiles[2], PostedAs(KodMessageTypes.UPDATE_FILE).Single().Sender);
    }

    /// <summary>
    /// A parent keeps its trailing slash. The prefix of a group folder stays whole, and the root
    /// has an empty parent, which stops any further climb.
    /// </summary>
    [Theory]
    [InlineData("/Docs/Sub/", "/Docs/")]
    [InlineData("/Docs/", "/")]
    [InlineData("{groupPath}:1/Docs/", "{groupPath}:1/")]
    [InlineData("/", "")]
    [InlineData("", "")]
    public void The_parent_of_a_folder(string path, string parent) => Assert.Equal(parent, KodExplorer.ParentPath(path));

    /// <summary>
    /// Waits for the request as well as the posted listing. Both counts run from the start of the
    /// test, so the argument is the total so far, and PERVIEW_FILES must be recorded first.
    /// </summary>
    void WaitListing(int count) => Assert.True(Pump(() => Server.Requests("explorer/pathList").Count == count && PostedAs(KodMessageTypes.PERVIEW_FILES).Count == count));

    [Fact]
    public void Root_buttons_folders_and_the_back_button_walk_the_drive()
    {
        LogIn();
        Record(KodMessageTypes.PERVIEW_FILES);
        // Only the group's folders are set up; the user's own root is unknown to the fake and
        // comes back empty.
        Server.Tree["{groupPath}:1/"] = ([FakeKodServer.Folder("Docs", "{groupPath}:1/Docs/")], []);
        Server.Tree["{groupPath}:1/Docs/"] = ([], [FakeKodServer.File("a.pdf", "{groupPath}:1/Docs/a.pdf", "pdf")]);
        var mine = panel.Explorer.myAssetBtn!;
        var pub = panel.Explorer.publicAssetBtn!;

        mine.onClick.Invoke();
        WaitListing(1);
        // The button of the current root loses its collider, so it cannot be pointed at again
        // until the other root is chosen.
        Assert.False(mine.GetComponent<BoxCollider>()!.enabled);
        Assert.Same(panel.Highlighted, mine.image!.sprite);
        pub.onClick.Invoke();
        WaitListing(2);
        Assert.True(mine.GetComponent<BoxCollider>()!.enabled);
        Assert.Same(panel.Disabled, mine.image.sprite);
        Assert.False(pub.GetComponent<BoxCollider>()!.enabled);
        // The group's root is as far up as one can go, so there is nothing to go back to.
        Assert.False(panel.Explorer.backUpBtn!.sceneObject.activeSelf);

        Host.Step(2);
        panel.Tiles[0].button!.onClick.Invoke();
        WaitListing(3);
        Assert.Equal("{groupPath}:1/Docs/", panel.Explorer.pathText!.text);
        Assert.True(panel.Explorer.backUpBtn.sceneObject.activeSelf);
        Assert.Equal("a", panel.Tiles[0].nameText!.text);

        panel.Explorer.backUpBtn.onClick.Invoke();
        WaitListing(4);
        // Going back sends a new request for the parent instead of reusing the earlier listing,
        // hence the same path twice.
        Assert.Equal(["/", "{groupPath}:1/", "{groupPath}:1/Docs/", "{groupPath}:1/"], Server.Requests("explorer/pathList").Select(r => r.Query["path"]));
        Assert.False(panel.Explorer.backUpBtn.sceneObject.activeSelf);
        Assert.Equal("Docs", panel.Tiles[0].nameText!.text);
    }

    [Fact]
    public void A_failed_listing_shows_the_path_and_error_and_asks_for_a_relogin()
    {
        // This component has to exist because the relogin is scheduled on it, as the IsInvoking
        // check shows.
        var explorer = new SceneObject("explorer").AddComponent<KodExplorerVRController>();
        LogIn();
        Record(KodMessageTypes.PERVIEW_FILES);
        Server.Faults["explorer/pathList"] = KodFault.Status500;
        panel.Explorer.List("/Docs/");
        Assert.True(Pump(() => Infos.Count > 0));

        // Only the start is compared, since more text may follow the status.
        Assert.StartsWith(string.Format(Text("KodFileSystem", "KodExplorer"), "/Docs/", "HTTP/1.1 500"), Infos[^1].Text);
        Assert.Equal(((int)InfoColor.red, 6f), (Infos[^1].Color, Infos[^1].Seconds));
        Assert.True(explorer.IsInvoking("WaitRelogin"));
        // No listing is posted on failure, so the pane is not told to replace the page it shows.
        Assert.Empty(PostedAs(KodMessageTypes.PERVIEW_FILES));
    }

    [Fact]
    public void A_thumbnail_is_fetched_once_per_sign()
    {
        LogIn();
        var picture = new KodFile { name = "cat.png", ext = "png", path = "/Pics/cat.png", mtime = 1700000000, size = 100 };
        panel.Tiles[0].Show(picture);
        // The second tile asks for the same picture while the first request is under way. It
        // starts no download of its own and keeps the loading icon.
        panel.Tiles[1].Show(picture);
        Assert.Same(panel.Icons["Loading"], panel.Tiles[0].perview!.texture);
        Assert.True(Pump(() => panel.Tiles[0].perview!.texture is Texture2D t && !ReferenceEquals(t, panel.Icons["Loading"])));
        // Gives a second request, if one was started, the time to reach the log before it is
        // counted.
        Settle();

        Assert.Same(panel.Icons["Loading"], panel.Tiles[1].perview!.texture);
        var thumb = Assert.Single(Server.Requests("explorer/image"));
        // Comparing the raw query pins the order and escaping of the parameters and fails if one
        // is added.
        Assert.Equal("explorer/image&path=" + Uri.EscapeDataString("/Pics/cat.png") + "&thumbWidth=100", thumb.RawQuery);
        Assert.Equal(2, ((Texture2D)panel.Tiles[0].perview!.texture!).width);

        // Next time the cache serves it.
        panel.Tiles[2].Show(picture);
        Assert.True(Pump(() => panel.Tiles[2].perview!.texture is Texture2D t && !ReferenceEquals(t, panel.Icons["Loading"])));
        Assert.Single(Server.Requests("explorer/image"));

        var signed = new KodFile { name = "cat.png", ext = "png", path = "/Pics/cat.png", fileMd5 = new string('e', 32) };
        // The sign comes from the file's MD5 when it has one, otherwise from name and mtime, so a
        // picture changed on the drive gets a new sign and is fetched again.
        Assert.Equal(VRUtils.GetMD5(new string('e', 32) + "t"), KodFilePerview.ThumbnailSign(signed));
        Assert.Equal(VRUtils.GetMD5("cat.png_1700000000t"), KodFilePerview.ThumbnailSign(picture));
    }

    [Fact]
    public void A_late_thumbnail_does_not_land_on_a_tile_that_moved_on()
    {
        LogIn();
        var tile = panel.Tiles[0];
        tile.Show(new KodFile { name = "dog.jpg", ext = "jpg", path = "/dog.jpg", mtime = 5 });
        // The tile is reused before the answer to the first request has been handled. The request
        // still reaches the server, but its picture must be ignored because the tile now stands
        // for another file.
        tile.Show(new KodFile { name = "readme.txt", ext = "txt", path = "/readme.txt" });
        Settle();
        Assert.Single(Server.Requests("explorer/image"));
        Assert.Same(panel.Icons["txt"], tile.perview!.texture);
    }
}
