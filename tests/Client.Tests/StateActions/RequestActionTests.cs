/*
 * Covers actions that ask for a file or model by message and wait for the answer, and actions that
 * open a local path directly. For the first kind the test plays the other side: a listener answers
 * inside the request's own post, or the test posts answers afterwards, and the sign decides whose
 * answer it is. For the second kind real files are written, and the checks turn on whether a path
 * ends inside the data and cache folders. Texture loads take several steps, so those tests step
 * the host until an event appears or a limit is reached.
 */
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Tests.StateActions;

public sealed class RequestActionTests : StateActionTest
{
    /// <summary>
    /// One line per request, so a test can prove that exactly one was sent.
    /// </summary>
    readonly List<string> posted = [];

    /// <summary>A file cache that answers each request with <paramref name="answer"/> (sign, path), inside the post when immediate.</summary>
    void Cache(Func<LocalCacheFile, LocalCacheFile?> answer) =>
        MessageDispatcher.AddListener(VrDispMessageType.SendCacheFile.ToString(), m =>
        {
            var request = (LocalCacheFile)m.Data!;
            posted.Add($"ask {request.path} {request.sign} {request.isKOD}");
            // Null keeps the listener silent. Otherwise the answer is posted before the request's
            // own post returns, so an action that began to listen only after asking would miss it.
            if (answer(request) is { } a) MessageDispatcher.Post(VrDispMessageType.GetLocalCacheFile.ToString(), null, a, 0f);
        }, immediate: true);

    /// <summary>
    /// Posts an answer after the action has been entered, as a slow download would.
    /// </summary>
    static void Answer(string? sign, string? path) =>
        MessageDispatcher.Post(VrDispMessageType.GetLocalCacheFile.ToString(), null, new LocalCacheFile { sign = sign, path = path }, 0f);

    /// <summary>
    /// In the second row the answer for s2 is passed over because the request was signed s1; the
    /// following s1 answer has no path and raises GetLocalPathFaild. In the fifth row k1 is taken
    /// at once and the later k2 changes nothing. A null local path means that the variable was
    /// never written.
    /// </summary>
    [Theory]
    // action, Sign, immediate answer (sign|path or "-"), later answers → events, LocalPath
    [InlineData("url", "s1", "s1|/c/a.bin", "", "GetLocalPath", "/c/a.bin")]
    [InlineData("url", "s1", "-", "s2|/c/x;s1|", "GetLocalPathFaild", "")]
    [InlineData("url", "s1", "-", "s2|/c/x", "", null)]
    [InlineData("kod", "", "-", "zz|/c/k;q|", "GetLocalPath GetLocalPathFaild", "")]
    [InlineData("kod", "k1", "k1|/c/k", "k2|/c/other", "GetLocalPath", "/c/k")]
    [InlineData("scene", "s1", "s1|/c/s.scene", "s2|/c/t", "GetLocalPath", "/c/s.scene")]
    [InlineData("scene", "s1", "-", "s1|", "GetLocalPathFaild", "")]
    public void Cache_requests_take_their_own_answers(string kind, string sign, string immediate, string later, string events, string? localPath)
    {
        // The two server addresses set here must turn up again in the record of the scene that is
        // opened.
        var g = NewStaticThings();
        g.nowRoomServerUrl = "ws://room";
        g.ThisKODfileUrl = "https://drive/";
        var scenes = new List<WsSceneInfo>();
        // Scenes opened from a downloaded file are posted with true as sender, in contrast to the
        // local path test below, where it is false.
        MessageDispatcher.AddListener(VrDispMessageType.LoadLocalPathScene.ToString(), m => { Assert.Equal(true, m.Sender); scenes.Add((WsSceneInfo)m.Data!); }, immediate: true);
        Cache(r => immediate == "-" ? null : new LocalCacheFile { sign = immediate.Split('|')[0], path = immediate.Split('|')[1] });
        // The three actions share a base type, so sign, path and finish are set and checked alike
        // for all of them.
        CacheRequestAction action = kind switch
        {
            "url" => new GetUrlToLocalCacheFile { HttpUrl = Text("https://x/a.bin") },
            "kod" => new GetKODToLocalCacheFile { KODUrl = Text("https://x/a.bin") },
            _ => new GetUrlToLoadScene { HttpUrl = Text("https://x/a.bin"), SceneName = Text("Hall"), CryptKind = new SharedInt { Value = 2 } },
        };
        action.Sign = Text(sign);
        Run(action);
        foreach (var a in later.Split(';', StringSplitOptions.RemoveEmptyEntries)) Answer(a.Split('|')[0], a.Split('|')[1]);

        Assert.Equal($"ask https://x/a.bin {sign} {kind == "kod"}", Assert.Single(posted));
        Assert.Equal(events, string.Join(' ', Events));
        Assert.Equal(localPath, action.LocalPath.Value);
        if (localPath is not null) Assert.Equal("File://" + localPath, action.LocalUrl.Value);
        // An answer does not finish the action: it stays active, which is why one row can take two
        // answers in turn.
        Assert.False(action.Finished);
        // A scene is posted only after a usable path. The failing scene row and the other two
        // kinds must leave the list empty.
        if (kind == "scene" && events == "GetLocalPath")
        {
            var s = Assert.Single(scenes);
            // The scene name becomes the id, the sign becomes the version and the crypt kind is
            // passed on as 2.
            Assert.Equal(("Hall", localPath, "s1", true, true, 2), (s.id, s.scene, s.version, s.iskod, s.isremote, s.ckind));
            Assert.Equal(("ws://room", "https://drive/", "11111", "scene", "s1", ""), (s.kod!.roomurl, s.kod.preurl, s.kod.size, s.kod.ext, s.kod.mtime, s.kod.fileMd5));
        }
        else Assert.Empty(scenes);
    }

    [Fact]
    public void A_request_left_before_its_answer_takes_nothing()
    {
        var action = new GetUrlToLocalCacheFile { Sign = Text("s") };
        var machine = Run(action);
        // The machine is switched off and stepped before the answer comes. The sign matches, so
        // only having left the state can explain that nothing is stored.
        machine.enabled = false;
        Host.Step();
        Answer("s", "/c/late");
        Assert.Empty(Events);
        Assert.Null(action.LocalPath.Value);
    }

    /// <summary>
    /// An answer counts only when its sign equals the requested one, whether it comes during the
    /// request or later. In the last row g2 answers a request for g1, so no model is stored.
    /// </summary>
    [Theory]
    // Glb_sign, immediate answer sign, later answer sign → events
    [InlineData("g1", "g1", "g2", "LoadGlbObjectDone")]
    [InlineData("g1", null, "g1", "LoadGlbObjectDone")]
    [InlineData("g1", "g2", null, "")]
    public void GetUrlToGlbObject_asks_glb_by_default_and_takes_its_sign(string sign, string? immediate, string? later, string events)
    {
        var model = new SceneObject("Model");
        var mark = new SceneObject("Mark");
        WsGlbMediaFile? asked = null;
        void Done(string s) => MessageDispatcher.Post(VrDispMessageType.LoadGlbModelsDone.ToString(), null, new GlbSceneObjectFile { sign = s, glbobj = model, clips = ["Walk", "Run"] }, 0f);
        // The request is captured before the answer is posted, so it can be checked in the row
        // without a match as well.
        MessageDispatcher.AddListener(VrDispMessageType.LoadGlbModels.ToString(), m => { asked = (WsGlbMediaFile)m.Data!; if (immediate is not null) Done(immediate); }, immediate: true);
        var action = new GetUrlToGlbObject { Glb_url = Text("https://x/m.glb"), Glb_sign = Text(sign), Glb_LoadTransform = new SharedObject { Value = mark } };
        Run(action);
        if (later is not null) Done(later);

        // No format was set on the action, so glb is its default.
        Assert.Equal(("glb", "https://x/m.glb", sign), (asked!.format, asked.url, asked.sign));
        Assert.Same(mark.transform, asked.LoadTrasform);
        Assert.Equal(events, string.Join(' ', Events));
        if (events != "")
        {
            Assert.Same(model, action.Load_GlbSceneObject.Value);
            Assert.Equal(["Walk", "Run"], action.Load_GlbAnimationClips.Values);
        }
        else Assert.Null(action.Load_GlbSceneObject.Value);
    }

    string WritePng(string folder, string file)
    {
        Directory.CreateDirectory(folder);
        var t = new Texture2D(3, 2);
        // Six colours fill the 3 by 2 picture. The unequal sides let the loading test notice
        // swapped width and height.
        t.SetPixels(Enumerable.Repeat(Color.red, 6).ToArray());
        t.Apply();
        var path = Path.Combine(folder, file);
        File.WriteAllBytes(path, t.EncodeToPNG());
        return path;
    }

    void StepUntil(Func<bool> done)
    {
        // Gives up after 500 rounds, about one second of sleeping, without failing by itself; the
        // caller's next assertion reports the missing event. The short sleep gives work outside
        // the step loop time to finish.
        for (int i = 0; i < 500 && !done(); i++)
        {
            Host.Step();
            if (!done()) Thread.Sleep(2);
        }
    }

    [Fact]
    public void GetPathToTexture_loads_a_picture_in_the_data_folder()
    {
        var path = WritePng(Application.persistentDataPath, "pic.png");
        var action = new GetPathToTexture { Path = Text(path) };
        // Settling is turned off because the test does its own stepping until the load reports.
        Run(action, settle: false);
        StepUntil(() => Events.Count > 0);
        Assert.Equal("EventGetTexture", Assert.Single(Events));
        Assert.Equal((3, 2), (action.GetedTexture.Value!.width, action.GetedTexture.Value.height));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("outside")]
    [InlineData("dotdot")]
    [InlineData("link")]
    public void GetPathToTexture_fails_for_a_missing_file_or_a_path_outside_the_roots(string kind)
    {
        var outsideDir = Directory.CreateTempSubdirectory("nvx-out-").FullName;
        var outside = WritePng(outsideDir, "secret.png");
        var inData = Application.persistentDataPath;
        // Two of these paths look as if they lay in the data folder. "dotdot" starts there, climbs
        // two levels and descends to the outside picture; "link" is an entry in the folder whose
        // target lies elsewhere. A comparison of the leading text alone would accept both, so the
        // path has to be resolved first.
        string path = kind switch
        {
            "missing" => Path.Combine(inData, "none.png"),
            "outside" => outside,
            "dotdot" => Path.Combine(inData, "..", "..", Path.GetRelativePath(Path.GetFullPath(Path.Combine(inData, "..", "..")), outside)),
            _ => MakeLink(Path.Combine(inData, "link.png"), outside),
        };
        // Starts with a texture, so the null afterwards proves that a failure clears the old
        // result.
        var action = new GetPathToTexture { Path = Text(path), GetedTexture = new SharedTexture { Value = new Texture2D(1, 1) } };
        Run(action, settle: false);
        StepUntil(() => Events.Count > 0);
        Assert.Equal("EventGetTextureFail", Assert.Single(Events));
        Assert.Null(action.GetedTexture.Value);
        // A missing file inside the folder fails without this message, which is kept for paths
        // that lead outside.
        Assert.Equal(kind != "missing", Log.Lines.Any(l => l.Text.Contains("outside the data and cache folders")));
        Directory.Delete(outsideDir, true);
    }

    static string MakeLink(string at, string to)
    {
        File.CreateSymbolicLink(at, to);
        return at;
    }

    [Fact]
    public void A_texture_load_running_when_the_state_is_left_drops_its_result()
    {
        var path = WritePng(Application.persistentDataPath, "pic.png");
        var action = new GetPathToTexture { Path = Text(path) };
        // Built by hand because the test needs a second state and an event that leaves the first
        // while the load is running.
        var machine = new StateMachineBuilder("T").Event("EventGetTexture", "EventGetTextureFail", "Go")
            .State("S", s => s.Do(action).On("Go", "Other")).State("Other").AddTo(new SceneObject("H"));
        action.EventGetTexture = new StateEvent("EventGetTexture");
        machine.EventRaised += (_, e) => Events.Add(e);
        Host.Step();
        machine.Raise("Go");
        // Fifty rounds with a pause give the load time to end, so a late result would have a
        // chance to show up.
        for (int i = 0; i < 50; i++) { Host.Step(); Thread.Sleep(1); }
        Assert.Equal("Go", Assert.Single(Events));
        Assert.Null(action.GetedTexture.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetPathToScene_opens_only_paths_inside_the_roots(bool inside)
    {
        var scenes = new List<(object? Sender, WsSceneInfo Scene)>();
        MessageDispatcher.AddListener(VrDispMessageType.LoadLocalPathScene.ToString(), m => scenes.Add((m.Sender, (WsSceneInfo)m.Data!)), immediate: true);
        var root = LocalFileCache.CacheFilePathRoot;
        // The inside file is never created: the action checks where the path leads and hands it
        // on, and does not need the file to exist.
        var path = inside ? Path.Combine(root, "scenes", "a.scene") : "/etc/passwd";
        var action = new GetPathToScene { Path = Text(path), Sign = Text("v1"), SceneName = Text("A") };
        Run(action);
        if (inside)
        {
            var (sender, s) = Assert.Single(scenes);
            Assert.Equal(false, sender);
            // The scene gets the resolved full path. It carries no download record and crypt kind
            // 0, since nothing was fetched.
            Assert.Equal((Path.GetFullPath(path), "A", "v1", true, null as WsMediaFile, 0), (s.scene, s.name, s.version, s.iskod, s.kod, s.ckind));
        }
        else
        {
            Assert.Empty(scenes);
            Assert.Contains(Log.Lines, l => l.Text.Contains("outside the data and cache folders"));
        }
        Assert.False(action.Finished);
    }
}
