/*
 * Measures two ways a stick message can reach the client, first for backlog under a live stream
 * and then for cost per message. Run takes the channels one after the other. Each installs a null
 * log, builds a headless client through Start, feeds it from the thread made by Stream while Soak
 * steps the host and samples the queue, then times one message with Micros against a bare parse.
 * The channels replace process-wide state (the log handler, the command line, the agent), so they
 * must not overlap, and each puts its own changes back in a finally block.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Reflection;
using System.Text;
using Cloud_Render;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using WuyingRxSDK;
using Debug = NorvexVR.Engine.Debug;

namespace NorvexVR.Bench.CloudRender;

/// <summary>
/// The viewer's stick over the loopback websocket channel and over the runtime agent's channel: the agent sends
/// movement messages at 60 Hz for 10 s to a host stepping in real time (50 Hz fixed step; the agent's channel
/// takes one event per 60 Hz frame); the waiting messages are counted after every step (goal: never more than 2).
/// Then one joystick message's cost from the frame to the stick (decode, log line, queue, hand-over, parse,
/// drive) against a bare JSON parse of the same text, in the same run (goal: at most 3 times).
/// </summary>
public static class CloudChannelSoak
{
    public sealed record Result(string Channel, int Sent, int MaxWaiting, double PipelineMicros, double BareParseMicros)
    {
        /// <summary>
        /// The cost goal is tested by multiplying the anchor rather than dividing by it: 6 us
        /// against a 2.5 us parse prints ratio 2.40 and is met, since 6 &lt;= 7.5.
        /// </summary>
        public override string ToString() => string.Join(Environment.NewLine,
            $"{Channel}: 60 Hz stick stream over 10 s: {Sent} sent, at most {MaxWaiting} waiting (goal <= 2: {(MaxWaiting <= 2 ? "met" : "not met")})",
            $"{Channel}: one joystick message, frame to stick: {PipelineMicros:0.00} us; bare JSON parse of it (anchor): {BareParseMicros:0.00} us; ratio {PipelineMicros / BareParseMicros:0.00} (goal <= 3: {(PipelineMicros <= 3 * BareParseMicros ? "met" : "not met")})");
    }

    /// <summary>
    /// Formats and redacts each log line and then drops the result, so the timings keep the
    /// processor cost of logging without any console or file output.
    /// </summary>
    sealed class RedactingNullLog : ILogHandler
    {
        public void LogFormat(LogType logType, object? context, string format, params object?[] args) =>
            _ = LogRedaction.Apply(args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args));

        public void LogException(Exception exception, object? context) => _ = LogRedaction.Apply(exception.Message);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point, without which the text would not be
    /// valid JSON on some systems. Message(0.5f) gives {"messageId":15,"x":0.5,"y":0.25}.
    /// </summary>
    static string Message(float x) => "{\"messageId\":15,\"x\":" + x.ToString("0.###", CultureInfo.InvariantCulture) + ",\"y\":0.25}";

    public static string Run(double seconds = 10) => Websocket(seconds) + Environment.NewLine + Agent(seconds);

    /// <summary>
    /// Builds the smallest client scene that can take stick messages, in a fresh data folder that
    /// the caller must delete. The platform is set before the manager is added, because Agent reads
    /// the manager's channel straight after this returns, with no step in between.
    /// </summary>
    static (HeadlessHost Host, CloudRenderManager Manager, string Data) Start(CloudRenderPlatform platform)
    {
        string data = Directory.CreateTempSubdirectory("nvx-bench-channel-").FullName;
        var host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", data]));
        new SceneObject("mStaticThings").AddComponent<mStaticThings>().isCloudRender = true;
        var publish = new SceneObject("Publish").AddComponent<VRPublishSettingController>();
        publish.publishNetworkState = NetworkState.Cloud_Render;
        publish.cloudRender_Platform = platform;
        var manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
        manager.movejoystick = new SceneObject("Stick").AddComponent<TouchJoystick>();
        return (host, manager, data);
    }

    /// <summary>
    /// Binds a non-public instance method taking one string to a delegate, so the timed loop pays
    /// for a plain delegate call and not for a reflection invoke. A renamed method fails here,
    /// before any timing.
    /// </summary>
    static Action<string> Private(object target, string name) =>
        (Action<string>)target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, [typeof(string)])!.CreateDelegate(typeof(Action<string>), target);

    /// <summary>
    /// Mean microseconds per call. The first 20,000 calls go untimed so that start-up and JIT work
    /// weigh less; 200,000 timed calls lasting 400 ms then give 400 * 1000 / 200,000 = 2 us.
    /// </summary>
    static double Micros(Action once)
    {
        const int n = 200_000;
        for (int i = 0; i < 20_000; i++) once();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) once();
        return watch.Elapsed.TotalMilliseconds * 1000 / n;
    }

    /// <summary>
    /// Steps the host at the given real-time rate and returns the largest queue length seen just
    /// after a step, which is what one step's hand-over left behind.
    /// </summary>
    static int Soak(HeadlessHost host, double seconds, double hz, Func<int> waiting)
    {
        int max = 0;
        var clock = Stopwatch.StartNew();
        long step = (long)(Stopwatch.Frequency / hz), due = Stopwatch.GetTimestamp();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            max = Math.Max(max, waiting());
            // The due time advances by a fixed step and not from the current time, so after a slow
            // step the next ones run at once until the schedule is caught up.
            due += step;
            while (Stopwatch.GetTimestamp() < due) Thread.Sleep(0);
        }
        return max;
    }

    /// <summary>
    /// Sends 60 messages a second from a background thread until told to stop, reporting the
    /// running count after each send. The stick follows a sine of 0.05 radians a message, so a full
    /// swing takes about 126 messages, or 2.1 s.
    /// </summary>
    static Thread Stream(Action<string> send, Func<bool> stop, Action<int> count)
    {
        var t = new Thread(() =>
        {
            int sent = 0;
            long period = Stopwatch.Frequency / 60, next = Stopwatch.GetTimestamp();
            while (!stop())
            {
                send(Message(MathF.Sin(sent * 0.05f)));
                count(++sent);
                next += period;
                while (Stopwatch.GetTimestamp() < next) Thread.Sleep(0);
            }
        })
        { IsBackground = true, Name = "bench agent" };
        t.Start();
        return t;
    }

    static Result Websocket(double seconds)
    {
        ILogHandler before = Debug.logHandler;
        Debug.logHandler = new RedactingNullLog();
        bool stop = false;
        int sent = 0;
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, which is read back once the server has started.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        WebApplication app = builder.Build();
        app.UseWebSockets();
        app.Run(async context =>
        {
            using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
            var gate = new object();
            Thread t = Stream(text =>
            {
                // Blocking until the send completes keeps the messages in order, as a websocket
                // allows only one send at a time.
                lock (gate) socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Binary, true, default).GetAwaiter().GetResult();
            }, () => Volatile.Read(ref stop), n => sent = n);
            var buffer = new byte[4096];
            try
            {
                // Reads and discards what the client sends, so that its close is noticed; a broken
                // connection ends the loop by exception instead. Either way the stream thread is
                // joined before the socket is disposed.
                while ((await socket.ReceiveAsync(buffer, default)).MessageType != WebSocketMessageType.Close) { }
            }
            catch (Exception) { }
            Volatile.Write(ref stop, true);
            t.Join();
        });
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        int port = new Uri(app.Urls.First()).Port;
        // Hands the chosen port to the client as its only command-line argument, so it has to be
        // in place before Start creates the manager.
        CloudRenderBase.CommandLine = () => [port.ToString(CultureInfo.InvariantCulture)];
        var (host, manager, data) = Start(CloudRenderPlatform.threeDCat);
        try
        {
            var link = new Stopwatch();
            link.Start();
            // The host keeps stepping while the connection comes up, for at most 10 s, so
            // connection time stays out of the soak.
            while (!WebSocketClient.Instance.IsConnected && link.Elapsed.TotalSeconds < 10) { host.Step(); Thread.Sleep(5); }
            int max = Soak(host, seconds, 50, () => manager.CR_MsgQueue.Count);
            Volatile.Write(ref stop, true);

            string text = Message(0.5f);
            byte[] frame = Encoding.UTF8.GetBytes(text);
            Action<string> handle = Private(manager, "HandleMessage");
            // Each pass queues one message and takes one out, so the queue does not grow over the
            // run. The display string is built and discarded to count the log line's cost.
            double pipeline = Micros(() =>
            {
                string received = Encoding.UTF8.GetString(frame);
                _ = "收到" + CloudRenderManager.ForDisplay(received);
                manager.HandleCloudRenderMsg(received);
                manager.CR_MsgQueue.HandleOne(handle);
            });
            double bare = Micros(() => _ = JObject.Parse(text));
            return new Result("loopback websocket", sent, max, pipeline, bare);
        }
        finally
        {
            // The manager goes first, while its host and the server still exist; the server then
            // gets 3 s to stop.
            EngineObject.DestroyImmediate(manager.sceneObject);
            host.Dispose();
            Task.Run(async () => { await app.StopAsync(new CancellationTokenSource(3000).Token); await app.DisposeAsync(); }).GetAwaiter().GetResult();
            Debug.logHandler = before;
            CloudRenderBase.CommandLine = Application.GetCommandLineArgs;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static Result Agent(double seconds)
    {
        ILogHandler before = Debug.logHandler;
        Debug.logHandler = new RedactingNullLog();
        RXAgent.Reset();
        var (host, manager, data) = Start(CloudRenderPlatform.ALi);
        try
        {
            var ali = (CR_ALi)manager.cloudRender!;
            ALiNativeApi api = ali.DataChannel!;
            host.Step();
            bool stop = false;
            int sent = 0;
            // The events are raised on the stream's thread, while the host's steps empty the queue
            // on this one.
            Thread t = Stream(text => RXAgent.RaiseHere(EventType.CUSTOMIZE_MESSAGE, CR_ALi.Encode(text)), () => Volatile.Read(ref stop), n => sent = n);
            int max = Soak(host, seconds, 60, () => api.TaskQueue.Count);
            Volatile.Write(ref stop, true);
            // After the join no further event can arrive, so the sent count is final and the
            // timing below has the queue to itself.
            t.Join();

            string text = Message(0.5f);
            var context = new EventContext { type = EventType.CUSTOMIZE_MESSAGE, data = CR_ALi.Encode(text) };
            var raise = (Action<string>)typeof(ALiNativeApi).GetMethod("RaiseText", BindingFlags.Static | BindingFlags.NonPublic)!.CreateDelegate(typeof(Action<string>));
            double pipeline = Micros(() =>
            {
                api.OnConnectedToCR(context);
                // Takes the queue's lock for the hand-over, so its uncontended cost is part of the
                // measured path.
                lock (api._queueLock) api.TaskQueue.HandleOne(raise);
            });
            double bare = Micros(() => _ = JObject.Parse(text));
            return new Result("runtime agent", sent, max, pipeline, bare);
        }
        finally
        {
            EngineObject.DestroyImmediate(manager.sceneObject);
            host.Dispose();
            RXAgent.Reset();
            Debug.logHandler = before;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
