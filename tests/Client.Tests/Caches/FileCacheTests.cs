/*
 * Exercises the path of a cached file through LocalFileCache: request, transfer, staged write,
 * database row, answer to the callers and later deletion. A test makes a server file with NewFile,
 * calls GetLocalPath with a sign as the key, and uses Pump to run frames until the callback has
 * answered. The outcome is then read from the disk, from LocalCacheDB and from CachedFileDic and
 * CachedFileCallBackDic, which track running downloads and have to be empty again after success
 * and failure alike. Some tests attach a HotfixMessagePipe, through which the scripts choose the
 * stored file name.
 */
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;
using QuenbySDK;

namespace NorvexVR.Tests.Caches;

public class FileCacheTests(CacheHttpServer server) : CacheTest(server)
{
    [Fact]
    public void Hundred_callers_of_one_sign_make_one_transfer_and_all_get_the_same_answer_in_order()
    {
        // The gate keeps the server from answering until Release, so all hundred calls arrive
        // while the first transfer is still open.
        string url = NewFile(50_000, query: "&gate=1");
        const string sign = "sign-100";
        var answers = new List<(int Caller, WebResponse Response, string? Path, string? Sign)>();
        var progressOfFirst = new List<string?>();
        int progressOfOthers = 0;
        var requests = new List<WebRequest?>();
        for (int i = 0; i < 100; i++)
        {
            int caller = i;
            requests.Add(LocalFileCache.GetLocalPath(url, "model.bin", sign, r => answers.Add((caller, r, r.localpath, r.sign)),
                caller == 0 ? r => progressOfFirst.Add(r.sign) : _ => progressOfOthers++));
        }

        Assert.NotNull(requests[0]);
        // A null return means the call joined the running transfer; only the first caller holds a
        // request.
        Assert.All(requests.Skip(1), Assert.Null);
        Assert.Equal(url, VRLoadAssetsData.CachedFileDic[sign]);
        Host.Step(3);
        Server.Gate.Release();
        // Waits for the first answer only, so the check for all hundred also requires the others
        // to be answered in the same frame.
        Assert.True(Pump(() => answers.Count > 0));

        Assert.Equal(1, Server.HitsOf(PathOf(url)));
        Assert.Equal(Enumerable.Range(0, 100), answers.Select(a => a.Caller));
        Assert.All(answers, a => Assert.Same(answers[0].Response, a.Response));
        Assert.All(answers, a => Assert.Equal((LocalFileCache.RootDirectory + VRUtils.GetMD5(sign) + ".bin", sign), (a.Path, a.Sign)));
        Assert.Null(answers[0].Response.Error);
        Assert.NotEmpty(progressOfFirst);
        Assert.All(progressOfFirst, s => Assert.Equal(sign, s));
        Assert.Equal(0, progressOfOthers);
        Assert.Equal(CacheHttpServer.Content(50_000, 1), File.ReadAllBytes(answers[0].Path!));
        Assert.Empty(VEVuzezo.Instance.CachedFileCallBackDic);
        Assert.Empty(VRLoadAssetsData.CachedFileDic);
        var row = LocalCacheDB.GetLocalFile(sign)!;
        // Name holds the MD5 of the sign without an extension; the path adds the .bin of the
        // requested name.
        Assert.Equal((answers[0].Path, VRUtils.GetMD5(sign)), (row.Path, row.Name));
        Assert.False(string.IsNullOrEmpty(row.Time));
        Assert.DoesNotContain(AllFiles(), f => f.EndsWith(AtomicFile.StagedSuffix));

        // Asked again: served from disk on the next frame, no transfer, no progress, row untouched.
        var again = new List<WebResponse>();
        int progressAgain = 0;
        // A hit returns a request as well, so a non-null result does not tell that a transfer
        // began.
        Assert.NotNull(LocalFileCache.GetLocalPath(url, "model.bin", sign, again.Add, _ => progressAgain++));
        Host.Step();
        var hit = Assert.Single(again);
        Assert.True(hit.islocalfile);
        Assert.Equal(0, progressAgain);
        Assert.Equal(1, Server.HitsOf(PathOf(url)));
        Assert.Equal(row.Time, LocalCacheDB.GetLocalFile(sign)!.Time);
    }

    [Fact]
    public void Progress_goes_to_the_info_line_the_room_and_the_scripts_with_the_query_cut_from_the_name()
    {
        string url = NewFile(4000);
        var room = new List<WsProgressInfo>();
        var scripts = new List<VRProgressInfo>();
        MessageDispatcher.AddListener(nameof(WsMessageType.SendProgress), m => room.Add((WsProgressInfo)m.Data!), immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRGetCacheProgress), m => scripts.Add((VRProgressInfo)m.Data!), immediate: true);
        NewStaticThings().mAvatarID = "me";
        WebResponse? done = null;

        LocalFileCache.GetLocalPath(url, "pic.png?token=x", "s-progress", r => done = r, null, true, islog: true, iswsprogress: true, isapiprogress: true);
        Assert.True(Pump(() => done is not null));

        Assert.Null(done!.Error);
        // While the transfer runs, black lines show the name up to the question mark and a
        // percentage; the closing green line keeps the full name with its query.
        Assert.Contains(Infos, i => i.Text.StartsWith("pic.png  ") && i.Text.EndsWith("%") && i.Color == InfoColor.black && i.Seconds == 1f);
        var last = Infos[^1];
        Assert.Equal((InfoColor.green, 1f), (last.Color, last.Seconds));
        Assert.EndsWith("pic.png?token=x", last.Text);
        Assert.All(room, p => Assert.Equal(("me", "pic.png", "s-progress", false), (p.wsid, p.name, p.sign, p.issceneload)));
        Assert.Equal(1f, room[^1].progress);
        Assert.All(scripts, p => Assert.Equal(("pic.png", "s-progress"), (p.name, p.sign)));
        // Only the last report has isdone set, so a script can wait for that flag instead of
        // comparing progress with 1.
        Assert.Equal((1f, true), (scripts[^1].progress, scripts[^1].isdone));
        Assert.All(scripts.Take(scripts.Count - 1), p => Assert.False(p.isdone));
    }

    [Theory]
    [InlineData("404")]
    [InlineData("abort")]
    [InlineData("cancel")]
    [InlineData("stall")]
    public void A_failed_or_stopped_download_answers_every_waiter_with_the_error_and_keeps_the_old_file(string how)
    {
        // Both versions of the library keep the store name the scripts give them, so they share one place.
        var pipe = new SceneObject("pipe").AddComponent<HotfixMessagePipe>();
        pipe.CallFunction = (name, args) => name == "SetLocalCacheFileStoreName" ? "lib.dll" : null;
        string v1 = NewFile(3000, 1);
        WebResponse? first = null;
        LocalFileCache.GetLocalPath(v1, "lib.dll", "t1_1", r => first = r);
        Assert.True(Pump(() => first is not null));
        // The second download aims at this same place, so the old bytes survive only if it is left
        // alone until the new file is complete.
        string place = LocalFileCache.RootDirectory + "lib.dll";
        Assert.Equal(place, LocalCacheDB.GetLocalFile("t1_1")!.Path);

        // The cancel case uses a stalling answer, which keeps the transfer open until the message
        // below stops it.
        string v2 = how == "404" ? Server.BaseUrl + "/missing/lib.dll" : NewFile(400_000, 2, "&" + (how == "cancel" ? "stall" : how) + "=1");
        // An answer joins error and path around a bar, noted inside the callback. A failure
        // therefore reads like "cancel|", with nothing after the bar because it carries no path.
        var answers = new List<string?>();
        var request = LocalFileCache.GetLocalPath(v2, "lib.dll", "t2_2", r => answers.Add(r.Error + "|" + r.localpath), null, true, false, false, false, timeout: 2);
        LocalFileCache.GetLocalPath(v2, "lib.dll", "t2_2", r => answers.Add(r.Error + "|" + r.localpath));
        if (how == "cancel")
        {
            // Cancelling waits for the staged file, so that there is something on disk to clean
            // up.
            Assert.True(Pump(() => AllFiles().Any(f => f.EndsWith(AtomicFile.StagedSuffix))));
            MessageDispatcher.Post(nameof(VrDispMessageType.CancelAllDownload), "", true, 0f);
        }
        if (how == "stall")
        {
            Assert.True(Pump(() => AllFiles().Any(f => f.EndsWith(".part"))));
            Host.StepSeconds(2.5);
        }
        Assert.True(Pump(() => answers.Count == 2));
        SettleTransfers();

        Assert.NotNull(request);
        // For 404 and abort the wording of the error is left open: the second answer is compared
        // with the first, and the check against a bare bar rules out an empty error.
        string expected = how switch { "cancel" => "cancel", "stall" => "Request timeout", _ => answers[0]!.Split('|')[0] };
        Assert.All(answers, a => Assert.Equal(expected + "|", a));
        Assert.NotEqual("|", answers[0]);
        Assert.Equal(CacheHttpServer.Content(3000, 1), File.ReadAllBytes(place));
        Assert.Null(LocalCacheDB.GetLocalFile("t2_2"));
        Assert.Equal(place, LocalCacheDB.GetLocalFile("t1_1")!.Path);
        Assert.DoesNotContain(AllFiles(), f => f.EndsWith(AtomicFile.StagedSuffix));
        Assert.Empty(VEVuzezo.Instance.CachedFileCallBackDic);
        Assert.Empty(VRLoadAssetsData.CachedFileDic);
    }

    /// <summary>
    /// Separators of either kind, a lone .., an empty name, a leading space and a line break are
    /// refused; the name then falls back to the MD5 of the sign plus .bin, and the download still
    /// succeeds.
    /// </summary>
    [Theory]
    [InlineData("../evil.bin", false)]
    [InlineData("..", false)]
    [InlineData("sub/evil.bin", false)]
    [InlineData("..\\evil.bin", false)]
    [InlineData("/tmp/evil.bin", false)]
    [InlineData("", false)]
    [InlineData(" padded.bin", false)]
    [InlineData("bad\nname.bin", false)]
    [InlineData("kept-name.bin", true)]
    public void A_store_name_from_the_scripts_is_kept_only_as_a_bare_file_name_inside_the_file_folder(string storeName, bool kept)
    {
        // The pipe is attached after the cache was opened, so asked holds only the script calls of
        // this download, and Single shows there was one.
        var pipe = new SceneObject("pipe").AddComponent<HotfixMessagePipe>();
        var asked = new List<object?[]?>();
        pipe.CallFunction = (name, args) =>
        {
            asked.Add(args);
            return name == "SetLocalCacheFileStoreName" ? storeName : null;
        };
        string url = NewFile(100);
        WebResponse? done = null;
        string? path = null;
        LocalFileCache.GetLocalPath(url, "x.bin", "sign-name", r => { done = r; path = r.localpath; });
        Assert.True(Pump(() => done is not null));

        Assert.Null(done!.Error);
        Assert.Equal(["x.bin", url, "sign-name"], asked.Single()!);
        string expected = LocalFileCache.RootDirectory + (kept ? storeName : VRUtils.GetMD5("sign-name") + ".bin");
        Assert.Equal(expected, path);
        // The whole list of files is compared, leaving out the database companions and .json
        // files, so an extra file elsewhere in the data folder would show.
        Assert.Equal(["FileCache/" + Path.GetFileName(expected), "LocalCache.db"], AllFiles().Where(f => !f.StartsWith("LocalCache.db-") && !f.EndsWith(".json")).ToArray());
        Assert.False(File.Exists("/tmp/evil.bin") && File.GetLastWriteTimeUtc("/tmp/evil.bin") > DateTime.UtcNow.AddMinutes(-1));
    }

    [Fact]
    public void Deleting_removes_file_and_row_and_only_touches_files_inside_the_cache_folders()
    {
        var done = new List<WebResponse>();
        string[] signs = ["d1", "d2", "d3"];
        foreach (string s in signs) LocalFileCache.GetLocalPath(NewFile(500), s + ".bin", s, done.Add);
        Assert.True(Pump(() => done.Count == 3));
        string[] paths = signs.Select(s => LocalCacheDB.GetLocalFile(s)!.Path!).ToArray();
        string outside = Path.Combine(DataDir, "keep-me.txt");
        File.WriteAllText(outside, "mine");
        // This row and the one for av1 point outside the cache folders, so deleting them must
        // succeed and still leave keep-me.txt.
        LocalCacheDB.Add(new LocalFile { Sign = "outside", Path = outside, Name = "n" });
        LocalCacheDB.Add(new WsRemoteScene { id = "scene1", localpath = LocalFileCache.SceneDirectory + "s1" });
        File.WriteAllText(LocalFileCache.SceneDirectory + "s1", "bundle");
        LocalCacheDB.Add(new LocalAvatar { id = "av1", path = outside, version = "1" });

        Assert.True(LocalFileCache.DeleteFile("d1"));
        Assert.False(File.Exists(paths[0]));
        Assert.Null(LocalCacheDB.GetLocalFile("d1"));
        // The result tells whether a row was found, not whether a file was removed: a second call
        // for d1 gives false, while outside gives true although its file stays.
        Assert.False(LocalFileCache.DeleteFile("d1"));
        Assert.False(LocalFileCache.DeleteFile("never"));
        Assert.True(LocalFileCache.DeleteFile("outside"));
        Assert.Equal("mine", File.ReadAllText(outside));
        Assert.True(LocalFileCache.DeleteAvatar("av1"));
        Assert.True(File.Exists(outside));
        Assert.True(LocalFileCache.DeleteScene("scene1"));
        Assert.False(File.Exists(LocalFileCache.SceneDirectory + "s1"));
        Assert.False(LocalFileCache.DeleteScene("scene1"));

        LocalCacheDB.Add(new WsRemoteScene { id = "scene2", localpath = "x" });
        LocalCacheDB.Add(new LocalAvatar { id = "av2", path = "y" });
        // Clears the file rows and their files only; the scene and avatar rows added just above
        // have to remain.
        LocalFileCache.ClearAllFiles();
        Assert.True(Pump(() => Infos.Count > 0));

        Assert.Empty(LocalCacheDB.GetAllLocalFileData());
        Assert.All(paths, p => Assert.False(File.Exists(p)));
        // ClearCache has ten characters, so the last ten of the text are compared and whatever
        // precedes them is ignored.
        Assert.Equal(("ClearCache", InfoColor.black, 3f), (Infos[0].Text[^10..], Infos[0].Color, Infos[0].Seconds));
        Assert.Single(LocalCacheDB.GetAllLocalScene());
        Assert.Single(LocalCacheDB.GetAllLocalAvatar());
    }

    [Fact]
    public void A_row_whose_file_disappeared_is_a_miss_and_CheckLocalPath_tells_both_cases()
    {
        string url = NewFile(700);
        WebResponse? done = null;
        LocalFileCache.GetLocalPath(url, "f.bin", "gone", r => done = r);
        Assert.True(Pump(() => done is not null));
        var seen = new List<bool>();
        // Answers before it returns: this check has to see the file before the next line deletes
        // it.
        LocalFileCache.CheckLocalPath("gone", seen.Add);
        File.Delete(LocalCacheDB.GetLocalFile("gone")!.Path!);
        LocalFileCache.CheckLocalPath("gone", seen.Add);
        Assert.Equal([true, false], seen);
        Assert.Null(LocalFileCache.GetOneFile("gone"));

        done = null;
        LocalFileCache.GetLocalPath(url, "f.bin", "gone", r => done = r);
        Assert.True(Pump(() => done is not null));
        Assert.False(done!.islocalfile);
        // One hit from the first download and one from this, so the missing file led to a real
        // transfer.
        Assert.Equal(2, Server.HitsOf(PathOf(url)));
        Assert.NotNull(LocalFileCache.GetOneFile("gone"));
    }
}
