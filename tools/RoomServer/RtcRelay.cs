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
/// A picture is passed on in the array it was read into, shared by its receivers and reused once all have sent it.
/// </summary>
public sealed class RtcRelay
{
    const int SoundQueue = 100, MaxChannelName = 128;

    readonly ConcurrentDictionary<string, ConcurrentDictionary<uint, Member>> channels = new(StringComparer.Ordinal);
    int dropped;

    /// <summary>Messages dropped so far for breaking a rule.</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>Members of a channel now.</summary>
    public IReadOnlyCollection<uint> Members(string channel) =>
        channels.TryGetValue(channel, out var m) ? [.. m.Keys] : [];

    /// <summary>
    /// A message on its way to members: its array is given back to the sender's <paramref name="pool"/> (when it
    /// has one) once every holder has sent or dropped it.
    /// </summary>
    sealed class Outgoing(byte[] data, int length, int holders, Stack<byte[]>? pool)
    {
        const int Kept = 2;
        public readonly byte[] Data = data;
        public readonly int Length = length;
        int holders = holders;

        public Outgoing(byte[] message) : this(message, message.Length, 1, null) { }

        public ReadOnlyMemory<byte> Bytes => Data.AsMemory(0, Length);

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
                        try { await Socket.SendAsync(m.Bytes, WebSocketMessageType.Binary, true, stop); }
                        finally { m.Release(); }
                    }
                }
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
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
        while (!stop.IsCancellationRequested)
        {
            var (length, skipped) = await RtcWire.ReceiveAsync(me.Socket, buffer, stop);
            if (length < 0) return;
            if (skipped is null && buffer.Body[0] is not (RtcWire.Audio or RtcWire.Video or RtcWire.Note)) skipped = "a notice from a member";
            if (skipped is null && RtcWire.UidOf(buffer.Body) != me.Uid) skipped = $"uid {RtcWire.UidOf(buffer.Body)} is not the sender's";
            if (skipped is not null)
            {
                Interlocked.Increment(ref dropped);
                Console.Error.WriteLine($"Rtc relay: dropped a message from uid {me.Uid} in {channel}: {skipped}");
                continue;
            }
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
