/*
 * Runs WebRequest against a loopback HTTP server and checks query building, text, form, raw, image
 * and file requests, timeouts, cancelling and refused targets. A typical test hands the callbacks
 * of a Calls recorder to a request, drives frames with Pump or the Host step methods, and then
 * reads what was recorded. Payloads have to be captured inside the callback, because the response
 * object is cleared after it has answered. Where leftover files matter after a stopped or failed
 * transfer, SettleTransfers comes before the folder is inspected.
 */
using System.Diagnostics;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Core;

public class WebRequestTests(LoopbackHttpServer server, ITestOutputHelper output) : HttpTest(server)
{
    /// <summary>
    /// Keeps every callback in a list instead of a flag, so a test can tell one answer from two and
    /// can see the order of progress reports.
    /// </summary>
    sealed class Calls
    {
        public readonly List<WebResponse> Done = [];
        /// <summary>
        /// Progress is stored as plain values at the time of the report; keeping the response
        /// itself would show only its latest state.
        /// </summary>
        public readonly List<(float Progress, bool IsDone)> Progress = [];
        /// <summary>
        /// Holds the payload as it was during the callback. Done keeps the same response by
        /// reference, so reading txt, img or localpath through Done later shows the cleared state
        /// instead.
        /// </summary>
        public readonly List<(string? txt, Texture2D? img, string? localpath)> SeenInCallback = [];
        public void OnDone(WebResponse r) { Done.Add(r); SeenInCallback.Add((r.txt, r.img, r.localpath)); }
        public void OnProgress(WebResponse r) => Progress.Add((r.DownloadProgress, r.IsDone));
    }

    [Theory]
    [InlineData("http://h/p", "a=1,b=2", "http://h/p?a=1&b=2")]
    [InlineData("http://h/p?x=0", "a=1,b=2", "http://h/p?x=0&a=1&b=2")]
    [InlineData("http://h/p", "", "http://h/p")]
    [InlineData("http://h/p", null, "http://h/p")]
    [InlineData("http://h/p", "a=<null>", "http://h/p?a=")]
    [InlineData("http://h/p", "q=x y&z=#,k&=v", "http://h/p?q=x%20y%26z%3D%23&k%26=v")]
    public void Query_is_appended_and_escaped(string url, string? pairs, string expected)
    {
        // A null string passes no dictionary at all and an empty string passes an empty one; both
        // must leave the URL without a question mark.
        Dictionary<string, object?>? data = pairs is null ? null : [];
        if (!string.IsNullOrEmpty(pairs))
            foreach (string pair in pairs.Split(','))
            {
                // Only the first equals sign splits the pair, so "q=x y&z=#" becomes key "q" with
                // value "x y&z=#", and "k&=v" becomes key "k&". That lets reserved characters
                // reach BuildQuery on both sides.
                int eq = pair.IndexOf('=');
                string v = pair[(eq + 1)..];
                data![pair[..eq]] = v == "<null>" ? null : v;
            }
        Assert.Equal(expected, WebRequest.BuildQuery(url, data));
    }

    [Fact]
    public void GetTxt_answers_once_with_the_body_then_clears_it_and_names_its_object_without_the_query()
    {
        var calls = new Calls();
        // The URL already has a query, so the pairs must be joined with an ampersand. The int and
        // the double are expected to appear as 1 and 2.5.
        var r = WebRequest.GetTxt(Url("/echo?token=secret"), new() { ["a"] = 1, ["b"] = 2.5 }, calls.OnDone, calls.OnProgress,
            new() { ["X-Test"] = "head" });
        // Name and parent are read before any frame runs, because the request object is destroyed
        // once it has answered, as the last assertion shows.
        string objectName = r.sceneObject.name;
        var parent = r.transform.parent;
        var root = WebRequest.requestgameobject!;

        Assert.True(Pump(() => calls.Done.Count > 0));
        // The extra frames give a wrong second answer time to show up before the count is checked.
        Host.Step(3);

        Assert.Equal(Url("/echo"), objectName);
        Assert.Equal("__WebRequest__", root.name);
        Assert.NotNull(root.GetComponent<DonotDesroyController>()); // kept across loads, and a fixed host object for scripts
        Assert.Same(root.transform, parent);
        var done = Assert.Single(calls.Done);
        Assert.True(done.IsDone);
        Assert.Null(done.Error);
        Assert.Equal(Url("/echo?token=secret&a=1&b=2.5"), done.Url);
        // The echo lists method and path, content type, X-Test header and body, separated by bars.
        // Here the content type and the body are empty.
        Assert.Equal("GET /echo?token=secret&a=1&b=2.5||head|", calls.SeenInCallback[0].txt);
        Assert.Null(done.txt);
        Assert.False(EngineObject.IsAlive(r));
    }

    [Fact]
    public void Post_sends_a_form_and_PostRaw_sends_utf8_bytes_with_the_callers_content_type()
    {
        var form = new WebForm();
        form.AddField("name", "a b");
        form.AddField("n", 3);
        var post = new Calls();
        var raw = new Calls();
        WebRequest.Post(Url("/echo"), form, post.OnDone);
        WebRequest.PostRaw(Url("/echo"), "{\"k\":\"ü\"}", raw.OnDone, null, new() { ["Content-Type"] = "application/json;charset=utf-8" });

        // Both requests are in flight together, so the wait must cover both before either body is
        // read.
        Assert.True(Pump(() => post.Done.Count > 0 && raw.Done.Count > 0));

        // A space in a form field arrives as a plus sign, unlike the %20 that BuildQuery gives.
        Assert.Equal("POST /echo|application/x-www-form-urlencoded||name=a+b&n=3", post.SeenInCallback[0].txt);
        Assert.Equal("POST /echo|application/json;charset=utf-8||{\"k\":\"ü\"}", raw.SeenInCallback[0].txt);
    }

    /// <summary>
    /// A timeout of 0 selects a default by kind: 8 seconds for text, raw and form requests, 10 for
    /// images and 120 for files. The rows with 15 show that a given value replaces the default,
    /// whether it is longer or shorter.
    /// </summary>
    [Theory]
    [InlineData("txt", 0, 8)]
    [InlineData("raw", 0, 8)]
    [InlineData("post", 0, 8)]
    [InlineData("img", 0, 10)]
    [InlineData("file", 0, 120)]
    [InlineData("txt", 15, 15)]
    [InlineData("img", 15, 15)]
    [InlineData("file", 15, 15)]
    public void A_stalled_request_fails_with_Request_timeout_after_its_time_out(string kind, int timeout, int expectedSeconds)
    {
        ListenForBadWifi();
        var calls = new Calls();
        string url = Url("/stall");
        string target = DataPath("stalled.bin");
        _ = kind switch
        {
            "txt" => WebRequest.GetTxt(url, null, calls.OnDone, null, null, timeout),
            "raw" => WebRequest.PostRaw(url, "x", calls.OnDone, null, null, timeout),
            "post" => WebRequest.Post(url, new WebForm(), calls.OnDone, null, null, timeout),
            "img" => WebRequest.GetImg(url, calls.OnDone, null, timeout),
            _ => WebRequest.GetFile(url, target, calls.OnDone, null, true, timeout),
        };

        // The two steps bracket the limit: for 8 seconds nothing may have answered at 7.5, and the
        // single answer must exist by 8.5.
        Host.StepSeconds(expectedSeconds - 0.5);
        Assert.Empty(calls.Done);
        Host.StepSeconds(1.0);

        var done = Assert.Single(calls.Done);
        Assert.True(done.IsDone);
        Assert.Equal("Request timeout", done.Error);
        // Image and file timeouts leave exactly one message; text, raw and form timeouts leave
        // none.
        bool notices = kind is "img" or "file";
        Assert.Equal(notices ? 1 : 0, Messages.Count);
        if (kind == "file")
        {
            // A failed file request reports an empty path, not null, so callbacks can tell it from
            // a cleared response.
            Assert.Equal("", calls.SeenInCallback[0].localpath);
            SettleTransfers();
            Assert.Empty(DownloadFiles());
        }
    }

    [Fact]
    public void GetLocalFile_answers_on_the_next_frame_with_one_progress_report()
    {
        var calls = new Calls();
        string path = DataPath("cached.bin");
        // The test writes no file at this path and still expects success, so the answer does not
        // depend on the file being there.
        WebRequest.GetLocalFile("http://unused/x", path, calls.OnDone, calls.OnProgress, 99);

        // The callback must not run inside the call itself; callers can finish their own setup
        // before the next frame delivers it.
        Assert.Empty(calls.Done);
        Host.Step();

        Assert.Equal([(1f, true)], calls.Progress);
        var done = Assert.Single(calls.Done);
        Assert.True(done.islocalfile);
        Assert.Null(done.Error);
        Assert.Equal(path, calls.SeenInCallback[0].localpath);
        Assert.Null(done.localpath);
    }

    [Fact]
    public void Cancel_deletes_the_partial_file_and_answers_once()
    {
        var calls = new Calls();
        string target = DataPath("dl-cancel.bin");
        var r = WebRequest.GetFile(Url("/bytes?size=2000000&stall=1"), target, calls.OnDone, calls.OnProgress);
        // Waiting for half of the 2,000,000 bytes makes sure there is a partial file for Cancel to
        // delete; cancelling earlier would prove nothing.
        Assert.True(Pump(() => calls.Progress.Any(p => p.Progress >= 0.5f)));
        Assert.NotEmpty(DownloadFiles()); // the partial file is there

        r.Cancel();
        // A repeated Cancel must do nothing, which the single recorded answer below confirms.
        r.Cancel();
        Host.Step(5);
        SettleTransfers();

        var done = Assert.Single(calls.Done);
        Assert.Equal("cancel", done.Error);
        // A cancelled request answers with IsDone false and an empty Url, whereas timeouts and
        // server errors answer with IsDone true. Code that tests IsDone alone treats the two
        // differently.
        Assert.False(done.IsDone);
        Assert.Equal("", done.Url);
        Assert.Empty(DownloadFiles());
        Assert.False(EngineObject.IsAlive(r));
    }

    /// <summary>
    /// The flag cancels both downloads whatever the URL is; without it only the download with the
    /// matching URL stops, and an empty URL matches none.
    /// </summary>
    [Theory]
    [InlineData("", false, "")]
    [InlineData("", true, "AB")]
    [InlineData("A", false, "A")]
    [InlineData("B", false, "B")]
    [InlineData("A", true, "AB")]
    public void CancelAllDownload_cancels_by_url_or_flag_and_only_cancellable_file_downloads(string sender, bool flag, string expected)
    {
        string urlA = Url("/stall?n=a");
        string urlB = Url("/stall?n=b");
        var a = new Calls();
        var b = new Calls();
        var fixedDownload = new Calls();
        var text = new Calls();
        var image = new Calls();
        // The limit of 1000 keeps the stalled requests from timing out during the test, so an
        // answer can only come from the cancel message.
        WebRequest.GetFile(urlA, DataPath("a.bin"), a.OnDone, null, true, 1000);
        WebRequest.GetFile(urlB, DataPath("b.bin"), b.OnDone, null, true, 1000);
        // This download shares its URL with the first one, as do the text and image requests
        // below, so a URL match alone must not be enough to cancel them.
        WebRequest.GetFile(urlA, DataPath("c.bin"), fixedDownload.OnDone, null, cancancel: false, 1000);
        WebRequest.GetTxt(urlA, null, text.OnDone, null, null, 1000);
        WebRequest.GetImg(urlA, image.OnDone, null, 1000);
        Host.Step(2);

        string senderUrl = sender switch { "A" => urlA, "B" => urlB, _ => "" };
        MessageDispatcher.Post(nameof(VrDispMessageType.CancelAllDownload), senderUrl, flag, 0f);
        Host.Step(2);

        // Joins the letters of the downloads that answered: with URL A and the flag set both did,
        // giving "AB".
        string got = string.Concat(new[] { ("A", a), ("B", b) }.Where(x => x.Item2.Done.Count > 0).Select(x => x.Item1));
        Assert.Equal(expected, got);
        Assert.All(new[] { a, b }.Where(c => c.Done.Count > 0), c => Assert.Equal("cancel", Assert.Single(c.Done).Error));
        Assert.Empty(fixedDownload.Done);
        Assert.Empty(text.Done);
        Assert.Empty(image.Done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeleteOldFile_decides_between_downloading_again_and_reporting_the_old_file(bool deleteOld)
    {
        LocalFileCache.DeleteOldFile = deleteOld;
        string target = DataPath("dl-old.bin");
        // The old content is 3 bytes and the served body 5000, so the final length tells which of
        // the two is on disk.
        File.WriteAllText(target, "old");
        var calls = new Calls();
        WebRequest.GetFile(Url("/bytes?size=5000"), target, calls.OnDone, calls.OnProgress);

        Assert.True(Pump(() => calls.Done.Count > 0));

        var done = Assert.Single(calls.Done);
        Assert.Null(done.Error);
        Assert.Equal(target, calls.SeenInCallback[0].localpath);
        Assert.Equal(deleteOld ? 5000 : 3, new FileInfo(target).Length);
        // When the old file is kept, the answer comes without any progress report, yet localpath
        // still names the target as after a download.
        if (!deleteOld) Assert.Empty(calls.Progress);
    }

    [Fact]
    public void GetFile_creates_a_missing_folder_inside_the_data_folder()
    {
        // Neither "sub" nor "dir" is created by the test, so two folder levels have to be made
        // before the bytes can be written.
        string target = Path.Combine(DlDir, "sub", "dir", "file.bin");
        var calls = new Calls();
        WebRequest.GetFile(Url("/bytes?size=1234"), target, calls.OnDone);
        Assert.True(Pump(() => calls.Done.Count > 0));
        Assert.Null(calls.Done[0].Error);
        Assert.Equal(LoopbackHttpServer.Pattern(1234), File.ReadAllBytes(target));
    }

    [Fact]
    public void Progress_follows_the_bytes_received_over_Content_Length()
    {
        var calls = new Calls();
        WebRequest.GetFile(Url("/gated"), DataPath("dl-gated.bin"), calls.OnDone, calls.OnProgress);
        for (int quarter = 1; quarter <= 3; quarter++)
        {
            // One release lets a quarter of the body through. Waiting for that quarter's progress
            // before the next release keeps steps from merging, so 0.25, 0.5 and 0.75 are each
            // seen.
            Server.Gate.Release();
            float expected = quarter / 4f;
            Assert.True(Pump(() => calls.Progress.Count > 0 && calls.Progress[^1].Progress >= expected));
        }
        Server.Gate.Release();
        Assert.True(Pump(() => calls.Done.Count > 0));

        var distinct = calls.Progress.Select(p => p.Progress).Distinct().ToList();
        // Distinct keeps the order of first appearance, so a new value lower than an earlier one
        // would make the list differ from its sorted copy.
        Assert.Equal(distinct.OrderBy(p => p), distinct);
        Assert.Contains(0.25f, distinct);
        Assert.Contains(0.5f, distinct);
        Assert.Contains(0.75f, distinct);
        // Reports made during a download carry IsDone false; the single report of GetLocalFile
        // carries true.
        Assert.All(calls.Progress, p => Assert.False(p.IsDone));
        Assert.Null(calls.Done[0].Error);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("file")]
    public void GetImg_decodes_the_picture_into_a_texture(string source)
    {
        string url = Url("/picture.bmp");
        if (source == "file")
        {
            string local = DataPath("picture.bmp");
            File.WriteAllBytes(local, LoopbackHttpServer.Picture);
            // The scheme is written with a capital F, and the request must still read the picture
            // from disk and decode it as it does over HTTP.
            url = "File://" + local;
        }
        var calls = new Calls();
        WebRequest.GetImg(url, calls.OnDone);

        Assert.True(Pump(() => calls.Done.Count > 0));

        Assert.Null(calls.Done[0].Error);
        var image = Assert.IsType<Texture2D>(calls.SeenInCallback[0].img);
        Assert.Equal((2, 2), (image.width, image.height));
        // Texture rows from the bottom: blue, white; then red, green.
        Assert.Equal(
            [new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255)],
            image.GetPixels32());
        Assert.Null(calls.Done[0].img);
    }

    [Fact]
    public void GetImg_of_bytes_that_are_no_picture_fails()
    {
        var calls = new Calls();
        // These bytes arrive without a transfer error, so the failure has to come from decoding
        // them.
        WebRequest.GetImg(Url("/bytes?size=300"), calls.OnDone);
        Assert.True(Pump(() => calls.Done.Count > 0));
        Assert.NotNull(calls.Done[0].Error);
        Assert.Null(calls.SeenInCallback[0].img);
    }

    [Theory]
    [InlineData("/status/404", "HTTP/1.1 404 Not Found")]
    [InlineData("/status/500", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("/bytes?size=3000000&abort=1", null)]
    public void A_failed_file_download_leaves_nothing_at_the_target(string path, string? error)
    {
        string target = DataPath("dl-failed.bin");
        // An earlier file sits at the target, so the check below covers both the partial download
        // and the old content.
        File.WriteAllText(target, "old");
        var calls = new Calls();
        WebRequest.GetFile(Url(path), target, calls.OnDone);

        Assert.True(Pump(() => calls.Done.Count > 0));
        SettleTransfers();

        var done = Assert.Single(calls.Done);
        Assert.True(done.IsDone);
        Assert.NotNull(done.Error);
        // The aborted body has no fixed error text in its row, so that case only requires that
        // some error is set.
        if (error is not null) Assert.Equal(error, done.Error);
        Assert.Equal("", calls.SeenInCallback[0].localpath);
        Assert.Empty(DownloadFiles());
    }

    [Fact]
    public void A_file_target_outside_the_data_folders_is_refused()
    {
        var calls = new Calls();
        // The folder hangs directly off the root of the drive or file system, not below the data
        // folder.
        string outside = Path.Combine(Path.GetPathRoot(DataDir)!, "nvx-refused", "x.bin");
        WebRequest.GetFile(Url("/bytes?size=10"), outside, calls.OnDone);

        Host.Step(3);

        var done = Assert.Single(calls.Done);
        Assert.Equal(WebRequest.RefusedPathText, done.Error);
        // After three frames there is one answer and no running transfer, so the refusal leaves no
        // download going behind it.
        Assert.Equal(0, HttpTransfer.Running);
        Assert.False(File.Exists(outside));
    }

    [Fact]
    public void A_500_MB_download_streams_to_disk_with_flat_memory()
    {
        const long size = 500L * 1024 * 1024;
        string target = DataPath("dl-big.bin");
        var calls = new Calls();
        long peakHeap = 0;
        GC.Collect();
        // Passing true forces a collection first, so the baseline holds little garbage that would
        // hide later growth.
        long startHeap = GC.GetTotalMemory(true);
        var watch = Stopwatch.StartNew();
        // The heap is sampled on each progress report, while bytes are still arriving; a reading
        // taken after completion would miss the peak.
        WebRequest.GetFile(Url($"/bytes?size={size}"), target, calls.OnDone, r => peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false)), true, 100000);

        Assert.True(Pump(() => calls.Done.Count > 0, wallSeconds: 60));

        Assert.Null(calls.Done[0].Error);
        Assert.Equal(size, new FileInfo(target).Length);
        // With no report the peak would stay 0 and the growth would be negative, so the limit
        // below would pass without measuring anything.
        Assert.True(peakHeap > 0, "no progress report was seen");
        long growth = peakHeap - startHeap;
        output.WriteLine($"500 MB in {watch.Elapsed.TotalSeconds:0.00} s; managed heap peak growth {growth / 1024} KB");
        // Holding the whole body in memory would take about 500 MB, far beyond the 16 MB allowed
        // here.
        Assert.True(growth < 16L * 1024 * 1024, $"managed heap grew by {growth / 1024} KB during the download");
        File.Delete(target);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60));
    }
}
