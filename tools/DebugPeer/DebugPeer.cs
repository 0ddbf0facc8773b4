using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.ScriptHost;
using QBVR_Debug;

namespace NorvexVR.Tools.DebugPeer;

/// <summary>
/// The tool's end of the debug channel over TCP: length-prefixed base64 envelopes, split runs joined on
/// arrival and sent for large messages.
/// </summary>
public sealed class DebugPeer : IAsyncDisposable
{
    readonly TcpClient client = new() { NoDelay = true };
    readonly Channel<string> inbox = Channel.CreateUnbounded<string>();
    readonly SemaphoreSlim sendLock = new(1, 1);
    readonly Dictionary<string, (byte[][] chunks, int size)> runs = new();
    readonly CancellationTokenSource stop = new();
    NetworkStream? stream;
    Task? reader;

    /// <summary>Connects to the client's channel.</summary>
    public async Task ConnectAsync(IPEndPoint endpoint, CancellationToken token = default)
    {
        await client.ConnectAsync(endpoint, token).ConfigureAwait(false);
        stream = client.GetStream();
        reader = Task.Run(ReadLoop);
    }

    async Task ReadLoop()
    {
        var header = new byte[4];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await stream!.ReadExactlyAsync(header, stop.Token).ConfigureAwait(false);
                int length = BinaryPrimitives.ReadInt32LittleEndian(header);
                var body = new byte[length];
                await stream.ReadExactlyAsync(body, stop.Token).ConfigureAwait(false);
                string envelope = Encoding.UTF8.GetString(body).TrimEnd('\0');
                string json = Encoding.UTF8.GetString(Convert.FromBase64String(envelope));
                if (Join(json) is { } whole) await inbox.Writer.WriteAsync(whole).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or EndOfStreamException or ObjectDisposedException or FormatException) { }
        inbox.Writer.TryComplete();
    }

    string? Join(string json)
    {
        if (json == "ClientClosed" || !json.StartsWith('{')) return json;
        var obj = JObject.Parse(json);
        if (obj.Value<int?>("rtcMsgId") != (int)RtcMsgType.C_SplitMsg) return json;
        var piece = obj.ToObject<RtcMsgSplitInfo>()!;
        string id = piece.SplitMsgId ?? "";
        switch (piece.SplitType)
        {
            case 1: runs[id] = (new byte[piece.maxTimes][], piece.dataSize); return null;
            case 2:
                if (runs.TryGetValue(id, out var run) && piece.timesIndex >= 0 && piece.timesIndex < run.chunks.Length)
                    run.chunks[piece.timesIndex] = Convert.FromBase64String(piece.SplitInfo ?? "");
                return null;
            case 3:
                if (!runs.Remove(id, out var done)) return null;
                var bytes = SplitMsg.CombinationData(done.chunks, done.size, piece.copyNum);
                return Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.UTF8.GetString(bytes)));
            default: return null;
        }
    }

    /// <summary>Sends one JSON text as one envelope.</summary>
    public async Task SendJsonAsync(string json)
    {
        byte[] body = Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, body.Length);
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            await stream!.WriteAsync(header).ConfigureAwait(false);
            await stream.WriteAsync(body).ConfigureAwait(false);
        }
        finally { sendLock.Release(); }
    }

    /// <summary>Messages whose envelope is larger than this go out as split runs.</summary>
    public const int SplitAbove = 1024 * 1024;

    public Task SendAsync(object record)
    {
        string json = JsonCodec.ToJson(record);
        return (long)Encoding.UTF8.GetByteCount(json) * 4 / 3 > SplitAbove ? SendSplitJsonAsync(json, null) : SendJsonAsync(json);
    }

    /// <summary>Sends a message as a split run of id 14; <paramref name="order"/> may reorder the chunk pieces.</summary>
    public Task SendSplitAsync(object record, Func<int, IEnumerable<int>>? order = null) => SendSplitJsonAsync(JsonCodec.ToJson(record), order);

    async Task SendSplitJsonAsync(string json, Func<int, IEnumerable<int>>? order)
    {
        string envelope = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        byte[] bytes = Encoding.UTF8.GetBytes(envelope);
        var chunks = SplitMsg.SplitData(bytes)!.ToList();
        var pieces = SplitMsg.BuildRun(chunks, bytes.Length, SplitMsg.GetCopyNum(bytes.Length), (int)RtcMsgType.S_SplitMsg, SplitMsg.GetTime()).ToList();
        var middle = pieces.Skip(1).Take(chunks.Count).ToList();
        var sequence = order?.Invoke(chunks.Count).Select(i => middle[i]) ?? middle;
        await SendJsonAsync(pieces[0]).ConfigureAwait(false);
        foreach (string p in sequence) await SendJsonAsync(p).ConfigureAwait(false);
        await SendJsonAsync(pieces[^1]).ConfigureAwait(false);
    }

    public Task LoginAsync(string token) => SendAsync(new RtcMsgTestLogin
    {
        rtcMsgId = (int)RtcMsgType.TestLogin, loginData = Convert.ToBase64String(Encoding.UTF8.GetBytes(token)),
    });

    /// <summary>The next received message text, or none after <paramref name="timeout"/>.</summary>
    public async Task<string?> ReceiveAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try { return await inbox.Reader.ReadAsync(cts.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException) { return null; }
    }

    public bool TryReceive(out string? message) => inbox.Reader.TryRead(out message);

    public static int IdOf(string json) => JObject.Parse(json).Value<int?>("rtcMsgId") ?? -1;

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        client.Dispose();
        if (reader is not null) await reader.ConfigureAwait(false);
    }
}
