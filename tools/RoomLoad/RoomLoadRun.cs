/*
 * Loads a room server with many websocket members and measures how long their poses take to reach
 * one another. Run starts a server or uses the given one; Measure joins the members, starts their
 * receive loops, sets the measured window and only then starts the sending threads. A sender
 * stores a frame's send time in sentAt and then publishes nextSeq, and receivers on other threads
 * look that time up by the sequence number found in a list. Counters stay with the receiving
 * member and are added up once the loops have been told to stop.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tools.RoomLoad;

/// <summary>The figures of one load run.</summary>
public sealed record RoomLoadResult(
    int Members, double Hz, FrameKind Frames, bool Deflate, int FrameBytes, double Seconds, double ServerCpuPercent, double LoadCpuPercent,
    long ServerPeakMiB, double P50Ms, double P90Ms, double P99Ms, double MaxMs, long Deliveries, long Lost, long Late,
    long Lists, int Closed, int ServerLogLines, int Observers = 0, long DrainedMessages = 0)
{
    /// <summary>
    /// DrainedMessages is a sum over the undecoded members, so the tail divides it: 90,000 messages
    /// with 10 observers among 100 members print as 1000 each. The invariant culture keeps the
    /// decimal point the same on any machine.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"members {Members} at {Hz} Hz, {Frames.ToString().ToLowerInvariant()} frames of {FrameBytes} bytes, {(Deflate ? "deflate" : "plain")}, {Seconds:0.#} s: "
        + $"server CPU {ServerCpuPercent:0}% of a core, peak {ServerPeakMiB} MiB; delivery p50 {P50Ms:0.0} ms, p90 {P90Ms:0.0} ms, "
        + $"p99 {P99Ms:0.0} ms, max {MaxMs:0.0} ms over {Deliveries} deliveries; lost {Lost}, late {Late}; "
        + $"{Lists} lists, {Closed} sockets closed, {ServerLogLines} server log lines; load CPU {LoadCpuPercent:0}%")
        + (Observers < Members ? $"; measured at {Observers} of {Members} members, the others read {DrainedMessages / Math.Max(1, Members - Observers)} messages each undecoded" : "");

    /// <summary>"met …" or "missed …" against the run's targets ("no target" when none was given).</summary>
    public string Verdict(RoomLoadOptions options)
    {
        var missed = new List<string>();
        var met = new List<string>();
        // A run without deliveries has a P99Ms of NaN, and NaN compares false, so it lands in
        // missed rather than passing with nothing measured.
        if (options.P99Ms is { } p99)
            (P99Ms <= p99 ? met : missed).Add(string.Create(CultureInfo.InvariantCulture, $"p99 {P99Ms:0.0} ms <= {p99} ms"));
        // A closed socket misses this target even when Lost is within it. Undecoded members add
        // nothing to Lost, so a connection dropped there would otherwise leave no trace in the
        // verdict.
        if (options.MaxLost is { } lost)
            (Lost <= lost && Closed == 0 ? met : missed).Add($"lost {Lost} <= {lost}" + (Closed > 0 ? $" with {Closed} sockets closed" : ""));
        // One missed target decides the whole verdict; the met ones are then left out of the text.
        if (missed.Count > 0)
            return "missed: " + string.Join(", ", missed);
        return met.Count > 0 ? "met: " + string.Join(", ", met) : "no target";
    }
}

/// <summary>
/// One load run: members join one room over loopback websockets, each sends its pose at the given rate (spread
/// over the period, as independent clients would), and every member reads every pose list. The sequence number of
/// each frame rides in its extra-data text; a receiving member takes a list's entry as the delivery of that frame
/// and of any earlier one of the same member it has not seen (the room keeps only a member's latest pose per tick).
/// </summary>
public static class RoomLoadRun
{
    private const int BinsFine = 5000;     // 0.1 ms each, up to 500 ms
    private const int BinsCoarse = 5950;   // 10 ms each, up to 60 s
    /// <summary>
    /// The extra bin, index 10950, takes whatever is 60 s or slower. Bin and Percentile both rely
    /// on this layout and must change with it.
    /// </summary>
    private const int Bins = BinsFine + BinsCoarse + 1;

    /// <summary>
    /// Owns a server it starts and ends it in the finally block, also when joining or measuring
    /// throws. A server given by Connect is left running.
    /// </summary>
    public static RoomLoadResult Run(RoomLoadOptions options, TextWriter log)
    {
        Process? started = null;
        string address = options.Connect ?? "";
        if (options.Connect == null)
            (started, address) = StartServer(options.ServerCore, log, options.PoseIntervalMs);
        int serverLog = 0;
        if (started != null)
        {
            // The redirected error stream has to be read all through the run, or a full pipe would
            // block the server in the middle of it. The handler runs on other threads, hence the
            // interlocked count, and null data marks the end of the stream, not a line.
            started.ErrorDataReceived += (_, e) => { if (e.Data != null) Interlocked.Increment(ref serverLog); };
            started.BeginErrorReadLine();
        }
        try
        {
            // Stays null for a running server whose process id was not given; its CPU is then
            // reported as 0 and its peak as -1.
            Process? server = started ?? (options.ServerPid is { } pid ? Process.GetProcessById(pid) : null);
            if (options.ServerCore is { } core)
                KeepOffCore(core);
            return Measure(options, address, server, () => Volatile.Read(ref serverLog), log);
        }
        finally
        {
            if (started != null)
            {
                try { started.Kill(); } catch (InvalidOperationException) { }
                started.WaitForExit(5000);
                started.Dispose();
            }
        }
    }

    private static RoomLoadResult Measure(RoomLoadOptions options, string address, Process? server, Func<int> serverLog, TextWriter log)
    {
        int n = options.Members;
        double period = 1 / options.Hz;
        // Sizes sentAt with room to spare: 3 s of warmup and 60 s at 20 Hz make 1260 frames a
        // member, and the array gets 65 * 20 + 16 = 1316 places. SendPose stops sending at the end
        // of the array.
        int maxSeq = (int)Math.Ceiling((options.Warmup + options.Seconds + 2) * options.Hz) + 16;
        var members = new Member[n];
        string url = $"ws://{address}/socket.io/?EIO=4&transport=websocket&room={Uri.EscapeDataString(options.Room)}";
        log.WriteLine($"RoomLoad: joining {n} members to {url}");
        // Joins block a worker, at most 16 at a time. Each iteration fills its own slot, and the
        // loop returns when the joins are done, so the code below finds no empty slot.
        Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            // Observes picks indexes whose index * observers % count falls below observers: 3 of
            // 10 members gives 0, 4 and 7. Without the option the count itself is passed, the
            // remainder is 0 and every member observes.
            members[i] = new Member(i, n, maxSeq, options.Frames, options.Deflate, Observes(i, n, options.Observers ?? n));
            members[i].Join(url).GetAwaiter().GetResult();
        });
        // The loops run before the first pose is sent, so that early lists are read as they
        // arrive. They get the whole member array because a delivery is timed from the sending
        // member's records.
        foreach (Member member in members)
            member.Receiving = member.ReceiveLoop(members);

        long start = Stopwatch.GetTimestamp();
        long measureFrom = start + (long)(options.Warmup * Stopwatch.Frequency);
        long measureUntil = measureFrom + (long)(options.Seconds * Stopwatch.Frequency);
        long lateTicks = (long)(options.LateMs / 1000 * Stopwatch.Frequency);
        // Must come before the sending threads start: SendPose tests the window when it sends, and
        // TakeEntry tests it again on delivery.
        foreach (Member member in members)
            member.Window(measureFrom, measureUntil, lateTicks);
        TimeSpan serverCpu0 = TimeSpan.Zero, loadCpu0 = TimeSpan.Zero;
        bool cpuTaken = false;

        // A few sending threads share the members; each member sends at its own phase of the period.
        int threads = Math.Clamp(n / 250, 1, 4);
        var senders = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // The lambda would otherwise share the loop variable, which may have moved on before
            // the thread reads it.
            int first = t;
            senders[t] = new Thread(() => SendLoop(members, first, threads, period, start, measureUntil)) { IsBackground = true, Name = "RoomLoad sender " + t };
            senders[t].Start();
        }
        while (Stopwatch.GetTimestamp() < measureUntil)
        {
            // The CPU baseline is taken at the first wake-up after the warmup, which keeps the
            // cost of joining and warming up out of the percentages.
            if (!cpuTaken && Stopwatch.GetTimestamp() >= measureFrom)
            {
                serverCpu0 = Cpu(server);
                loadCpu0 = Cpu(Process.GetCurrentProcess());
                cpuTaken = true;
            }
            Thread.Sleep(5);
        }
        // Uses the time that has really passed, a little over Seconds because of the sleep steps,
        // so that CPU time and wall time cover the same span.
        double measured = (Stopwatch.GetTimestamp() - measureFrom) / (double)Stopwatch.Frequency;
        // A share of one core: 30 s of CPU time in 60 s is 50, and two busy cores give 200.
        double serverCpu = (Cpu(server) - serverCpu0).TotalSeconds / measured * 100;
        double loadCpu = (Cpu(Process.GetCurrentProcess()) - loadCpu0).TotalSeconds / measured * 100;
        // The senders must have finished before the grace time starts, or their last frames would
        // get less of it. The grace is 1 s at 20 Hz, but four periods, 8 s, at 0.5 Hz.
        foreach (Thread sender in senders)
            sender.Join();
        // The last frames' lists: a few ticks of grace.
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(1, 4 * period)));
        // Read here because Run ends a started server as soon as Measure returns, and its status
        // entry goes with it.
        long peak = PeakMiB(server);
        foreach (Member member in members)
            member.Stop();
        // The counters read below are plain fields written by the receive loops, so those are
        // given time to finish first. The limit keeps a loop that does not end from hanging the
        // run.
        Task.WhenAll(members.Select(m => m.Receiving!)).Wait(TimeSpan.FromSeconds(10));

        var histogram = new long[Bins];
        long deliveries = 0, late = 0, lost = 0, lists = 0, drained = 0;
        int closed = 0, observers = 0;
        foreach (Member receiver in members)
        {
            // Counted before the observer test, so that a closed socket shows up for undecoded
            // members as well.
            if (receiver.ClosedEarly)
                closed++;
            if (!receiver.Observer)
            {
                // For an undecoded member Lists holds whole messages of any kind, so it is kept
                // apart from the pose lists counted by observers.
                drained += receiver.Lists;
                continue;
            }
            observers++;
            // Percentiles of single members cannot be combined afterwards, so the bins are summed
            // and the percentiles taken once from the total.
            for (int b = 0; b < Bins; b++)
                histogram[b] += receiver.Histogram[b];
            deliveries += receiver.Deliveries;
            late += receiver.Late;
            lists += receiver.Lists;
            foreach (Member sender in members)
            {
                // A member's own frames are skipped: TakeEntry ignores them, so LastSeen for
                // itself stays -1 and they would all look lost.
                if (sender != receiver)
                    lost += sender.MeasuredAfter(receiver.LastSeen[sender.Index]);
            }
        }
        // The maximum is the 100th percentile, thus the upper edge of the highest bin in use
        // rather than an exact time.
        return new RoomLoadResult(n, options.Hz, options.Frames, options.Deflate, members[0].FrameBytes, measured, serverCpu, loadCpu, peak,
            Percentile(histogram, deliveries, 0.50), Percentile(histogram, deliveries, 0.90), Percentile(histogram, deliveries, 0.99),
            Percentile(histogram, deliveries, 1.0), deliveries, lost, late, lists, closed, serverLog(), observers, drained);
    }

    /// <summary>Whether member <paramref name="index"/> of <paramref name="count"/> is one of <paramref name="observers"/> spread evenly among them.</summary>
    internal static bool Observes(int index, int count, int observers) => (long)index * observers % count < observers;

    private static void SendLoop(Member[] members, int first, int stride, double period, long start, long until)
    {
        long periodTicks = (long)(period * Stopwatch.Frequency);
        int n = members.Length;
        // Rounds up, so that the threads together cover all members: 10 members over 4 threads
        // give 3, 3, 2 and 2, with thread 1 taking indexes 1, 5 and 9.
        int count = (n - first + stride - 1) / stride;
        // Member k of this thread sends at start + round * period + phase(k).
        for (long round = 0; ; round++)
        {
            for (int k = 0; k < count; k++)
            {
                Member member = members[first + k * stride];
                // Counted from the common start, not from the previous send, so delays do not add
                // up. With 100 members at 20 Hz the period is 50 ms and neighbours are 0.5 ms
                // apart. Due times rise through the loop, which is why the first one past the end
                // can finish the whole thread.
                long due = start + round * periodTicks + periodTicks * member.Index / n;
                if (due >= until)
                    return;
                // Returns at once when the due time has passed, so a thread that fell behind
                // catches up without skipping frames.
                WaitUntil(due);
                member.SendPose();
            }
        }
    }

    // Sleeps in steps of a millisecond (no spinning: the receivers need the cores); a send may be up to a
    // millisecond late, which the latency, counted from the actual send, does not hide.
    private static void WaitUntil(long due)
    {
        // Stops within half a millisecond of the due time, since another sleep of 1 ms would
        // overshoot it by more.
        while (due - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 2000)
            Thread.Sleep(1);
    }

    private static double Percentile(long[] histogram, long total, double p)
    {
        // With no deliveries there is no latency to report; NaN also makes a p99 target count as
        // missed.
        if (total == 0)
            return double.NaN;
        // The rank is the position of the wanted delivery in sorted order: the median of 5 is
        // number 3. The loop then walks the bins until that many deliveries are behind it.
        long rank = Math.Max(1, (long)Math.Ceiling(p * total));
        long seen = 0;
        for (int b = 0; b < histogram.Length; b++)
        {
            seen += histogram[b];
            // Gives the upper edge of the bin, so the figure errs on the slow side: bin 0 reads as
            // 0.1 ms and bin 5000 as 510 ms. The overflow bin has no upper edge and reads as
            // infinity.
            if (seen >= rank)
                return b < BinsFine ? (b + 1) * 0.1 : b < BinsFine + BinsCoarse ? 500 + (b - BinsFine + 1) * 10.0 : double.PositiveInfinity;
        }
        return double.PositiveInfinity;
    }

    internal static int Bin(long ticks)
    {
        // For example 12.34 ms goes to bin 123, which Percentile reads back as 12.4 ms, and 735 ms
        // goes to 5000 + 23, read back as 740 ms.
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        if (ms < 500)
            return Math.Max(0, (int)(ms * 10));
        int coarse = (int)((ms - 500) / 10);
        // The last coarse bin ends at 60 s; anything slower shares the overflow bin, which keeps
        // the index inside the array.
        return coarse < BinsCoarse ? BinsFine + coarse : Bins - 1;
    }

    private static TimeSpan Cpu(Process? process)
    {
        if (process == null)
            return TimeSpan.Zero;
        try
        {
            // Drops what the Process object has cached, since two readings of it are subtracted
            // from each other.
            process.Refresh();
            return process.TotalProcessorTime;
        }
        catch (InvalidOperationException)
        {
            return TimeSpan.Zero;
        }
    }

    // The server's peak resident memory (VmHWM) in MiB, or -1 where it cannot be read.
    private static long PeakMiB(Process? server)
    {
        try
        {
            if (server == null)
                return -1;
            foreach (string line in File.ReadLines($"/proc/{server.Id}/status"))
            {
                // The status file gives kilobytes, hence the division: 204800 becomes 200 MiB.
                // Without a /proc entry for the process the read throws, and the result is -1.
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
        return -1;
    }

    private static void KeepOffCore(int core)
    {
        int cores = Environment.ProcessorCount;
        // With a single core there would be none left for this tool, and the mask below has 64
        // bits, so a higher core cannot be named in it.
        if (cores < 2 || core >= 64 || !OperatingSystem.IsLinux())
            return;
        // With 4 cores and the server on core 1 this is 1111 without 0010, binary 1101. Shifting a
        // long by 64 shifts it by 0 in C#, so 64 cores and more take the all-ones mask instead.
        long mask = (cores >= 64 ? -1L : (1L << cores) - 1) & ~(1L << core);
        if (mask != 0)
            Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
    }

    /// <summary>Starts the room server from its dll beside this tool, pinned to <paramref name="core"/> with taskset when given.</summary>
    public static (Process Server, string Address) StartServer(int? core, TextWriter log, int? poseIntervalMs = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "NorvexVR.RoomServer.dll");
        if (!File.Exists(dll))
            throw new IOException("RoomLoad: no room server at " + dll);
        ProcessStartInfo start;
        if (core is { } c)
        {
            // taskset sets the affinity and then becomes the given command under the same process
            // id, so Cpu and PeakMiB read the server itself and not a wrapper.
            start = new ProcessStartInfo("taskset");
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(c.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add("dotnet");
        }
        else
        {
            start = new ProcessStartInfo("dotnet");
        }
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--port");
        // Port 0 lets the system choose a free port; the real address comes back in the line the
        // server prints.
        start.ArgumentList.Add("0");
        if (poseIntervalMs is { } ms)
        {
            start.ArgumentList.Add("--pose-interval");
            start.ArgumentList.Add(ms.ToString(CultureInfo.InvariantCulture));
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        Process server;
        // A missing dotnet or taskset surfaces as Win32Exception. It is rethrown as IOException,
        // which Program reports with exit code 2.
        try { server = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new IOException("cannot start " + start.FileName + ": " + e.Message); }
        // Blocks until the server prints its first line, which doubles as the sign that it can be
        // joined. Null means its output ended before that.
        string line = server.StandardOutput.ReadLine() ?? throw new IOException("the room server did not start");
        const string Prefix = "RoomServer listening on ";
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            throw new IOException("the room server said: " + line);
        log.WriteLine("RoomLoad: " + line + (core is { } pinned ? " (pinned to core " + pinned + ")" : ""));
        return (server, line[Prefix.Length..]);
    }

    /// <summary>One load member: its socket, its frames' send times, and what it has seen of every other member.</summary>
    private sealed class Member
    {
        private readonly ClientWebSocket socket = new();
        /// <summary>
        /// Set exactly when the member is not an observer. Join, SendPose and ReceiveLoop choose
        /// the socket by testing it for null.
        /// </summary>
        private readonly DrainSocket? drain;
        /// <summary>
        /// Send times in stopwatch ticks by sequence number. The member's sending thread writes
        /// them and receivers on other threads read them, but only below nextSeq.
        /// </summary>
        private readonly long[] sentAt;
        private readonly string id;
        private readonly FrameKind kind;
        private readonly CancellationTokenSource stop = new();
        private long from, until;
        /// <summary>
        /// The next sequence number to use; every place in sentAt below it is filled.
        /// </summary>
        private int nextSeq;
        /// <summary>
        /// The first and last frame sent inside the window. The starting values mean none; sequence
        /// numbers rise by one, so the measured frames are the unbroken range between the two.
        /// </summary>
        private int measuredFirst = int.MaxValue, measuredLast = -1;
        private long lateTicks = long.MaxValue;

        public Member(int index, int count, int maxSeq, FrameKind kind, bool deflate, bool observer)
        {
            Observer = observer;
            this.deflate = deflate;
            if (!observer)
                drain = new DrainSocket();
            // Offered as the client offers it; the small frames a member sends go uncompressed.
            if (deflate)
                socket.Options.DangerousDeflateOptions = new WebSocketDeflateOptions { ClientContextTakeover = false, ServerContextTakeover = false };
            Index = index;
            this.kind = kind;
            id = "member-" + index.ToString("D6", CultureInfo.InvariantCulture);
            sentAt = new long[maxSeq];
            LastSeen = new int[count];
            // Sequence numbers start at 0, so "nothing seen yet" has to be -1 or the first frame
            // would pass for an old one.
            Array.Fill(LastSeen, -1);
            // Builds frame 0 just to measure it, so it must follow the assignments of Index, kind
            // and id. Later frames can be a few bytes longer because the sequence number in the
            // extra data gains digits.
            FrameBytes = Frame(0).Length;
        }

        public int Index { get; }

        /// <summary>Whether this member decodes what it receives and measures it; the others only read it.</summary>
        public bool Observer { get; }

        private readonly bool deflate;

        public int FrameBytes { get; }

        /// <summary>Per sending member, the highest sequence number a list has carried to this member.</summary>
        public int[] LastSeen { get; }

        public long[] Histogram { get; } = new long[Bins];

        public long Deliveries { get; private set; }

        public long Lists { get; private set; }

        public bool ClosedEarly { get; private set; }

        public Task? Receiving { get; set; }

        /// <summary>Deliveries slower than the late limit.</summary>
        public long Late { get; private set; }

        /// <summary>The measured time (frames sent in it count) and the late limit, in stopwatch ticks.</summary>
        public void Window(long from, long until, long late)
        {
            this.from = from;
            this.until = until;
            lateTicks = late;
        }

        /// <summary>Frames sent in the measured time with a sequence number above <paramref name="seen"/>.</summary>
        public long MeasuredAfter(int seen)
        {
            if (measuredLast < 0)
                return 0;
            // With measured frames 60 to 1259 and 1255 as the last one seen, 1256 to 1259 are
            // missing, so 4. A receiver that saw only warmup frames misses from measuredFirst on,
            // not the warmup ones too.
            int firstMissing = Math.Max(seen + 1, measuredFirst);
            return Math.Max(0, measuredLast - firstMissing + 1);
        }

        public async Task Join(string url)
        {
            // One limit of 30 s covers connecting and waiting for the answer, so a silent server
            // fails the join instead of hanging it.
            using var bounded = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var ready = new C_CONNECT_READY { NewAvatar = new pbAvatarFrame { Id = id, Name = id, Ae = true } };
            if (drain != null)
            {
                var uri = new Uri(url);
                await drain.Connect(uri.Host, uri.Port, uri.PathAndQuery, deflate, bounded.Token);
                byte[] payload = ready.ToByteArray();
                // Done here by hand because Send, which scrambles for the other branch, writes to
                // the ClientWebSocket. The payload is scrambled in place before the header goes
                // around it.
                RoomScrambler.Scramble(payload);
                drain.Send(RoomFrame.BuildClientFrame((int)Id.CConnectReady, payload));
                // The message id is a big-endian integer at byte 5 of the header; the length test
                // guards that read. Other messages arriving before the answer are passed over.
                await drain.ReadUntil(m => m.Length >= RoomFrame.HeaderSize && BinaryPrimitives.ReadInt32BigEndian(m.AsSpan(5)) == (int)Id.SConnectReady, bounded.Token);
                return;
            }
            await socket.ConnectAsync(new Uri(url), bounded.Token);
            await Send(Id.CConnectReady, ready.ToByteArray());
            var buffer = new byte[1 << 16];
            while (true)
            {
                ValueWebSocketReceiveResult result = await socket.ReceiveAsync(buffer.AsMemory(), bounded.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                    throw new IOException(id + " was closed while joining");
                if (result.EndOfMessage && result.Count >= RoomFrame.HeaderSize && BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(5)) == (int)Id.SConnectReady)
                    return;
            }
        }

        private byte[] Frame(int seq)
        {
            // The text has to begin with {"n": because Reader.Sequence matches those bytes, and
            // the digits after them, to identify the frame at the receiver.
            string extra = kind == FrameKind.Client ? "{\"n\":" + seq.ToString(CultureInfo.InvariantCulture) + ",\"mic\":0.2}" : "{\"n\":" + seq.ToString(CultureInfo.InvariantCulture) + "}";
            float x = 0.5f + (seq % 100) * 0.01f;
            pbAvatarFrameJian pose = kind == FrameKind.Minimal
                ? new pbAvatarFrameJian { Id = id, Wp = new pbVector3 { X = x, Y = 0, Z = -2.25f }, Expandjson = extra }
                : new pbAvatarFrameJian
                {
                    Id = id,
                    Aid = "avatar-01",
                    E = true,
                    M = 1,
                    P = 2,
                    Lp = -3,
                    Rp = 4,
                    L = 1,
                    Vol = 60,
                    Vr = true,
                    // Every float differs per member and frame, as a moving member's do, so that deflate is not
                    // flattered by repeated values.
                    Wp = new pbVector3 { X = Noise(seq, 0, -10, 10), Y = Noise(seq, 1, 0, 0.05f), Z = Noise(seq, 2, -10, 10) },
                    Wr = Turn(seq, 3),
                    Ws = new pbVector3 { X = Noise(seq, 7, 0.9f, 1.1f), Y = Noise(seq, 8, 0.9f, 1.1f), Z = Noise(seq, 9, 0.9f, 1.1f) },
                    Cp = new pbPoseFrameJian
                    {
                        Hp = new pbVector3 { X = Noise(seq, 10, -0.2f, 0.2f), Y = Noise(seq, 11, 1.5f, 1.7f), Z = Noise(seq, 12, -0.2f, 0.2f) },
                        Hr = Turn(seq, 13),
                        Hlp = new pbVector3 { X = Noise(seq, 17, -0.5f, -0.1f), Y = Noise(seq, 18, 0.9f, 1.3f), Z = Noise(seq, 19, 0.1f, 0.5f) },
                        Hlr = Turn(seq, 20),
                        Hrp = new pbVector3 { X = Noise(seq, 24, 0.1f, 0.5f), Y = Noise(seq, 25, 0.9f, 1.3f), Z = Noise(seq, 26, 0.1f, 0.5f) },
                        Hrr = Turn(seq, 27),
                    },
                    Cl = "#FFFFFF",
                    Expandjson = extra,
                };
            byte[] payload = new C_WS_AVATAR { AvatarFrameJian = pose }.ToByteArray();
            // The frame leaves here already scrambled and with its header, so SendPose hands it to
            // the socket directly; passing it through Send would scramble it twice.
            RoomScrambler.Scramble(payload);
            return RoomFrame.BuildClientFrame((int)Id.CWsAvatar, payload);
        }

        // A value in [low, high) that looks random for each member, frame and field.
        private float Noise(int seq, int field, float low, float high)
        {
            // A hash of member, frame and field instead of a random generator: the same three give
            // the same value, and the sending threads share no state.
            uint h = (uint)Index * 0x9E3779B1u ^ (uint)seq * 0x85EBCA77u ^ (uint)field * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            // The low 24 bits over 2^24 give a fraction from 0 to just under 1, which a float
            // holds exactly. A fraction of one half between -10 and 10 gives 0.
            return low + (high - low) * ((h & 0xFFFFFF) / (float)0x1000000);
        }

        // A unit rotation from four such values.
        private pbQuaternion Turn(int seq, int field)
        {
            // Uses four field numbers, from field to field + 3, so callers leave a gap after it: 3
            // is followed by 7. The last part is at least 0.1, which keeps the length below from
            // being zero.
            float x = Noise(seq, field, -1, 1), y = Noise(seq, field + 1, -1, 1), z = Noise(seq, field + 2, -1, 1), w = Noise(seq, field + 3, 0.1f, 1);
            float n = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return new pbQuaternion { X = x / n, Y = y / n, Z = z / n, W = w / n };
        }

        private Task Send(Id messageId, byte[] payload)
        {
            RoomScrambler.Scramble(payload);
            return socket.SendAsync(RoomFrame.BuildClientFrame((int)messageId, payload), WebSocketMessageType.Binary, Whole, CancellationToken.None).AsTask();
        }

        public void SendPose()
        {
            int seq = nextSeq;
            // Nothing is sent once sentAt is full or the socket is no longer open, and no sequence
            // number is used up, so such poses do not count as lost.
            if (seq >= sentAt.Length || (drain != null ? !drain.Open : socket.State != WebSocketState.Open))
                return;
            byte[] frame = Frame(seq);
            // Taken after the frame is built, so that the cost of encoding it stays out of the
            // latency.
            long now = Stopwatch.GetTimestamp();
            sentAt[seq] = now;
            if (now >= from && now < until)
            {
                if (measuredFirst == int.MaxValue)
                    measuredFirst = seq;
                measuredLast = seq;
            }
            // Published only once the send time is set, for the receivers on other threads.
            Volatile.Write(ref nextSeq, seq + 1);
            // A failed send must not end the thread, which serves other members too. The frame
            // keeps its number and send time, so inside the window it counts as lost where no
            // later frame of this member arrives.
            try
            {
                if (drain != null)
                    drain.Send(frame);
                else
                    socket.SendAsync(frame, WebSocketMessageType.Binary, Whole, CancellationToken.None).AsTask().GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
            }
        }

        private const WebSocketMessageFlags Whole = WebSocketMessageFlags.EndOfMessage | WebSocketMessageFlags.DisableCompression;

        public void Stop() => stop.Cancel();

        public async Task ReceiveLoop(Member[] all)
        {
            if (drain != null)
            {
                try
                {
                    await drain.Drain(stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
                Lists = drain.Messages;
                // Cancelling leaves Open true, as it passes through Drain as an exception; Open
                // turns false on a close frame or a connection error. The second test leaves out
                // sockets that went down after Stop.
                ClosedEarly = !drain.Open && !stop.IsCancellationRequested;
                return;
            }
            byte[] buffer = new byte[1 << 18];
            int filled = 0;
            try
            {
                while (true)
                {
                    // A message can arrive in several pieces that collect here until its end.
                    // Growing a full buffer keeps the next receive from being given no space.
                    if (filled == buffer.Length)
                        Array.Resize(ref buffer, buffer.Length * 2);
                    ValueWebSocketReceiveResult result = await socket.ReceiveAsync(buffer.AsMemory(filled), stop.Token);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        ClosedEarly = true;
                        return;
                    }
                    filled += result.Count;
                    if (!result.EndOfMessage)
                        continue;
                    // Stamped before the list is parsed, so that this tool's decoding time does
                    // not count as latency.
                    long now = Stopwatch.GetTimestamp();
                    int length = filled;
                    filled = 0;
                    if (length < RoomFrame.HeaderSize || buffer[0] != RoomFrame.FrameType
                        || BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(5)) != (int)Id.SSynAvatarlist)
                        continue;
                    Lists++;
                    Take(buffer.AsSpan(RoomFrame.HeaderSize, length - RoomFrame.HeaderSize), now, all);
                }
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e) when (e is WebSocketException or IOException)
            {
                // After Stop an error on the socket may come from the cancelled receive, so it is
                // not put down to the server.
                if (!stop.IsCancellationRequested)
                    ClosedEarly = true;
            }
        }

        // Walks the list's entries (field 1) and, in each, the member id (field 1) and the extra data (field 16),
        // reading the scrambled payload in place: only tags, lengths, the id and the sequence number are looked at.
        private void Take(ReadOnlySpan<byte> list, long now, Member[] all)
        {
            // Starts at the payload, past the header, because the scrambled pairs are counted from
            // the payload's first byte.
            var at = new Reader(list);
            while (at.Position < list.Length)
            {
                uint tag = at.Varint();
                // The low three bits of a tag are the wire type and the rest the field number: 10
                // is field 1 of type 2, a length followed by that many bytes.
                if ((tag & 7) != 2)
                    throw new InvalidDataException("a pose list field of wire type " + (tag & 7));
                int length = (int)at.Varint();
                if ((tag >> 3) == 1)
                    TakeEntry(ref at, at.Position + length, now, all);
                // TakeEntry reads from a copy, so this is what steps over the entry, whether it
                // was taken or not.
                at.Position += length;
            }
        }

        private void TakeEntry(ref Reader list, int end, long now, Member[] all)
        {
            // Copying the struct leaves the caller's position alone. The copy still spans the
            // whole list, because which bytes are swapped depends on their place in the whole
            // payload, not in the entry.
            Reader at = list;
            int sender = -1, seq = -1;
            while (at.Position < end)
            {
                uint tag = at.Varint();
                switch (tag & 7)
                {
                    case 0: at.Varint(); break;
                    case 1: at.Position += 8; break;
                    case 5: at.Position += 4; break;
                    case 2:
                        {
                            int length = (int)at.Varint();
                            // TrailingNumber and Sequence look ahead without moving Position; the
                            // step over the field comes after them.
                            if ((tag >> 3) == 1)
                                sender = at.TrailingNumber(length);
                            else if ((tag >> 3) == 16)
                                seq = at.Sequence(length);
                            at.Position += length;
                            break;
                        }
                    default: throw new InvalidDataException("a pose field of wire type " + (tag & 7));
                }
            }
            // A deflated batch carries the receiver's own entry too.
            if (sender < 0 || sender >= all.Length || seq < 0 || sender == Index)
                return;
            Member from = all[sender];
            int last = LastSeen[sender];
            // A list may repeat a pose that was already counted; a frame counts once for a
            // receiver.
            if (seq <= last)
                return;
            // Pairs with the volatile write in SendPose: for numbers below the value read here,
            // the send time is visible on this thread.
            int published = Volatile.Read(ref from.nextSeq);
            // If 4 was the last frame seen and the list carries 7, then 5, 6 and 7 are counted as
            // delivered now, each with the latency from its own send time.
            for (int s = last + 1; s <= seq && s < published; s++)
            {
                long sent = from.sentAt[s];
                // Frames sent in the warmup are not measured, yet LastSeen below still moves past
                // them.
                if (sent < from.from || sent >= from.until)
                    continue;
                long latency = now - sent;
                Histogram[Bin(latency)]++;
                Deliveries++;
                if (latency > lateTicks)
                    Late++;
            }
            LastSeen[sender] = seq;
        }

        /// <summary>Reads a scrambled payload as if unscrambled, one byte at a time where asked.</summary>
        private ref struct Reader(ReadOnlySpan<byte> scrambled)
        {
            private readonly ReadOnlySpan<byte> data = scrambled;
            public int Position;

            public readonly byte this[int p]
            {
                get
                {
                    // Pairs (a, b) at 2, 5, 8, … were sent as (b, ~a).
                    int first = RoomScrambler.StartOffset;
                    // With pairs at 2, 5 and 8, reading position 2 gives the inverse of byte 3,
                    // position 3 gives byte 2 and position 4 is unchanged. A final byte without a
                    // partner is returned as it stands.
                    if (p >= first && (p - first) % RoomScrambler.Stride == 0 && p + 1 < data.Length)
                        return (byte)~data[p + 1];
                    if (p > first && (p - first - 1) % RoomScrambler.Stride == 0)
                        return data[p - 1];
                    return data[p];
                }
            }

            public uint Varint()
            {
                uint value = 0;
                for (int shift = 0; shift < 35; shift += 7)
                {
                    byte b = this[Position++];
                    // Seven bits a byte, lowest group first: 0xAC 0x02 gives 44 + (2 << 7) = 300.
                    // A byte below 0x80 is the last one.
                    value |= (uint)(b & 0x7F) << shift;
                    if (b < 0x80)
                        return value;
                }
                throw new InvalidDataException("a varint over 5 bytes");
            }

            public readonly int TrailingNumber(int length)
            {
                int value = 0, scale = 1, i = Position + length - 1;
                // Reads from the back, so "member-000042" gives 42, the sender's index, without
                // looking at the name before it. An id with no digit at the end, or an empty one,
                // gives -1, which TakeEntry ignores.
                for (; i >= Position && this[i] >= '0' && this[i] <= '9'; i--)
                {
                    value += (this[i] - '0') * scale;
                    scale *= 10;
                }
                return i == Position + length - 1 ? -1 : value;
            }

            // The number after {"n": at the start of the extra data.
            public readonly int Sequence(int length)
            {
                ReadOnlySpan<byte> prefix = "{\"n\":"u8;
                // Needs at least one byte after the five of the prefix; this also keeps the
                // comparison below inside the field.
                if (length <= prefix.Length)
                    return -1;
                for (int k = 0; k < prefix.Length; k++)
                {
                    if (this[Position + k] != prefix[k])
                        return -1;
                }
                int value = 0, i = Position + prefix.Length, end = Position + length;
                // Stops at the first byte that is not a digit, so {"n":37,"mic":0.2} gives 37. No
                // digit at all gives -1, and TakeEntry drops the entry.
                for (; i < end && this[i] >= '0' && this[i] <= '9'; i++)
                    value = value * 10 + (this[i] - '0');
                return i == Position + prefix.Length ? -1 : value;
            }
        }

    }
}
