/*
 * Runs script web requests against loopback servers and checks what their callbacks receive. A
 * request is started on the shared VEVuzezo instance, then Pump runs the host until the callback
 * has fired, so asserts on answers come only after that wait. The first class covers plain GET and
 * POST calls with their failures and time-outs. The second covers downloads and images kept as
 * local files, where callers asking for the same URL share one transfer.
 */
using System.Net.Sockets;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;
using QuenbySDK;
using QuenbySDK.Data;

namespace NorvexVR.Tests.SdkModules;

/// <summary>Scripts' GET, form POST and raw POST go through the client's HTTP wrapper against a loopback server.</summary>
public sealed class WebRequestModuleTests(LoopbackHttpServer server) : HttpTest(server)
{
    static string ClosedPortUrl()
    {
        // Port 0 lets the system pick a free port. It has to be read while the listener runs, and
        // stopping the listener then leaves a port that refuses connections.
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/echo";
    }

    public override void Dispose()
    {
        // The instance is static and outlives the test object, so it is disposed by hand.
        VEVuzezo.Instance.Dispose();
        base.Dispose();
    }

    [Fact]
    public void GetEscapesTheQueryAndSendsTheHeaders()
    {
        string? body = null;
        bool done = false;
        VEVuzezo.Instance.GetWebRequest(Url("/echo"), new() { ["q"] = "a b&c", ["n"] = 3 }, t => { body = t; done = true; }, null,
            new() { ["X-Test"] = "yes" }, 0);

        Assert.True(Pump(() => done));
        // The echo answers with request line, content type, X-Test header and body, split by bars.
        // A GET leaves the second and last fields empty.
        Assert.Equal("GET /echo?q=a%20b%26c&n=3||yes|", body);
    }

    [Fact]
    public void FormAndRawPostsHandTheBodyBack()
    {
        var form = new WebForm();
        form.AddField("name", "Ann Lee");
        var answers = new List<string?>();
        var progress = new List<float>();
        VEVuzezo.Instance.PostWebRequest(Url("/echo"), form, answers.Add, progress.Add, null, 0);
        // Waiting here before the second post fixes which answer lands at index 0.
        Assert.True(Pump(() => answers.Count == 1));
        VEVuzezo.Instance.PostWebRequestRawData(Url("/echo"), "{\"ü\":1}", answers.Add, null, new() { ["Content-Type"] = "application/json" }, 0);
        Assert.True(Pump(() => answers.Count == 2));

        // A form field writes a space as a plus sign, while the GET query above writes it as %20.
        Assert.Equal("POST /echo|application/x-www-form-urlencoded||name=Ann+Lee", answers[0]);
        Assert.Equal("POST /echo|application/json||{\"ü\":1}", answers[1]);
    }

    /// <summary>
    /// On a refused connection GET calls back with null, the form POST stays silent, and the raw
    /// POST logs an error without calling back.
    /// </summary>
    [Fact]
    public void TheThreeFormsFailEachTheirOwnWay()
    {
        string url = ClosedPortUrl();
        var getAnswers = new List<string?>();
        int postCalls = 0, rawCalls = 0;
        using var log = new LogCapture();

        VEVuzezo.Instance.GetWebRequest(url, null, getAnswers.Add, null, null, 0);
        VEVuzezo.Instance.PostWebRequest(url, new WebForm(), _ => postCalls++, null, null, 0);
        VEVuzezo.Instance.PostWebRequestRawData(url, "x", _ => rawCalls++, null, null, 0);
        // The silent requests give no callback to wait for, so their end is seen by the request
        // object having no children left. Without this the zero counts could simply be too early.
        Assert.True(Pump(() => getAnswers.Count == 1 && WebRequest.requestgameobject!.transform.childCount == 0));
        Host.Step(3);

        Assert.Equal([null], getAnswers);
        Assert.Equal((0, 0), (postCalls, rawCalls));
        var error = Assert.Single(log.Texts(LogType.Error), l => l.StartsWith("PostWebRequestRawData Error : "));
        Assert.True(error.Length > "PostWebRequestRawData Error : ".Length);
    }

    [Fact]
    public void ATimeOutOfZeroIsTheTextSettingAndAnyOtherIsItsOwn()
    {
        LocalFileCache.TxtTimeOutSetting = 1;
        var answers = new List<(string Which, string? Text, double At)>();
        double start = Time.realtimeSinceStartupAsDouble;
        // The last argument is the time-out in seconds. Zero takes TxtTimeOutSetting, here 1,
        // while the 3 below is used as given.
        VEVuzezo.Instance.GetWebRequest(Url("/stall"), null, t => answers.Add(("default", t, Time.realtimeSinceStartupAsDouble - start)), null, null, 0);
        VEVuzezo.Instance.GetWebRequest(Url("/stall"), null, t => answers.Add(("three", t, Time.realtimeSinceStartupAsDouble - start)), null, null, 3);

        Assert.True(Pump(() => answers.Count == 2));
        SettleTransfers();

        Assert.Equal(["default", "three"], answers.Select(a => a.Which));
        Assert.All(answers, a => Assert.Null(a.Text));
        // The stalled request must not end before its time-out, and has one second of slack after
        // it.
        Assert.InRange(answers[0].At, 1, 2);
        Assert.InRange(answers[1].At, 3, 4);
    }
}

/// <summary>Cached downloads and images for scripts go through the client's file cache.</summary>
public sealed class CachedDownloadModuleTests(CacheHttpServer server, LoopbackHttpServer pictures) : CacheTest(server), IClassFixture<LoopbackHttpServer>
{
    public override void Dispose()
    {
        base.Dispose();
        VEVuzezo.Instance.Dispose();
    }

    [Fact]
    public void TwoDownloadsOfOneFileMakeOneTransfer()
    {
        // The gate holds the server's answer back, so the second call arrives while the first
        // transfer is still open.
        string url = NewFile(40_000, query: "&gate=1");
        var answers = new List<(string Who, WebResponseData Data)>();
        var progressOfFirst = new List<float>();
        int progressOfSecond = 0;
        var f = VEVuzezo.Instance;

        f.DownloadAndCacheFile(new WsMediaFile { url = url }, d => answers.Add(("first", d)), progressOfFirst.Add, true, false, false, false, 0);
        f.DownloadAndCacheFile(new WsMediaFile { url = url }, d => answers.Add(("second", d)), _ => progressOfSecond++, true, false, false, false, 0);
        Host.Step(3);
        Server.Gate.Release();
        Assert.True(Pump(() => answers.Count == 2));

        Assert.Equal(1, Server.HitsOf(PathOf(url)));
        Assert.Equal(["first", "second"], answers.Select(a => a.Who));
        Assert.All(answers, a => Assert.Null(a.Data.Error));
        Assert.All(answers, a => Assert.True(a.Data.IsDone));
        Assert.Equal(CacheHttpServer.Content(40_000, 1), File.ReadAllBytes(answers[0].Data.localpath!));
        Assert.Equal(answers[0].Data.localpath, answers[1].Data.localpath);
        // Both callers get the same path but separate data objects, so one changing its object
        // does not alter the other's.
        Assert.NotSame(answers[0].Data, answers[1].Data);
        // Progress goes to the caller that started the transfer; the one that joined it gets none.
        Assert.NotEmpty(progressOfFirst);
        Assert.Equal(0, progressOfSecond);
    }

    [Fact]
    public void AFailedDownloadReachesTheCallbackWithItsError()
    {
        WebResponseData? got = null;
        VEVuzezo.Instance.DownloadAndCacheFile(new WsMediaFile { url = NewFile(10_000, query: "&abort=1") }, d => got = d, null, true, false, false, false, 0);

        Assert.True(Pump(() => got is not null));
        // A transfer broken off by the server still calls back, so scripts must check Error and
        // not only wait for an answer.
        Assert.False(string.IsNullOrEmpty(got!.Error));
    }

    [Fact]
    public void AnImageComesFromTheCachedFile()
    {
        string url = pictures.BaseUrl + "/picture.bmp";
        var answers = new List<WebResponseData>();
        VEVuzezo.Instance.LoadImageFile(new WsMediaFile { url = url }, answers.Add, null);
        Assert.True(Pump(() => answers.Count == 1));
        // Starts after the first load has answered, so the file is already there for this one.
        VEVuzezo.Instance.LoadImageFile(new WsMediaFile { url = url }, answers.Add, null);
        Assert.True(Pump(() => answers.Count == 2));

        Assert.All(answers, a => Assert.Null(a.Error));
        Assert.All(answers, a => Assert.Equal((2, 2), (a.img!.width, a.img.height)));
        Assert.True(File.Exists(answers[1].localpath));
    }
}
