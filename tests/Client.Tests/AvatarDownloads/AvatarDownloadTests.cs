/*
 * Runs avatar model downloads end to end against a local HTTP server. A member entering
 * ModelDownload joins the manager's job for its model id; the job looks the id up, fetches the
 * file and gives the members a record, or they fall back to a default or shipped model. Tests set
 * a fault per id on the server, step frames with Pump until a condition holds, then compare
 * request counts, logs and cache rows. The constructor replaces static services and settings, and
 * Dispose puts them back.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarDownloads;

public class AvatarDownloadTests : CacheTest, IClassFixture<AvatarModelServer>
{
    readonly AvatarModelServer models;
    readonly mStaticThings things;
    readonly AvatarDownLoaderMgr mgr;
    /// <summary>
    /// Field initializers run before the base constructor and this constructor's body, so this
    /// keeps the value from before either could change it.
    /// </summary>
    readonly string oldHttp = mStaticThings.serverhttp;

    public AvatarDownloadTests(CacheHttpServer files, AvatarModelServer models) : base(files)
    {
        this.models = models;
        Host.FrameTime = 0.02f;
        // The files served here are not real models: the stand-in loader takes them.
        AvatarServices.Loader = new PlaceholderAvatarModels();
        // The server is shared by all tests of the class, so each starts with a fresh semaphore of
        // zero permits; permits left over from the last Dispose would let gated transfers through.
        models.Gate = new SemaphoreSlim(0);
        things = NewStaticThings();
        things.mAvatarID = "me";
        mStaticThings.serverhttp = "http://";
        things.now_ServerURL = models.HostPort;
        mgr = new SceneObject("AvatarDownLoaderMgr").AddComponent<AvatarDownLoaderMgr>();
        ClientShell.WireDownloads(mgr);
        // The 3 is the retry limit that the lookup counts below rely on. The default ids are
        // unique too, so their counts start at zero in each test.
        mgr.SetDownloadDefaultConfig(false, 3, 25, Uniq("male"), Uniq("female"));
        Host.Step();
    }

    /// <summary>
    /// Server counts, faults and failure marks are kept by id, and several outlive one test, so a
    /// random suffix of eight hex digits keeps tests apart.
    /// </summary>
    static string Uniq(string name) => name + "-" + Guid.NewGuid().ToString("N")[..8];

    CustomAvatarDriver Driver(string aid, int sex = 1, float distance = 5f, bool force = false)
    {
        var driver = MemberDriver(Uniq("member"), aid, sex, distance);
        if (force) driver.SetLocalForceAvatarShow(ForceShowAvatarType.ForceShowModel);
        return driver;
    }

    static void Download(CustomAvatarDriver d) => d.SwitchState(AvatarStateType.ModelDownload, false);

    /// <summary>
    /// Holds for any record, a default model included, so tests that care which model arrived check
    /// the id as well. The state test makes the pump wait until the driver has moved on.
    /// </summary>
    static bool Loaded(CustomAvatarDriver d) => d.avatarData.avatarLocalData is LocalAvatar && d.GetCurrentStateType() != AvatarStateType.ModelDownload;

    [Fact]
    public void Two_members_with_one_model_share_one_lookup_and_one_file_and_a_later_member_reuses_the_reply()
    {
        string aid = Uniq("same");
        var a = Driver(aid);
        var b = Driver(aid, distance: 2f);
        Download(a);
        Download(b);
        // Both requests were made before any frame ran, and the second joined the first one's job,
        // so there is one entry for two members.
        Assert.Single(mgr.curDownloadingStack);
        Assert.True(Pump(() => Loaded(a) && Loaded(b)));

        Assert.Same(a.avatarData.avatarLocalData, b.avatarData.avatarLocalData);
        var record = (LocalAvatar)a.avatarData.avatarLocalData!;
        Assert.Equal(AvatarModelServer.Glb(), File.ReadAllBytes(record.localpath!));
        Assert.Equal(("id-" + aid, 1, 1), (record.id, models.LookupsOf(aid), models.FilesOf(aid + ".glb")));
        Assert.Equal("id-" + aid, a.GetServerAvatarConfig()?.vr_avatars_id);
        Assert.Equal(1f, a.avatarData.downloadProgress);

        // This member arrives after the job has ended, so counts that stay at 1 show that the
        // reply and the file are both reused.
        var c = Driver(aid);
        Download(c);
        Assert.True(Pump(() => Loaded(c)));
        Assert.Equal((1, 1), (models.LookupsOf(aid), models.FilesOf(aid + ".glb")));
        Assert.Empty(mgr.curDownloadingStack);
    }

    /// <summary>
    /// Each of these faults may be tried again, so the lookups reach the limit of 3. A file that
    /// arrives but fails its check is different: it is fetched once.
    /// </summary>
    [Theory]
    [InlineData("500")]
    [InlineData("html")]
    [InlineData("empty")]
    [InlineData("drop")]
    public void A_model_that_fails_three_times_gives_up_and_members_get_the_default_for_their_sex(string fault)
    {
        string aid = Uniq("bad");
        models.Faults[aid] = fault;
        var woman = Driver(aid, sex: 0);
        var man = Driver(aid, sex: 1);
        Download(woman);
        Download(man);
        using var log = new LogCapture();
        // The longer limit leaves room for the waits between attempts.
        Assert.True(Pump(() => Loaded(woman) && Loaded(man), 40));

        Assert.Equal(3, models.LookupsOf(aid));
        Assert.Contains(log.Lines, m => m.Text.Contains("DownLoad Avatar File Retry Times Limit Error aid = " + aid));
        // Giving up also closes the id to later requests.
        Assert.False(mgr.CheckAvatarCanDownLoad(aid));
        Assert.Equal(mgr.femaleDefaultAvatarAid, woman.GetAvatarAid());
        Assert.Equal(mgr.maleDefaultAvatarAid, man.GetAvatarAid());
        Assert.Equal("id-" + mgr.femaleDefaultAvatarAid, ((LocalAvatar)woman.avatarData.avatarLocalData!).id);
    }

    [Fact]
    public void A_default_model_that_gives_up_falls_back_to_the_shipped_model_instead_of_retrying()
    {
        string aid = Uniq("bad");
        models.Faults[aid] = "500";
        // With the defaults failing as well, the members pass through the whole chain: own id,
        // default id, shipped model.
        models.Faults[mgr.maleDefaultAvatarAid!] = "500";
        models.Faults[mgr.femaleDefaultAvatarAid!] = "500";
        var man = Driver(aid, sex: 1);
        var woman = Driver(aid, sex: 0);
        Download(man);
        Download(woman);
        Assert.True(Pump(() => Loaded(man) && Loaded(woman), 40));
        // Twenty frames of 0.02 s give 0.4 s in which a restarted default download would appear in
        // the stack.
        StepFrames(20);
        Assert.Equal(3, models.LookupsOf(mgr.maleDefaultAvatarAid!));
        Assert.Empty(mgr.curDownloadingStack);
        var record = (LocalAvatar)man.avatarData.avatarLocalData!;
        Assert.Equal("embedded-default-male", record.id);
        Assert.Equal("embedded-default-female", ((LocalAvatar)woman.avatarData.avatarLocalData!).id);
        Assert.Null(AvatarDownloadSafety.CheckModelFile(record.localpath!, "1"));
    }

    [Fact]
    public void Without_default_ids_a_model_that_gives_up_gets_the_shipped_model()
    {
        // With no male default there is no second id to try, so after three lookups the member
        // goes straight to the shipped model.
        mgr.SetDownloadDefaultConfig(false, 3, 25, null, "");
        string aid = Uniq("bad");
        models.Faults[aid] = "html";
        var man = Driver(aid, sex: 1);
        Download(man);
        Assert.True(Pump(() => Loaded(man), 40));
        Assert.Equal("embedded-default-male", ((LocalAvatar)man.avatarData.avatarLocalData!).id);
        Assert.Equal(3, models.LookupsOf(aid));
    }

    [Fact]
    public void A_member_without_a_model_id_gets_the_default_of_its_sex_without_a_lookup_of_the_empty_id()
    {
        var woman = Driver("", sex: 0);
        using var log = new LogCapture();
        Download(woman);
        // Checked before any frame runs, so even a job for the empty id that lived only briefly
        // would be caught.
        Assert.False(mgr.curDownloadingStack.ContainsKey(""), "a job was queued for the empty id");
        Assert.True(Pump(() => Loaded(woman)));
        Assert.Equal(mgr.femaleDefaultAvatarAid, woman.GetAvatarAid());
        Assert.Equal(0, models.LookupsOf(""));
        Assert.Equal(1, models.LookupsOf(mgr.femaleDefaultAvatarAid!));
        Assert.DoesNotContain(log.Lines, m => m.Text.StartsWith("AvatarDownLoaderBase aid == null", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, m => m.Text == "DownLoad Avatar File Retry Times Limit Error aid = ");
        Assert.False(mgr.avatarDownloadStateCache.ContainsKey(""));
    }

    [Theory]
    [InlineData("shipped-female", "embedded-default-female")]
    [InlineData("shipped-male", "embedded-default-male")]
    [InlineData("shipped-orange", "embedded-default-orange")]
    public void A_shipped_model_id_is_there_at_once_without_a_lookup(string aid, string record)
    {
        // The sex is 1 in each case, yet shipped-female gives the female record: the id decides,
        // not the sex.
        var member = Driver(aid, sex: 1);
        Download(member);
        Assert.Empty(mgr.curDownloadingStack);
        Assert.True(Pump(() => Loaded(member)));
        Assert.Equal(record, ((LocalAvatar)member.avatarData.avatarLocalData!).id);
        Assert.Equal(aid, member.GetAvatarAid());
        Assert.Equal(0, models.LookupsOf(aid));
        Assert.Null(AvatarDownloadSafety.CheckModelFile(((LocalAvatar)member.avatarData.avatarLocalData!).localpath!, "2"));
    }

    [Fact]
    public void Removing_the_last_waiting_member_cancels_its_transfer_and_the_next_job_starts()
    {
        string slow = Uniq("slow"), next = Uniq("next");
        // The gated transfer occupies the manager, so the second job has to wait. This member is
        // both nearer and earlier, so its job is picked first.
        models.Faults[slow] = "gate";
        var a = Driver(slow, distance: 1f);
        var b = Driver(next, distance: 9f);
        Download(a);
        Download(b);
        Assert.True(Pump(() => models.FilesOf(slow + ".gate") == 1));
        Assert.False(mgr.IsDownLoading(next));

        mgr.StopDownLoadAvatar(slow, a.GetAvatarId());
        // The job leaves the stack within the call because its only member is gone; no frame is
        // needed.
        Assert.False(mgr.curDownloadingStack.ContainsKey(slow));
        Assert.True(Pump(() => Loaded(b)));
        Assert.Equal(AvatarDownLoadState.DownLoadCancel, mgr.avatarDownloadStateCache[slow]);
        // A cancel is recorded but does not count as a failure, so the id can be requested again.
        Assert.True(mgr.CheckAvatarCanDownLoad(slow));
    }

    [Fact]
    public void A_job_replaced_while_its_members_are_gone_cannot_end_its_successor()
    {
        string aid = Uniq("gone");
        models.Faults[aid] = "gate";
        var a = Driver(aid);
        Download(a);
        Assert.True(Pump(() => models.FilesOf(aid + ".gate") == 1));
        var old = mgr.curDownloadingStack[aid];
        // The member is destroyed while its transfer is blocked, so the next request for the id
        // finds a job whose only member no longer exists.
        EngineObject.DestroyImmediate(a.sceneObject);

        var b = Driver(aid);
        Download(b);
        var fresh = mgr.curDownloadingStack[aid];
        Assert.NotSame(old, fresh);
        Assert.True(Pump(() => models.FilesOf(aid + ".gate") == 2));
        // One permit for each of the two gated requests, so a leftover of the old job could also
        // finish. If it removed the entry by id alone, it would end the new job.
        models.Gate.Release(2);
        Assert.True(Pump(() => Loaded(b)));
        Assert.Empty(mgr.curDownloadingStack);
        // The file was requested twice but the id looked up once, so the new job reused the first
        // reply.
        Assert.Equal(1, models.LookupsOf(aid));
    }

    [Fact]
    public void A_member_whose_model_changes_while_queued_leaves_the_old_job()
    {
        string first = Uniq("first"), second = Uniq("second"), busy = Uniq("busy");
        models.Faults[busy] = "gate";
        // Distance 0 makes this job win the pick, and its blocked transfer keeps the other job
        // queued and not yet looked up.
        var holder = Driver(busy, distance: 0f);
        Download(holder);
        Assert.True(Pump(() => models.FilesOf(busy + ".gate") == 1));
        var d = Driver(first);
        Download(d);
        d.SetAvatarAid(second, false, true);
        // Starting again under the new id moves the member: the old job, now empty, is dropped
        // without having made a request.
        mgr.StartDownLoadAvatar(d);
        Assert.False(mgr.curDownloadingStack.ContainsKey(first));
        Assert.Contains(d, mgr.curDownloadingStack[second].downloadDriver);
        models.Gate.Release();
        Assert.True(Pump(() => Loaded(d)));
        Assert.Equal(0, models.LookupsOf(first));
    }

    // Jobs as (distance, force-shown); the expected pick is an index.
    [Theory]
    [InlineData("9F,1,2", 0)]
    [InlineData("9,1,2", 1)]
    [InlineData("3,3,3", 0)]
    [InlineData("5,2F,1F", 2)]
    public void The_pick_prefers_force_shown_members_then_the_nearest_then_the_earlier_job(string jobs, int expected)
    {
        // A trailing F is cut off before parsing and sets the force flag. In "5,2F,1F" the two
        // forced jobs beat 5, and 1 beats 2, giving index 2; in "9F,1,2" the forced job wins
        // although it is farthest.
        var list = jobs.Split(',').Select(j => (AvatarDownLoaderBase)new AvatarDownLoaderById(
            Driver(Uniq("p"), distance: float.Parse(j.TrimEnd('F')), force: j.EndsWith('F')))).ToList();
        Assert.Same(list[expected], AvatarDownLoaderMgr.PickDownloader(list));
    }

    /// <summary>
    /// "t_3_1" splits at the underscores into kind, version and head kind, and the parameter name
    /// matches in either case. "27" has no underscore, so all three parts stay empty. The base URL
    /// loses its question mark even when nothing follows it.
    /// </summary>
    [Theory]
    [InlineData("https://h.example/m.glb?info=2_7", "https://h.example/m.glb", "2", "7", "")]
    [InlineData("https://h.example/m.glb?INFO=t_3_1&x=y", "https://h.example/m.glb", "t", "3", "1")]
    [InlineData("https://h.example/m.glb?info=27", "https://h.example/m.glb", "", "", "")]
    [InlineData("https://h.example/m.glb?", "https://h.example/m.glb", "", "", "")]
    [InlineData("", "", "", "", "")]
    public void The_info_parameter_gives_kind_version_and_head_kind(string url, string baseUrl, string kind, string version, string head)
    {
        string b = AvatarDownLoaderByUrl.ParseUrl(url, out var nvc);
        Assert.Equal((baseUrl, kind, version, head), (b, AvatarDownLoaderByUrl.ParseInfo(nvc["info"]).Kind,
            AvatarDownLoaderByUrl.ParseInfo(nvc["info"]).Version, AvatarDownLoaderByUrl.ParseInfo(nvc["info"]).Head));
    }

    /// <summary>
    /// "27" fails because it cannot be split, while "9_7" splits well but names a kind that is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("2_7", true)]
    [InlineData("27", false)]
    [InlineData("9_7", false)]
    public void A_url_model_downloads_into_the_avatar_folder_under_its_id_and_a_bad_info_fails(string info, bool ok)
    {
        string baseUrl = models.BaseUrl + "/model/" + Uniq("u") + ".glb";
        var d = Driver(baseUrl + "?info=" + info);
        Download(d);
        // After a failure GetAvatarAid can change to a default's id, so the state is looked up
        // under the original id.
        Assert.True(Pump(() => Loaded(d) || (mgr.avatarDownloadStateCache.TryGetValue(d.GetAvatarAidOriginal(), out var s) && s == AvatarDownLoadState.DownLoadFail)));
        if (!ok) return;
        var record = (LocalAvatar)d.avatarData.avatarLocalData!;
        // The id is the hash of the base URL followed directly by the version, here 7, so a new
        // version gets a new file while the kind plays no part.
        string id = VRUtils.GetMD5(baseUrl + "7");
        Assert.Equal((id, "2", "7"), (record.id, record.glbkind, record.version));
        Assert.Equal(LocalFileCache.AvatarDirectory + id, record.localpath);
    }

    [Theory]
    [InlineData("https://127.0.0.1/m.glb", null)]
    [InlineData("http://127.0.0.1:5000/m.glb", null)]
    [InlineData("http://models.example/m.glb", "plain http")]
    [InlineData("https://evil.example/m.glb", "not allowed")]
    [InlineData("file:///etc/passwd", "not accepted")]
    [InlineData("https://main.example/m.glb", null)]
    [InlineData("http://main.example/m.glb", "plain http")]
    public void Url_models_come_only_over_https_from_allowed_hosts_or_loopback(string url, string? refusal)
    {
        // Only the host of this value counts: main.example is allowed although a path follows it.
        // Being the main server does not excuse plain http; only loopback may use it.
        things.now_ServerURL = "main.example/path";
        string? why = AvatarDownloadSafety.CheckModelUrl(url);
        if (refusal is null) Assert.Null(why);
        else Assert.Contains(refusal, why);
    }

    [Fact]
    public void The_logged_url_masks_keys_and_tokens_and_the_id_is_escaped_in_the_query()
    {
        // Only the values of token and apikey are masked; the avatar id and x stay readable in the
        // log.
        Assert.Equal("http://s/api?avatarid=a&token=***&apikey=***&x=1",
            AvatarDownloadSafety.MaskUrl("http://s/api?avatarid=a&token=secret1&apikey=secret2&x=1"));

        // Sent unescaped, the & would end the value after "a" and the server would not count a
        // lookup under the full id.
        string aid = "a&b=c d" + Guid.NewGuid().ToString("N")[..6];
        var d = Driver(aid);
        Download(d);
        Assert.True(Pump(() => Loaded(d)));
        Assert.Equal(1, models.LookupsOf(aid));
    }

    [Fact]
    public void An_oversized_model_file_is_refused()
    {
        string path = Path.Combine(DataDir, "big.glb");
        File.WriteAllBytes(path, AvatarModelServer.Glb(2000));
        // Passing under the normal cap first proves that the later refusal comes from the lowered
        // cap and not from the content.
        Assert.Null(AvatarDownloadSafety.CheckModelFile(path, "1"));
        long cap = AvatarDownloadSafety.MaxModelBytes;
        // The cap is static, so it is put back in a finally block even when the assertion throws.
        AvatarDownloadSafety.MaxModelBytes = 1000;
        try { Assert.Contains("larger", AvatarDownloadSafety.CheckModelFile(path, "1")); }
        finally { AvatarDownloadSafety.MaxModelBytes = cap; }
        File.WriteAllText(path, "<html>");
        Assert.NotNull(AvatarDownloadSafety.CheckModelFile(path, "2"));
    }

    [Fact]
    public void A_model_file_that_fails_its_check_is_deleted_fetched_once_and_never_again_for_later_members()
    {
        string aid = Uniq("bad");
        // Here the transfer succeeds and only the content is wrong, which marks the id bad at once
        // instead of using up the retries.
        models.Faults[aid] = "badfile";
        var woman = Driver(aid, sex: 0);
        Download(woman);
        Assert.True(Pump(() => Loaded(woman), 40));
        Assert.Equal(mgr.femaleDefaultAvatarAid, woman.GetAvatarAid());

        var late = Driver(aid, sex: 1);
        Download(late);
        Assert.True(Pump(() => Loaded(late), 40));
        Assert.Equal(mgr.maleDefaultAvatarAid, late.GetAvatarAid());
        // Still one lookup and one file after the second member, who went to the default without a
        // request.
        Assert.Equal((1, 1), (models.LookupsOf(aid), models.FilesOf(aid + ".bad")));
        Assert.True(AvatarModelFailures.IsBad(aid));
        // Reads back the cache files, leaving out the shipped models, to show that the rejected
        // content is no longer on disk.
        Assert.DoesNotContain(AllFiles(), f => f.StartsWith("AvatarCache") && !f.Contains("embedded") && File.ReadAllText(Path.Combine(DataDir, f)).StartsWith("<html>"));
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("declared")]
    public void A_model_over_the_cap_stops_within_one_read_past_it_and_its_id_is_not_fetched_again(string fault)
    {
        // 1,048,576 bytes; Dispose restores the usual cap.
        AvatarDownloadSafety.MaxModelBytes = 1 << 20;
        string aid = Uniq("big");
        models.Faults[aid] = fault;
        using var log = new LogCapture();
        var d = Driver(aid);
        Download(d);
        Assert.True(Pump(() => Loaded(d), 40));

        string refusal = Assert.Single(log.Texts(LogType.Error), t => t.StartsWith("Avatar model refused aid = " + aid));
        // Takes the byte count out of the log line: the text after " after " up to the next space.
        long received = long.Parse(refusal.Split(" after ")[1].Split(' ')[0]);
        if (fault == "declared")
        {
            // The declared size is enough to refuse the model, so no byte of the body is taken.
            Assert.Equal(0, received);
            Assert.Contains("declared as " + AvatarModelServer.HugeBytes + " bytes", refusal);
        }
        else
        {
            // Without a declared size the cap must be passed to be noticed, so at least one byte
            // over is received, and at most one full read buffer over.
            Assert.InRange(received, AvatarDownloadSafety.MaxModelBytes + 1, AvatarDownloadSafety.MaxModelBytes + NorvexVR.Net.HttpTransfer.FileBufferSize);
        }
        Assert.Equal(1, models.FilesOf(aid + "." + fault));
        Assert.Equal(mgr.maleDefaultAvatarAid, d.GetAvatarAid());
        Assert.DoesNotContain(AllFiles(), f => f.EndsWith(".part"));

        var again = Driver(aid);
        Download(again);
        Assert.True(Pump(() => Loaded(again), 40));
        Assert.Equal((1, 1), (models.LookupsOf(aid), models.FilesOf(aid + "." + fault)));
    }

    [Fact]
    public void A_broken_model_is_fetched_at_most_the_retry_count_however_often_members_come_back()
    {
        AvatarServices.Loader = new AvatarModelLoaderMgr();
        string aid = Uniq("broken");
        models.Faults[aid] = "broken";
        for (int round = 0; round < 6; round++)
        {
            var d = Driver(aid);
            Download(d);
            // A round ends when the member has moved to another id or is left without a body. It
            // is then destroyed, so the next round begins with a new member.
            Assert.True(Pump(() => d.GetAvatarAid() != aid || d.GetCurrentStateType() is AvatarStateType.WithoutBody, 40), "round " + round);
            EngineObject.DestroyImmediate(d.sceneObject);
        }
        // The limit holds across all six rounds, so failures are counted by model and not by
        // member.
        Assert.InRange(models.FilesOf(aid + ".broken"), 1, mgr.downLoadRetryCount);
        Assert.True(AvatarModelFailures.IsBad(aid));
    }

    [Fact]
    public void Retries_wait_a_growing_delay()
    {
        mgr.SetDownloadDefaultConfig(false, 4, 25, Uniq("male"), Uniq("female"));
        string aid = Uniq("busy");
        models.Faults[aid] = "500";
        var d = Driver(aid);
        Download(d);
        // A count of 2 alone could mean that the second attempt is still running; the job must
        // also have stopped before the delay is timed.
        Assert.True(Pump(() => models.LookupsOf(aid) == 2 && !mgr.IsDownLoading(aid)));
        float failed = Time.time;
        while (Time.time < failed + 0.2f) Host.Step();
        // 0.2 s is still inside the 0.25 s wait that follows two failures, so no third lookup may
        // have come.
        Assert.Equal(2, models.LookupsOf(aid));
        Assert.True(Pump(() => models.LookupsOf(aid) == 3 && !mgr.IsDownLoading(aid)));
        float third = Time.time;
        Assert.True(third - failed >= 0.25f);
        while (Time.time < third + 0.45f) Host.Step();
        // After three failures the wait is 0.5 s, so at 0.45 s the fourth lookup must still be
        // missing.
        Assert.Equal(3, models.LookupsOf(aid));
        Assert.True(Pump(() => models.LookupsOf(aid) == 4));
        // The argument is the number of failures: no wait for 0 or 1, 0.25 s for 2, then doubling.
        // Twelve would give 0.25 × 2^10 = 256 s, which is cut to 30.
        Assert.Equal([0f, 0f, 0.25f, 0.5f, 30f], new[] { 0, 1, 2, 3, 12 }.Select(AvatarModelFailures.RetryDelay));
    }

    [Fact]
    public void A_bad_model_stays_bad_across_runs_for_a_back_off_that_doubles()
    {
        DateTime now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Func<DateTime> clock = AvatarModelFailures.UtcNow;
        // Time stands still unless the test moves it. The clock is static, so the finally block
        // has to restore it.
        AvatarModelFailures.UtcNow = () => now;
        try
        {
            AvatarModelFailures.MarkBad("m1", "not a model");
            AvatarModelFailures.MarkBadForRun("m2");
            // ResetRun plays the part of a restart: a mark made for the run is lost, while one
            // made with MarkBad is kept.
            AvatarModelFailures.ResetRun();
            Assert.True(AvatarModelFailures.IsBad("m1"));
            Assert.False(AvatarModelFailures.IsBad("m2"));
            now = now.AddHours(1.5);
            Assert.False(AvatarModelFailures.IsBad("m1"));
            // The second mark must outlast the 1.5 hours that ended the first and be over after
            // 2.5, which fits a back-off going from one hour to two.
            AvatarModelFailures.MarkBad("m1", "not a model");
            AvatarModelFailures.ResetRun();
            now = now.AddHours(1.5);
            Assert.True(AvatarModelFailures.IsBad("m1"));
            now = now.AddHours(1);
            Assert.False(AvatarModelFailures.IsBad("m1"));
        }
        finally
        {
            AvatarModelFailures.UtcNow = clock;
        }
    }

    [Fact]
    public void A_cache_row_pointing_outside_the_avatar_folder_is_dropped_and_its_file_survives()
    {
        string aid = Uniq("outside");
        string outside = Path.Combine(DataDir, "keep-me.txt");
        File.WriteAllText(outside, "not a model, not the cache's");
        // The row carries the id that the server's reply will give, so the download comes upon it
        // as a possible cached copy.
        LocalCacheDB.Add(new LocalAvatar { id = "id-" + aid, version = "1", path = outside });
        using var log = new LogCapture();

        var d = Driver(aid);
        Download(d);
        Assert.True(Pump(() => Loaded(d)));

        Assert.Equal("not a model, not the cache's", File.ReadAllText(outside));
        var record = (LocalAvatar)d.avatarData.avatarLocalData!;
        Assert.StartsWith(LocalFileCache.AvatarDirectory, record.localpath);
        Assert.Equal(1, models.FilesOf(aid + ".glb"));
        // The bad row is replaced: the same id now points to the newly fetched file inside the
        // avatar folder.
        Assert.Equal(record.localpath, LocalCacheDB.GetLocalAvatar("id-" + aid)?.path);
        Assert.Contains(log.Lines, l => l.Text.Contains("row points outside AvatarCache and is dropped") && l.Text.Contains("keep-me.txt"));
    }

    [Fact]
    public void Deleting_and_listing_drop_outside_rows_and_never_touch_their_files()
    {
        string outside = Path.Combine(DataDir, "elsewhere.glb");
        File.WriteAllBytes(outside, AvatarModelServer.Glb());
        // One row in each of three tables, all pointing to the same outside file, so a delete
        // through any of them would be noticed.
        LocalCacheDB.Add(new LocalAvatar { id = "o1", version = "1", path = outside });
        LocalCacheDB.Add(new LocalFile { Sign = "s1", Path = outside, Name = "n" });
        LocalCacheDB.Add(new WsRemoteScene { id = "sc1", localpath = outside, version = "1" });

        // Deleting reports success because the row goes, even though the file is left alone.
        Assert.True(LocalFileCache.DeleteAvatar("o1"));
        Assert.True(LocalFileCache.DeleteScene("sc1"));
        // Listing also cleans up: the row for s1 is gone from the database afterwards, as checked
        // below.
        Assert.Empty(LocalFileCache.GetAllFiles());
        Assert.Null(LocalFileCache.GetOneFile("s1"));
        Assert.True(File.Exists(outside));
        Assert.Null(LocalCacheDB.GetLocalAvatar("o1"));
        Assert.Null(LocalCacheDB.GetLocalFile("s1"));
        Assert.Null(LocalCacheDB.GetRemoteScene("sc1"));
    }

    void StepFrames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    public override void Dispose()
    {
        // Lets transfers still blocked at the gate finish, so no server request stays waiting
        // after the test.
        models.Gate.Release(8);
        EngineObject.DestroyImmediate(mgr.sceneObject);
        mStaticThings.serverhttp = oldHttp;
        // 64 MiB. The cap is static, and the oversize test lowers it without restoring it itself.
        AvatarDownloadSafety.MaxModelBytes = 64L * 1024 * 1024;
        // Clears the loader that the constructor or a test put in, so later tests don't inherit
        // it.
        AvatarServices.Reset();
        base.Dispose();
    }
}
