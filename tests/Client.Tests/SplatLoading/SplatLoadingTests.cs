/*
 * Runs the managed splat renderers through download, decoding, upload, cancellation and unloading,
 * without drawing. SplatFileServer is shared by the whole class and serves fixed captures over
 * loopback, while other tests pass bytes straight to LoadGsModel. Make builds a renderer whose
 * progress messages go to reports and whose RenderDone answers go to done; Pump then steps frames
 * until a condition holds. Leaks are found by comparing ComputeBuffer.liveBufferCount with a
 * baseline taken before the load.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using NorvexVR.Net;
using NorvexVR.Tests.SplatRendering;
using NorvexVR.Tests.Splats;

namespace NorvexVR.Tests.SplatLoading;

/// <summary>Kestrel on 127.0.0.1 serving a raw capture, a PLY capture and a raw capture held back until released.</summary>
public sealed class SplatFileServer : IAsyncLifetime
{
    WebApplication? app;
    public string BaseUrl { get; private set; } = "";
    /// <summary>
    /// Starts at zero, so the held response stops until a test releases it; one release lets one
    /// response finish.
    /// </summary>
    public SemaphoreSlim Gate { get; } = new(0);

    /// <summary>
    /// A grid of 50 columns and 100 rows at z = 3. The integer division comes before the scaling,
    /// so splat 4999 sits at x = 49 * 0.1 = 4.9 and y = 99 * 0.1 = 9.9.
    /// </summary>
    public static readonly byte[] Raw = SplatTestFiles.Raw(Enumerable.Range(0, 5000).Select(i =>
        SplatRenderingTests.Splat(new Vector3(i % 50 * 0.1f, i / 50 * 0.1f, 3f), 0.05f, 200, 100, 50)));

    public static readonly byte[] Ply = SplatTestFiles.Ply(3, SplatTestFiles.Floats(SplatTestFiles.StandardVertex),
        Enumerable.Range(0, 3).Select(i => SplatShRenderingTests.PlyVertex(new Vector3(i, 0, 4), -2f, 3f, Vector3.zero, Vector3.zero)));

    public async Task InitializeAsync()
    {
        (app, BaseUrl) = await LoopbackKestrel.StartAsync(Map);
    }

    void Map(WebApplication app)
    {
        app.MapGet("/capture.splat", () => Results.Bytes(Raw));
        app.MapGet("/capture.ply", () => Results.Bytes(Ply));
        app.MapGet("/held.splat", async (HttpContext c) =>
        {
            // The full length is announced but only 1000 bytes are flushed, which leaves the
            // client in the middle of the body. If the client drops the connection, the wait is
            // cancelled and the handler returns without writing the rest.
            c.Response.ContentLength = Raw.Length;
            await c.Response.Body.WriteAsync(Raw.AsMemory(0, 1000));
            await c.Response.Body.FlushAsync();
            try { await Gate.WaitAsync(c.RequestAborted); } catch (OperationCanceledException) { return; }
            await c.Response.Body.WriteAsync(Raw.AsMemory(1000));
        });
    }

    public async Task DisposeAsync()
    {
        if (app is not null) await app.DisposeAsync();
    }
}

public class SplatLoadingTests(SplatFileServer server) : CoreStateTest, IClassFixture<SplatFileServer>
{
    readonly List<VRProgressInfo> reports = [];
    readonly List<(string Md5, bool Ok)> done = [];

    /// <summary>
    /// Steps frames until the condition holds or the wall time runs out. The limit is real time,
    /// not a frame count, because downloads and decoding progress outside the frames; the short
    /// sleep gives them room. A timeout returns false instead of throwing, so the caller must
    /// assert the result.
    /// </summary>
    bool Pump(Func<bool> condition, double wallSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// Only prepares the renderer: the listener and RenderDone are attached before any load starts,
    /// so early reports are caught. The caller starts the load with RegisterModel or LoadGsModel;
    /// in the second case the URL is not needed, hence paths such as "/none".
    /// </summary>
    TR Make<TR>(string md5, string path) where TR : GSRenderBase
    {
        MessageDispatcher.AddListener("VRGetCacheToLoadProgress", m => { if (m.Data is VRProgressInfo p) reports.Add(p); }, immediate: true);
        var r = new SceneObject("Splat " + md5).AddComponent<TR>();
        r.fileMd5 = md5;
        r.modelFilePath = server.BaseUrl + path;
        r.RenderDone = (m, ok) => done.Add((m, ok));
        return r;
    }

    [Fact]
    public void A_raw_capture_by_url_downloads_decodes_uploads_and_announces_once()
    {
        int before = ComputeBuffer.liveBufferCount;
        var r = Make<GSRenderer>("md5-raw", "/capture.splat");
        r.RegisterModel();
        Assert.True(Pump(() => done.Count > 0));
        // Ten more frames give a second announcement the chance to appear before the count is
        // checked.
        Host.Step(10);
        Assert.Equal([("md5-raw", true)], done);
        Assert.Equal(5000, r.vertexCount);
        Assert.True(r.HasValidRenderSetup);
        Assert.Equal(before + 2, ComputeBuffer.liveBufferCount);
        // The report before the request, signed with the model's MD5.
        Assert.Contains(reports, p => p.sign == "md5-raw");
        Assert.All(reports, p => Assert.InRange(p.progress, 0f, 0.5f));
        // The uploaded records are the decoded ones.
        var back = new GSRenderer.SplatData[5000];
        r.buffer_SplatDatas!.GetData(back);
        // Comparing the last record also catches an upload that stops short of the end.
        Assert.Equal(r.arrSplatDatas![4999].position, back[4999].position);
        r.Unload();
        Assert.Equal(before, ComputeBuffer.liveBufferCount);
    }

    [Fact]
    public void A_ply_capture_by_url_loads_on_the_sh_renderer()
    {
        var r = Make<GSTRenderer>("md5-ply", "/capture.ply");
        r.RegisterModel();
        Assert.True(Pump(() => done.Count > 0), r.m_ErrorMessage);
        Assert.Equal([("md5-ply", true)], done);
        Assert.Equal(3, r.vertexCount);
        Assert.Equal(new Vector3(2, 0, 4), r.arrSplatDatas![2].position);
        // The SH renderer posts no report before the download when started by RegisterModel.
        Assert.DoesNotContain(reports, p => p.sign == "md5-ply" && p.progress == 0f);
        r.Unload();
    }

    [Fact]
    public void Cancel_during_the_download_leaves_no_gpu_buffers_and_no_announcement()
    {
        int before = ComputeBuffer.liveBufferCount;
        var r = Make<GSRenderer>("md5-held", "/held.splat");
        r.RegisterModel();
        // A few frames let the request get under way before it is cancelled. The gate opens only
        // afterwards, so the rest of the body would arrive at a cancelled model, and the sleep
        // between the steps gives such a late result time to show up.
        Host.Step(5);
        r.Cancel();
        server.Gate.Release();
        Host.Step(30);
        Thread.Sleep(100);
        Host.Step(10);
        Assert.Empty(done);
        Assert.False(r.HasValidRenderSetup);
        Assert.Null(r.buffer_SplatDatas);
        Assert.Equal(before, ComputeBuffer.liveBufferCount);
        Assert.True(r.isCancel);
    }

    [Fact]
    public void Cancel_during_decoding_drops_the_result_and_clears_the_task()
    {
        int before = ComputeBuffer.liveBufferCount;
        // 400,000 splats make decoding slow enough that Cancel, called right after the load
        // starts, comes while it is still running.
        var big = SplatTestFiles.Raw(Enumerable.Range(0, 400_000).Select(i => SplatRenderingTests.Splat(new Vector3(i, 0, 1), 1, 1, 1, 1)));
        var r = Make<GSRenderer>("md5-big", "/none");
        r.LoadGsModel(big);
        r.Cancel();
        // The task reference must be gone as soon as Cancel returns, before any frame runs.
        Assert.Null(r.LoadTask);
        Host.Step(20);
        Thread.Sleep(200);
        Host.Step(20);
        Assert.Empty(done);
        Assert.Null(r.arrSplatDatas);
        Assert.Equal(0, r.vertexCount);
        Assert.Equal(before, ComputeBuffer.liveBufferCount);
    }

    [Fact]
    public void A_model_under_another_md5_is_decoded_anew_and_the_same_md5_reuses_the_arrays()
    {
        var r = Make<GSRenderer>("a", "/none");
        r.LoadGsModel(SplatTestFiles.Raw(Enumerable.Range(0, 4).Select(i => SplatRenderingTests.Splat(Vector3.zero, 1, 1, 1, 1))));
        Assert.True(Pump(() => done.Count == 1));
        var first = r.arrSplatDatas;
        // The empty array could not be decoded into four splats, so an unchanged array reference
        // proves that the MD5 alone decided. The second announcement comes inside the call, as no
        // frame is stepped in between.
        r.LoadGsModel([]);
        Assert.Equal(2, done.Count);
        Assert.Same(first, r.arrSplatDatas);
        // Changing the MD5 is what forces a new decode: the count goes from 4 to 7 and the third
        // announcement carries the new name.
        r.fileMd5 = "b";
        r.LoadGsModel(SplatTestFiles.Raw(Enumerable.Range(0, 7).Select(i => SplatRenderingTests.Splat(Vector3.zero, 1, 1, 1, 1))));
        Assert.True(Pump(() => done.Count == 3));
        Assert.Equal(("b", true), done[2]);
        Assert.Equal(7, r.vertexCount);
        r.Unload();
    }

    [Fact]
    public void Progress_reports_stop_once_the_model_is_up()
    {
        var r = Make<GSRenderer>("small", "/none");
        // Twenty splats end at 19/20 = 0.95: without the stop they would be reported for as long as the component lives.
        r.LoadGsModel(SplatTestFiles.Raw(Enumerable.Range(0, 20).Select(i => SplatRenderingTests.Splat(Vector3.zero, 1, 1, 1, 1))));
        Assert.True(Pump(() => done.Count == 1));
        // Reports made during the load are legitimate; only those posted after this point count
        // against the test.
        reports.Clear();
        Host.Step(50);
        Assert.Empty(reports);
    }

    /// <summary>
    /// Builds a packed capture of n points in one chunk with bounds from 0 to 2. The points differ
    /// only in their first packed coordinate: 0, 1000, 2000 and so on.
    /// </summary>
    static byte[] PackedFile(int n) => SplatTestFiles.Packed(2, (ulong)n, 1,
        [SplatTestFiles.Chunk.Unit with { MinPos = [0, 0, 0], MaxPos = [2, 2, 2] }],
        Enumerable.Range(0, n).Select(i => (object)new SplatTestFiles.MiddlePoint(SplatTestFiles.Pack21((ulong)i * 1000, 0, 0), new ushort[15], 0, 0, 0)));

    [Fact]
    public void A_packed_file_loads_on_the_sh_renderer_and_upper_case_ply_is_not_taken_as_ply()
    {
        var r = Make<GSTRenderer>("packed", "/none");
        r.LoadGsModel(PackedFile(4));
        Assert.True(Pump(() => done.Count == 1));
        Assert.Equal(4, r.vertexCount);
        Assert.True(r.HasValidRenderSetup);
        r.Unload();

        // The signature check is case-sensitive, and a file that fails it ends with neither an
        // error message nor a valid render setup.
        var upper = Make<GSTRenderer>("upper", "/none");
        upper.LoadGsModel("PLY\nformat binary_little_endian 1.0\n"u8.ToArray());
        Host.Step(10);
        Assert.Null(upper.m_ErrorMessage);
        Assert.False(upper.HasValidRenderSetup);
    }

    [Fact]
    public void The_packed_test_load_announces_in_the_call_and_once_more_on_the_next_frame()
    {
        var r = Make<GSTRenderer>("test2", "/none");
        r.splatAsset = PackedFile(3);
        r.TestPlyRead2();
        // No frame has run yet, so this first entry comes from TestPlyRead2 itself. One step adds
        // the second, and three more steps must add none.
        Assert.Equal([("test2", true)], done);
        Assert.Equal(r.arrSplatDatas![0].position, r.testInfo.position);
        Host.Step();
        Assert.Equal(2, done.Count);
        Host.Step(3);
        Assert.Equal(2, done.Count);
        r.Unload();
    }

    [Fact]
    public void A_download_above_the_size_cap_is_refused()
    {
        // The cap is static and would leak into other tests, so the old value is put back in the
        // finally block even when an assertion fails.
        long cap = SplatDownload.MaxBytes;
        SplatDownload.MaxBytes = 1000;
        try
        {
            var r = Make<GSRenderer>("md5-capped", "/capture.splat");
            r.RegisterModel();
            // The condition is never true, so this simply runs frames for 1.5 seconds, time in
            // which an accepted download could finish. The result is ignored on purpose.
            Pump(() => false, 1.5);
            Assert.Empty(done);
            Assert.False(r.HasValidRenderSetup);
        }
        finally { SplatDownload.MaxBytes = cap; }
    }

    /// <summary>
    /// The web request root is held in a static member, so it is destroyed and cleared before the
    /// base class tears down, and the next test does not meet an object from this one.
    /// </summary>
    public override void Dispose()
    {
        if (WebRequest.requestgameobject is { } root) EngineObject.DestroyImmediate(root);
        WebRequest.requestgameobject = null;
        base.Dispose();
    }
}
