using System.Buffers.Binary;
using System.IO.Compression;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace NorvexVR.Tools.RoomLoad;

/// <summary>
/// A member's websocket spoken over a plain TCP socket: the same handshake and offer as the client's, frames sent
/// masked as a client must, and everything the server sends read to the end but not decompressed or parsed, past
/// the join. It loads the server exactly as a full member does while costing this tool almost nothing, so that the
/// tool's own work does not crowd the machine the server is measured on.
/// </summary>
internal sealed class DrainSocket : IDisposable
{
    private const byte OpContinuation = 0, OpBinary = 2, OpClose = 8;
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly Lock sending = new();
    private byte[] buffer = new byte[1 << 18];
    private int start, end;

    /// <summary>Whole messages received since the join.</summary>
    public long Messages { get; private set; }

    public long Bytes { get; private set; }

    public bool Open { get; private set; }

    /// <summary>Connects and upgrades; with <paramref name="deflate"/> it offers per-message deflate as the client does and requires it agreed.</summary>
    public async Task Connect(string host, int port, string pathAndQuery, bool deflate, CancellationToken token)
    {
        await socket.ConnectAsync(host, port, token);
        string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        string request = $"GET {pathAndQuery} HTTP/1.1\r\nHost: {host}:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n"
            + (deflate ? "Sec-WebSocket-Extensions: permessage-deflate; client_no_context_takeover; server_no_context_takeover\r\n" : "")
            + "\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(request), token);
        int headerEnd;
        while ((headerEnd = buffer.AsSpan(0, end).IndexOf("\r\n\r\n"u8)) < 0)
            await Fill(token);
        string answer = Encoding.ASCII.GetString(buffer, 0, headerEnd);
        if (!answer.StartsWith("HTTP/1.1 101", StringComparison.Ordinal))
            throw new IOException("the server refused the upgrade: " + answer.Split('\r')[0]);
        if (deflate && !answer.Contains("permessage-deflate", StringComparison.OrdinalIgnoreCase))
            throw new IOException("the server did not agree on per-message deflate");
        start = headerEnd + 4;
        Open = true;
    }

    /// <summary>Sends one binary message, masked with a fresh key; safe from several threads.</summary>
    public void Send(ReadOnlySpan<byte> payload)
    {
        int header = payload.Length < 126 ? 2 : payload.Length <= ushort.MaxValue ? 4 : 10;
        byte[] frame = new byte[header + 4 + payload.Length];
        frame[0] = 0x80 | OpBinary;
        if (header == 2)
        {
            frame[1] = (byte)(0x80 | payload.Length);
        }
        else if (header == 4)
        {
            frame[1] = 0x80 | 126;
            BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(2), (ushort)payload.Length);
        }
        else
        {
            frame[1] = 0x80 | 127;
            BinaryPrimitives.WriteUInt64BigEndian(frame.AsSpan(2), (ulong)payload.Length);
        }
        Span<byte> mask = frame.AsSpan(header, 4);
        Random.Shared.NextBytes(mask);
        Span<byte> body = frame.AsSpan(header + 4);
        for (int i = 0; i < payload.Length; i++)
            body[i] = (byte)(payload[i] ^ mask[i & 3]);
        lock (sending)
        {
            int sent = 0;
            while (sent < frame.Length)
                sent += socket.Send(frame, sent, frame.Length - sent, SocketFlags.None);
        }
    }

    /// <summary>Reads whole messages until one satisfies <paramref name="wanted"/> (given the decompressed payload); used for the join.</summary>
    public async Task ReadUntil(Func<byte[], bool> wanted, CancellationToken token)
    {
        var message = new MemoryStream();
        bool compressed = false;
        while (true)
        {
            (byte op, bool fin, bool rsv1, long length, int headerBytes) = await Header(token);
            while (end - start < headerBytes + length)
                await Fill(token);
            if (op == OpClose)
                throw new IOException("closed while joining");
            if (op == OpBinary || op == OpContinuation)
            {
                if (op == OpBinary)
                {
                    message.SetLength(0);
                    compressed = rsv1;
                }
                message.Write(buffer, start + headerBytes, (int)length);
            }
            start += headerBytes + (int)length;
            if (fin && (op == OpBinary || op == OpContinuation))
            {
                byte[] payload = compressed ? Inflate(message.ToArray()) : message.ToArray();
                if (wanted(payload))
                    return;
            }
        }
    }

    /// <summary>Reads everything the server sends, frame headers only, until it closes or <paramref name="token"/> ends.</summary>
    public async Task Drain(CancellationToken token)
    {
        long skip = 0;
        try
        {
            while (true)
            {
                if (skip > 0)
                {
                    int here = (int)Math.Min(skip, end - start);
                    start += here;
                    skip -= here;
                    if (skip > 0)
                    {
                        start = end = 0;
                        await Fill(token);
                        continue;
                    }
                }
                (byte op, bool fin, _, long length, int headerBytes) = await Header(token);
                start += headerBytes;
                skip = length;
                if (op == OpClose)
                {
                    Open = false;
                    return;
                }
                if (fin && (op == OpBinary || op == OpContinuation))
                    Messages++;
            }
        }
        catch (IOException)
        {
            Open = false;
        }
        catch (SocketException)
        {
            Open = false;
        }
    }

    // The frame header at start, once it is all in the buffer.
    private async ValueTask<(byte Op, bool Fin, bool Rsv1, long Length, int HeaderBytes)> Header(CancellationToken token)
    {
        while (end - start < 2)
            await Fill(token);
        byte b0 = buffer[start], b1 = buffer[start + 1];
        int lengthBytes = (b1 & 0x7F) switch { 126 => 2, 127 => 8, _ => 0 };
        int headerBytes = 2 + lengthBytes + ((b1 & 0x80) != 0 ? 4 : 0);
        while (end - start < headerBytes)
            await Fill(token);
        long length = lengthBytes switch
        {
            2 => BinaryPrimitives.ReadUInt16BigEndian(buffer.AsSpan(start + 2)),
            8 => (long)BinaryPrimitives.ReadUInt64BigEndian(buffer.AsSpan(start + 2)),
            _ => b1 & 0x7F,
        };
        return ((byte)(b0 & 0x0F), (b0 & 0x80) != 0, (b0 & 0x40) != 0, length, headerBytes);
    }

    // Reads more bytes after end, first moving what is unread to the front (or growing the buffer when it is all unread).
    private async ValueTask Fill(CancellationToken token)
    {
        if (start > 0)
        {
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            end -= start;
            start = 0;
        }
        if (end == buffer.Length)
            Array.Resize(ref buffer, buffer.Length * 2);
        int read = await socket.ReceiveAsync(buffer.AsMemory(end), SocketFlags.None, token);
        if (read == 0)
            throw new IOException("the server closed the connection");
        end += read;
        Bytes += read;
    }

    // A per-message-deflate payload: raw deflate with the final empty block's tail left off.
    private static byte[] Inflate(byte[] compressed)
    {
        using var input = new MemoryStream(compressed.Length + 4);
        input.Write(compressed);
        input.Write([0x00, 0x00, 0xFF, 0xFF]);
        input.Position = 0;
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        inflate.CopyTo(output);
        return output.ToArray();
    }

    public void Dispose() => socket.Dispose();
}
