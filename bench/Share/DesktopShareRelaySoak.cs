using System.Diagnostics;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using NorvexVR.Platform.Trtc;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Bench.Share;

/// <summary>
/// The desktop share's road: a 1280 x 720 test-pattern picture from A's screen capture through the room
/// server's relay to B's share panel, both cloud objects in this process on the loopback relay. Per picture:
/// the time from A's capture step until B's panel has drawn it, and the bytes B's main thread allocates
/// meanwhile. Anchor, in the same run: the same bytes sent once over a bare loopback websocket to a server
/// that only receives them, one anchor send after each picture, so both meet the same load on a shared machine.
/// Every picture shown must be the one captured in its step, byte for byte.
/// Goals: at most twice the anchor; 0 bytes per picture on B's main thread after warm-up.
/// </summary>
public static class DesktopShareRelaySoak
{
    const int W = 1280, H = 720, WarmUp = 20, Pictures = 100;

    sealed class Panel(ScreenSharePanel panel) : ITRTCVideoRenderCallback
    {
        public int Shown;
        public long At;
        /// <summary>The picture shown last, B's until its next swap.</summary>
        public byte[] Last = [];

        public void onRenderVideoFrame(string userId, TRTCVideoStreamType streamType, TRTCVideoFrame frame)
        {
            panel.Show(frame.data, (int)frame.width, (int)frame.height);
            At = Stopwatch.GetTimestamp();
            Last = frame.data;
            Shown++;
        }
    }

    static void Off(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    public static string Run()
    {
        string data = Directory.CreateTempSubdirectory("nvx-bench-desk-").FullName;
        using var host = new HeadlessHost(0.0001f, EngineOptions.FromCommandLine(["--data-dir", data]));
        var server = new RoomServerHost(new RoomServerOptions());
        Off(() => server.StartAsync());
        var hub = new RtcRelayHub(RtcRelayHub.RelayOf(new Uri($"ws://127.0.0.1:{server.Port}/socket.io/")));
        TrtcService.SetAppKey(1, "bench-key");
        var a = new TRTCCloud(hub);
        var b = new TRTCCloud(hub);
        bool annSeen = false, sharing = false;
        var events = new TRTCEventHandler();
        events.EventOnRemoteUserEnterRoom += id => annSeen |= id == "ann";
        events.EventOnUserSubStreamAvailable += (id, on) => sharing = on;
        b.addCallback(events);
        foreach (var (cloud, user) in new[] { (a, "ann"), (b, "bob") })
            cloud.enterRoom(new TRTCParams { sdkAppId = 1, userId = user, strRoomId = "bench", userSig = TRTCTools.GenUserSig(1, "bench-key", user) }, TRTCAppScene.TRTCAppSceneLIVE);

        var image = new SceneObject("left").AddComponent<RawImage>();
        var panel = image.sceneObject.AddComponent<ScreenSharePanel>();
        panel.rawImage = image;
        var shown = new Panel(panel);
        b.setRemoteVideoRenderCallback("ann", TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32, TRTCVideoBufferType.TRTCVideoBufferType_Buffer, shown);
        var until = Stopwatch.StartNew();
        while (!annSeen && until.Elapsed.TotalSeconds < 20) { host.Step(); Thread.Sleep(1); }
        // one picture per clock second: the bench moves the clock, so each capture step sends exactly one
        a.startScreenCapture(TRTCVideoStreamType.TRTCVideoStreamTypeSub, new TRTCVideoEncParam { videoResolution = TRTCVideoResolution.TRTCVideoResolution_1280_720, videoFps = 1 });
        while (!sharing && until.Elapsed.TotalSeconds < 20) { host.Step(); Thread.Sleep(1); }
        // the capture sends its first picture when it starts: it is shown before the count begins, so each
        // picture counted is the one captured in its own step
        while (shown.Shown == 0 && until.Elapsed.TotalSeconds < 20) { host.Step(); Thread.Sleep(1); }

        // the clock moves one second per picture and not while it travels, so exactly one capture is due per picture
        host.FrameTime = 0f;
        var picture = new byte[W * H * 4];
        TestPatternScreen.Fill(picture, W, H, 0);
        // what each shown picture must be: the capture numbers its pictures from 0, one a step
        var expected = new byte[W * H * 4];
        int wrong = 0;
        using var bareLink = new BareLink(picture.Length);
        var times = new List<double>();
        var bare = new List<double>();
        long bytes = 0, idleBytes = 0, idleSteps = 0;
        for (int i = 0; i < WarmUp + Pictures; i++)
        {
            int before = shown.Shown;
            host.AdvanceClock(1.0);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            // the step that draws the picture counts; the idle steps while it travels are the loop's own
            long used = 0;
            var wait = Stopwatch.StartNew();
            while (shown.Shown == before && wait.Elapsed.TotalSeconds < 10)
            {
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                used = GC.GetAllocatedBytesForCurrentThread() - alloc;
                if (shown.Shown == before) (idleBytes, idleSteps) = (idleBytes + used, idleSteps + 1);
                // between idle steps the loop lets the socket threads have its core, as the anchor's waiting thread does
                Thread.Yield();
            }
            TestPatternScreen.Fill(expected, W, H, shown.Shown - 1);
            if (shown.Shown != before + 1 || !shown.Last.AsSpan(0, expected.Length).SequenceEqual(expected)) wrong++;
            double sent = bareLink.Time(picture);
            if (i < WarmUp) continue;
            times.Add(Ms(t0, shown.At));
            bare.Add(sent);
            bytes += used;
        }
        a.Dispose();
        b.Dispose();
        TrtcService.SetAppKey(1, "");
        Off(() => server.DisposeAsync().AsTask());

        double road = Median(times), anchor = Median(bare);
        double perPicture = (double)bytes / Pictures;
        bool timeMet = road <= 2 * anchor && wrong == 0, bytesMet = bytes == 0;
        Goals.Print("desktop share 1280x720 picture, A's capture to B's panel through the relay", "<= 2x the bare loopback websocket send",
            $"median {road:0.00} ms (p90 {times[(int)(times.Count * 0.9)]:0.00} ms), {wrong} of {WarmUp + Pictures} pictures not the one captured", $"bare send median {anchor:0.00} ms", timeMet);
        double idle = idleSteps == 0 ? 0 : (double)idleBytes / idleSteps;
        Goals.Print("desktop share, bytes allocated on B's main thread by the step that draws a picture, after warm-up", "0 B", $"{perPicture:0.#} B", $"an idle step of the loop {idle:0.#} B", bytesMet);
        return $"desktop share road: median {road:0.00} ms against a bare websocket send of {anchor:0.00} ms ({road / anchor:0.00}x, goal <= 2x: {(timeMet ? "met" : "not met")}), {wrong} pictures not the one captured; B's main thread {perPicture:0.#} B per picture, an idle step {idle:0.#} B (goal 0: {(bytesMet ? "met" : "not met")})";
    }

    // The same bytes, one message at a time, from a client websocket to a loopback server that only receives them.
    sealed class BareLink : IDisposable
    {
        readonly WebApplication app;
        readonly ClientWebSocket client = new();
        readonly SemaphoreSlim received = new(0);
        long receivedAt;

        public BareLink(int pictureBytes)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
            app = builder.Build();
            app.UseWebSockets();
            app.Map("/bare", async (HttpContext context) =>
            {
                using var socket = await context.WebSockets.AcceptWebSocketAsync();
                var buffer = new byte[pictureBytes + 64];
                while (socket.State == WebSocketState.Open)
                {
                    int got = 0;
                    ValueWebSocketReceiveResult r;
                    do
                    {
                        r = await socket.ReceiveAsync(buffer.AsMemory(got), CancellationToken.None);
                        if (r.MessageType == WebSocketMessageType.Close)
                        {
                            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                            return;
                        }
                        got += r.Count;
                    } while (!r.EndOfMessage);
                    Volatile.Write(ref receivedAt, Stopwatch.GetTimestamp());
                    received.Release();
                }
            });
            Off(() => app.StartAsync());
            var port = new Uri(app.Urls.First()).Port;
            Off(() => client.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/bare"), CancellationToken.None));
        }

        /// <summary>Sends the picture once; the time until the server has all of it.</summary>
        public double Time(byte[] picture)
        {
            long t0 = Stopwatch.GetTimestamp();
            Off(async () =>
            {
                await client.SendAsync(picture, WebSocketMessageType.Binary, true, CancellationToken.None);
                await received.WaitAsync();
            });
            return Ms(t0, Volatile.Read(ref receivedAt));
        }

        public void Dispose()
        {
            try { Off(() => client.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None)); }
            catch (WebSocketException) { }
            client.Dispose();
            Off(() => app.StopAsync());
        }
    }
}
