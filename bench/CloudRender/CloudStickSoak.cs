using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Cloud_Render;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using Debug = NorvexVR.Engine.Debug;

namespace NorvexVR.Bench.CloudRender;

/// <summary>
/// The viewer's stick over the UDP channel: a loopback peer sends movement messages at 60 Hz for 10 s to a host
/// stepping its 50 Hz fixed step in real time; the waiting messages are counted after every step (goal: never more
/// than 2). Then the cost of one joystick message from datagram bytes to the stick (decode, queue, hand-over,
/// parse, record, drive, the log line's redaction) against a bare JSON parse of the same text, in the same run
/// (goal: at most 3 times).
/// </summary>
public static class CloudStickSoak
{
    public sealed record Result(int Sent, int Handed, int MaxWaiting, double PipelineMicros, double BareParseMicros, long Dropped)
    {
        public override string ToString() => string.Join(Environment.NewLine,
            $"60 Hz stick stream over 10 s: {Sent} sent, {Handed} handed over, at most {MaxWaiting} waiting (goal <= 2: {(MaxWaiting <= 2 ? "met" : "not met")}), {Dropped} dropped",
            $"one joystick message, datagram to stick: {PipelineMicros:0.00} us; bare JSON parse of it (anchor): {BareParseMicros:0.00} us; ratio {PipelineMicros / BareParseMicros:0.00} (goal <= 3: {(PipelineMicros <= 3 * BareParseMicros ? "met" : "not met")})");
    }

    /// <summary>Keeps the redaction every log sink applies, without writing anywhere.</summary>
    sealed class RedactingNullLog : ILogHandler
    {
        public void LogFormat(LogType logType, object? context, string format, params object?[] args) =>
            _ = LogRedaction.Apply(args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args));

        public void LogException(Exception exception, object? context) => _ = LogRedaction.Apply(exception.Message);
    }

    public static Result Run(double seconds = 10)
    {
        string data = Directory.CreateTempSubdirectory("nvx-bench-cloud-").FullName;
        ILogHandler before = Debug.logHandler;
        Debug.logHandler = new RedactingNullLog();
        try
        {
            using var host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", data]));
            new SceneObject("mStaticThings").AddComponent<mStaticThings>().isCloudRender = true;
            var publish = new SceneObject("Publish").AddComponent<VRPublishSettingController>();
            publish.publishNetworkState = NetworkState.Cloud_Render;
            publish.cloudRender_Platform = CloudRenderPlatform.Tencent;
            UdpServer.ConfiguredPort = 0;
            var manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
            var udp = (UdpServer)manager.cloudRender!;
            var stick = new SceneObject("Stick").AddComponent<TouchJoystick>();
            manager.movejoystick = stick;
            int handed = 0;
            udp.MsgReceiveAc += _ => handed++;
            host.Step();

            using var viewer = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            IPEndPoint to = udp.LocalEndPoint!;
            int sent = 0;
            bool stop = false;
            var sender = new Thread(() =>
            {
                long period = Stopwatch.Frequency / 60, next = Stopwatch.GetTimestamp();
                while (!Volatile.Read(ref stop))
                {
                    float x = MathF.Sin(sent * 0.05f);
                    byte[] bytes = Encoding.UTF8.GetBytes(Message(x));
                    viewer.Send(bytes, bytes.Length, to);
                    sent++;
                    next += period;
                    while (Stopwatch.GetTimestamp() < next) Thread.Sleep(0);
                }
            })
            { IsBackground = true, Name = "bench viewer" };
            sender.Start();
            int maxWaiting = 0;
            var clock = Stopwatch.StartNew();
            long step = Stopwatch.Frequency / 50, due = Stopwatch.GetTimestamp();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                host.Step();
                maxWaiting = Math.Max(maxWaiting, udp.MsgQueue.Count);
                due += step;
                while (Stopwatch.GetTimestamp() < due) Thread.Sleep(0);
            }
            Volatile.Write(ref stop, true);
            sender.Join();

            // The message's own cost, no network wait: the same path the receive thread and the fixed step take.
            string text = Message(0.5f);
            byte[] datagram = Encoding.UTF8.GetBytes(text);
            var inbox = new CloudRenderInbox();
            const int n = 200_000;
            for (int i = 0; i < 20_000; i++) Pipeline(datagram, inbox, manager);
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) Pipeline(datagram, inbox, manager);
            double pipeline = watch.Elapsed.TotalMilliseconds * 1000 / n;
            for (int i = 0; i < 20_000; i++) _ = JObject.Parse(text);
            watch.Restart();
            for (int i = 0; i < n; i++) _ = JObject.Parse(text);
            double bare = watch.Elapsed.TotalMilliseconds * 1000 / n;
            return new Result(sent, handed, maxWaiting, pipeline, bare, udp.MsgQueue.Dropped);
        }
        finally
        {
            Debug.logHandler = before;
            UdpServer.ConfiguredPort = UdpServer.DefaultPort;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static string Message(float x) => "{\"messageId\":15,\"x\":" + x.ToString("0.###", CultureInfo.InvariantCulture) + ",\"y\":0.25}";

    static void Pipeline(byte[] datagram, CloudRenderInbox inbox, CloudRenderManager manager)
    {
        inbox.Enqueue(Encoding.UTF8.GetString(datagram));
        inbox.HandleOne(manager.HandleCloudRenderMsg);
    }
}
