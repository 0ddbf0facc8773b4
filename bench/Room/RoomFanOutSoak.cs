/*
 * Starts the room server as a child process, joins the bots one after another, then sends poses
 * from a single loop until the time is up. Each pose carries its send time as text, and the bot's
 * receive handler subtracts it when the same pose comes back. The handlers fill one latency list
 * per member, which Run merges into percentiles at the end. Server CPU time is the difference of
 * two readings taken around the send loop.
 */
using System.Diagnostics;
using System.Globalization;
using Com.Message;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Bench.Room;

/// <summary>
/// Server fan-out of the members' pose list: a room server in its own process, members connected over loopback,
/// each sending its pose at the given rate; the server sends one pose list per tick to every member. Measures the
/// server process's CPU per member and the latency from a member sending a pose to that pose reaching it again.
/// </summary>
public static class RoomFanOutSoak
{
    public sealed record Result(int Members, int Hz, double Seconds, double CpuPercentPerMember, double P50Ms, double P99Ms, long Samples, long Lists);

    public static Result Run(int members = 50, int hz = 20, double seconds = 10)
    {
        using Process server = StartServer(out int port);
        try
        {
            string url = $"ws://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket&room=bench";
            var latencies = new List<double>[members];
            long lists = 0;
            var bots = new List<RoomBotClient>();
            for (int i = 0; i < members; i++)
            {
                var bot = new RoomBotClient(url, "m" + i.ToString(CultureInfo.InvariantCulture));
                // One list per member, locked on both sides because handlers may still add to it
                // while the results are read.
                var own = latencies[i] = new List<double>();
                string self = bot.AvatarId;
                bot.Received += (id, payload) =>
                {
                    if (id != (int)Id.SSynAvatarlist)
                        return;
                    long now = Stopwatch.GetTimestamp();
                    Interlocked.Increment(ref lists);
                    foreach (pbAvatarFrameJian frame in S_SYN_AVATARLIST.Parser.ParseFrom(payload).AvatarFrameJianList)
                    {
                        // Only the member's own pose is timed. Sender and receiver share this
                        // process, so both timestamps come from the same clock; text that is not a
                        // number is skipped.
                        if (frame.Id == self && long.TryParse(frame.Expandjson, out long sent))
                        {
                            lock (own)
                                own.Add((now - sent) * 1000.0 / Stopwatch.Frequency);
                        }
                    }
                };
                bot.Join(TimeSpan.FromSeconds(10));
                bots.Add(bot);
            }

            // Read after the last join, so server start-up and joining are not charged to the
            // members.
            TimeSpan cpuBefore = ServerCpu(server);
            var clock = Stopwatch.StartNew();
            long period = Stopwatch.Frequency / hz;
            long next = Stopwatch.GetTimestamp();
            int round = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                // Members send spread over the period, as independent clients would, not all in one burst.
                for (int i = 0; i < bots.Count; i++)
                {
                    // With 50 members at 20 Hz the period is 50 ms, so member 10 is due 10 ms into
                    // the round.
                    long due = next + period * i / bots.Count;
                    long wait = due - Stopwatch.GetTimestamp();
                    // A member already past its due time sends at once. As the round start
                    // advances by a fixed period, a late round is caught up instead of shifting
                    // all later ones.
                    if (wait > 0)
                        Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                    bots[i].SendPose(round, Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
                }
                round++;
                next += period;
            }
            double elapsed = clock.Elapsed.TotalSeconds;
            TimeSpan cpu = ServerCpu(server) - cpuBefore;
            // Gives the last poses time to come back before the bots close; the CPU reading is
            // already taken, so this pause does not affect it.
            Thread.Sleep(200);
            foreach (RoomBotClient bot in bots)
                bot.Dispose();

            double[] all = latencies.SelectMany(l => { lock (l) return l.ToArray(); }).Order().ToArray();
            // Takes the sample at rank p * count: of 1000 sorted samples, 0.99 picks index 990. No
            // samples gives NaN.
            double Percentile(double p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
            // Two CPU seconds over 10 s with 50 members give 20 % of one core, or 0.4 % per
            // member.
            return new Result(members, hz, elapsed, cpu.TotalSeconds / elapsed * 100 / members, Percentile(0.5), Percentile(0.99), all.Length, lists);
        }
        finally
        {
            // Disposing a Process only releases the handle, so the server has to be killed
            // explicitly, also when a join fails.
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    private static TimeSpan ServerCpu(Process server)
    {
        // Process caches its figures; without the refresh the second reading could repeat the
        // first.
        server.Refresh();
        return server.TotalProcessorTime;
    }

    private static Process StartServer(out int port)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NorvexVR.RoomServer.dll"));
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");
        Process server = Process.Start(start)!;
        // Blocks until the server prints its first line, which must end in a colon and the port;
        // null means its output closed before that.
        string line = server.StandardOutput.ReadLine() ?? throw new IOException("RoomServer did not start");
        port = int.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
        return server;
    }
}
