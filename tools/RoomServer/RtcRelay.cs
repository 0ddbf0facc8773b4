using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;
using NorvexVR.Platform.Rtc;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// The voice and video relay at "/rtc?channel=…&amp;uid=…", beside the room socket on the same host and port:
/// members of a channel hear of each other's joins and leaves, and each member's sound and pictures go to the
/// others, and so do members' short notes. A message is checked from its header before it is read (size cap, picture length = width x height
/// x 4, sound length) and must carry its sender's own uid; a bad one is dropped and logged, the link stays.
/// Each member's outgoing queue is bounded: sound drops its oldest, a picture replaces one not yet sent.
/// A picture is passed on while it is read, in the array it is read into, shared by its receivers and reused once
/// all have sent it; a picture that fails on its way in is ended short, so its receivers drop it.
/// </summary>
public sealed class RtcRelay
{
    const int SoundQueue = 100, MaxChannelName = 128, Piece = RtcWire.WatchedPieceBytes;

    readonly ConcurrentDictionary<string, ConcurrentDictionary<uint, Member>> channels = new(StringComparer.Ordinal);
    int dropped;

    /// <summary>Messages dropped so far for breaking a rule.</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>Members of a channel now.</summary>
    public IReadOnlyCollection<uint> Members(string channel) =>
        channels.TryGetValue(channel, out var m) ? [.. m.Keys] : [];

    /// <summary>
    /// A message on its way to members: its array is given back to the sender's <paramref name="pool"/> (when it
    /// has one) once every holder has sent or dropped it. A streamed one is still being read: members send what
    /// has come so far and end the message once all of it is in, or end it short when the read fails.
    /// </summary>
    sealed class Outgoing(byte[] data, int length, int holders, Stack<byte[]>? pool, bool streamed = false)
    {
        const int Kept = 2;
        public readonly byte[] Data = data;
        public readonly int Length = length;
        int holders = holders;
        readonly object gate = new();
        int filled = streamed ? 0 : length;
        bool failed;
        TaskCompletionSource? moved;

        public Outgoing(byte[] message) : this(message, message.Length, 1, null) { }

        /// <summary>Bytes that may go out: <see cref="Length"/> once the message is whole.</summary>
        public int Filled
        {
            get { lock (gate) return filled; }
        }

        public bool Failed
        {
            get { lock (gate) return failed; }
        }

        /// <summary>Done once at least <paramref name="bytes"/> are in, or the read is over.</summary>
        public Task Reached(int bytes)
        {
            lock (gate)
            {
                if (filled >= bytes || filled == Length || failed) return Task.CompletedTask;
                return (moved ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
            }
        }

        public void Advance(int got) => Move(got, false);

        public void Complete() => Move(Length, false);

        public void Fail() => Move(-1, true);

        void Move(int got, bool fail)
        {
            TaskCompletionSource? wake;
            lock (gate)
            {
                if (fail) failed = true;
                else filled = got;
                wake = moved;
                moved = null;
            }
            wake?.TrySetResult();
        }

        public void Release()
        {
            if (Interlocked.Decrement(ref holders) != 0 || pool is null) return;
            lock (pool)
                if (pool.Count < Kept) pool.Push(Data);
        }
    }

    sealed class Member(WebSocket socket, uint uid)
    {
        public readonly WebSocket Socket = socket;
        public readonly uint Uid = uid;
        /// <summary>Arrays this member's pictures were read into, free again.</summary>
        public readonly Stack<byte[]> Free = new();
        readonly object gate = new();
        readonly Queue<Outgoing> sounds = new();
        readonly SemaphoreSlim ready = new(0);
        Outgoing? picture;
        readonly Queue<Outgoing> notices = new();

        public void Post(byte[] message) => Post(new Outgoing(message));

        public void Post(Outgoing message)
        {
            Outgoing? replaced = null;
            lock (gate)
            {
                switch (message.Data[0])
                {
                    case RtcWire.Video:
                        replaced = picture;
                        picture = message;
                        break;
                    case RtcWire.Audio:
                        while (sounds.Count >= SoundQueue) sounds.Dequeue();
                        sounds.Enqueue(message);
                        break;
                    default: notices.Enqueue(message); break;
                }
            }
            replaced?.Release();
            ready.Release();
        }

        Outgoing? Next()
        {
            lock (gate)
            {
                if (notices.Count > 0) return notices.Dequeue();
                if (sounds.Count > 0) return sounds.Dequeue();
                var p = picture;
                picture = null;
                return p;
            }
        }

        public async Task SendLoop(CancellationToken stop)
        {
            try
            {
                while (!stop.IsCancellationRequested && Socket.State == WebSocketState.Open)
                {
                    await ready.WaitAsync(stop);
                    while (Next() is { } m)
                    {
                        try { await Send(m, stop); }
                        finally { m.Release(); }
                    }
                }
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
        }

        // a streamed message goes out in pieces of at least Piece bytes as it comes in, the last one ending it
        async Task Send(Outgoing m, CancellationToken stop)
        {
            int sent = 0;
            while (true)
            {
                await m.Reached(Math.Min(sent + Piece, m.Length)).WaitAsync(stop);
                if (m.Failed)
                {
                    // a message begun is ended short, so the member's reader drops it
                    if (sent > 0) await Socket.SendAsync(ReadOnlyMemory<byte>.Empty, WebSocketMessageType.Binary, true, stop);
                    return;
                }
                int filled = m.Filled;
                bool end = filled == m.Length;
                if (filled > sent || end) await Socket.SendAsync(m.Data.AsMemory(sent, filled - sent), WebSocketMessageType.Binary, end, stop);
                if (end) return;
                sent = filled;
            }
        }
    }

    /// <summary>
    /// Passes a picture on while it is read: once its header shows a picture from the member itself, it is
    /// posted to the others, who send it on as it comes in.
    /// </summary>
    sealed class PictureStream(ConcurrentDictionary<uint, Member> members, Member me) : IRtcReadWatcher
    {
        Outgoing? current;

        /// <summary>Whether the message read last was passed on while it came in; the reader clears it before each read.</summary>
        public bool Streamed;

        public bool Begin(byte[] into, int length)
        {
            if (into[0] != RtcWire.Video || RtcWire.UidOf(into) != me.Uid) return false;
            var others = members.Values.Where(o => o != me).ToArray();
            if (others.Length == 0) return false;
            // the reader holds the array too, until the read is over
            current = new Outgoing(into, length, others.Length + 1, me.Free, streamed: true);
            foreach (var other in others) other.Post(current);
            Streamed = true;
            return true;
        }

        public void Progress(int got) => current!.Advance(got);

        public void End(bool whole)
        {
            if (whole) current!.Complete();
            else current!.Fail();
            current!.Release();
            current = null;
        }
    }

    public async Task Serve(HttpContext context, CancellationToken stopping)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        string channel = context.Request.Query["channel"].ToString();
        if (channel.Length is 0 or > MaxChannelName || !uint.TryParse(context.Request.Query["uid"].ToString(), out uint uid) || uid == 0)
        {
            context.Response.StatusCode = 400;
            return;
        }
        var members = channels.GetOrAdd(channel, _ => new ConcurrentDictionary<uint, Member>());
        using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
        var me = new Member(socket, uid);
        if (!members.TryAdd(uid, me))
        {
            Console.Error.WriteLine($"Rtc relay: uid {uid} is already in channel {channel}");
            await socket.CloseAsync(WebSocketCloseStatus.PolicyViolation, "uid in use", CancellationToken.None);
            return;
        }
        using var life = CancellationTokenSource.CreateLinkedTokenSource(stopping, context.RequestAborted);
        Task sender = me.SendLoop(life.Token);
        foreach (var other in members.Values)
        {
            if (other == me) continue;
            me.Post(RtcWire.Notice(RtcWire.Joined, other.Uid));
            other.Post(RtcWire.Notice(RtcWire.Joined, uid));
        }
        try
        {
            await Relay(channel, members, me, life.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException) { }
        finally
        {
            members.TryRemove(uid, out _);
            foreach (var other in members.Values) other.Post(RtcWire.Notice(RtcWire.Left, uid));
            life.Cancel();
            await sender;
        }
    }

    async Task Relay(string channel, ConcurrentDictionary<uint, Member> members, Member me, CancellationToken stop)
    {
        var buffer = new RtcReceiveBuffer();
        var stream = new PictureStream(members, me);
        while (!stop.IsCancellationRequested)
        {
            stream.Streamed = false;
            var (length, skipped) = await RtcWire.ReceiveAsync(me.Socket, buffer, stop, stream);
            if (length < 0) return;
            var body = buffer.Body;
            if (stream.Streamed)
            {
                // the picture is on its way in its array; the next message is read into a free one
                byte[]? free;
                lock (me.Free) me.Free.TryPop(out free);
                buffer.TakeBody(free ?? []);
            }
            if (skipped is null && body[0] is not (RtcWire.Audio or RtcWire.Video or RtcWire.Note)) skipped = "a notice from a member";
            if (skipped is null && RtcWire.UidOf(body) != me.Uid) skipped = $"uid {RtcWire.UidOf(body)} is not the sender's";
            if (skipped is not null)
            {
                Interlocked.Increment(ref dropped);
                Console.Error.WriteLine($"Rtc relay: dropped a message from uid {me.Uid} in {channel}: {skipped}");
                continue;
            }
            if (stream.Streamed) continue;
            var others = members.Values.Where(o => o != me).ToArray();
            if (others.Length == 0) continue;
            Outgoing message;
            if (buffer.Body[0] == RtcWire.Video)
            {
                // the picture leaves in the array it came in; the next one is read into a free one
                byte[]? next;
                lock (me.Free) me.Free.TryPop(out next);
                message = new Outgoing(buffer.TakeBody(next ?? []), length, others.Length, me.Free);
            }
            else message = new Outgoing(buffer.Body.AsSpan(0, length).ToArray(), length, others.Length, null);
            foreach (var other in others) other.Post(message);
        }
    }
}
