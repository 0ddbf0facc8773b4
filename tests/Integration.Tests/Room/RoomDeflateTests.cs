/*
 * Checks the server's pose batches, both as decoded clients see them and as bytes on the wire. The
 * host starts without its own ticking, so the tests send poses, wait for the peers' Sync and then
 * call Tick to produce a batch. RoomPeer clients cover the decoded view; JoinRaw opens a bare TCP
 * socket whose websocket frames are taken apart by ReadFrame, Inflate, RoomFrame and
 * RoomScrambler, in that order. The Connected handler records the connections so that a test can
 * see which of them negotiated deflate.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>The pose batch deflated once for the sockets that offer per-message deflate, plain for the others.</summary>
public sealed class RoomDeflateTests : IAsyncLifetime
{
    private readonly RoomServerHost host = new(new RoomServerOptions { Address = IPAddress.Loopback });
    private readonly List<RoomConnection> connections = [];

    public Task InitializeAsync()
    {
        // Attached before the host starts, so that no connection is missed; the lock is there
        // because the handler runs outside the test's own flow.
        host.Connected += c =>
        {
            lock (connections)
                connections.Add(c);
        };
        return host.StartAsync(tick: false);
    }

    public async Task DisposeAsync() => await host.DisposeAsync();

    private static C_WS_AVATAR Pose(string id, float x) => new()
    {
        AvatarFrameJian = new pbAvatarFrameJian
        {
            Id = id, Aid = "avatar-01", Cl = "#FFFFFF", Expandjson = "{\"mic\":0.2}", Wp = new pbVector3 { X = x, Y = 1, Z = 2 },
            Wr = new pbQuaternion { W = 1 }, Ws = new pbVector3 { X = 1, Y = 1, Z = 1 },
        },
    };

    /// <summary>
    /// Turns a batch into text for comparison: poses a with x 1 and b with x 2, seen by "raw", give
    /// "a@1 b@2". Ordinal sorting makes the result independent of the order in the batch, and
    /// dropping the own id evens out copies that do or do not contain it.
    /// </summary>
    private static string Seen(S_SYN_AVATARLIST list, string self) =>
        string.Join(" ", list.AvatarFrameJianList.Where(p => p.Id != self).OrderBy(p => p.Id, StringComparer.Ordinal).Select(p => p.Id + "@" + p.Wp!.X));

    [Fact]
    public async Task A_deflating_and_a_plain_client_receive_the_same_poses()
    {
        (RoomPeer plain, _) = await RoomPeer.Join(host.Port, "z", new pbAvatarFrame { Id = "plain" });
        await using RoomPeer _p = plain;
        (RoomPeer deflating, _) = await RoomPeer.Join(host.Port, "z", new pbAvatarFrame { Id = "deflating" }, deflate: true);
        await using RoomPeer _d = deflating;
        var senders = new List<RoomPeer>();
        for (int i = 0; i < 6; i++)
            senders.Add((await RoomPeer.Join(host.Port, "z", new pbAvatarFrame { Id = "m" + i })).Peer);
        try
        {
            // These two peers joined before the senders, so they are the first two recorded
            // connections, and deflate was offered by the second alone.
            lock (connections)
                Assert.Equal(new[] { false, true }, connections.Take(2).Select(c => c.Deflate));
            for (int round = 0; round < 3; round++)
            {
                for (int i = 0; i < senders.Count; i++)
                {
                    await senders[i].Send(Id.CWsAvatar, Pose("m" + i, 10 * round + i));
                    await senders[i].Sync();
                }
                await plain.Send(Id.CWsAvatar, Pose("plain", 100 + round));
                await deflating.Send(Id.CWsAvatar, Pose("deflating", 200 + round));
                await plain.Sync();
                await deflating.Sync();
                // Has to follow the sends and syncs above, since the batch is built from the poses
                // the server holds at this moment.
                host.Core.Tick(memberList: false);
                S_SYN_AVATARLIST toPlain = await plain.Next<S_SYN_AVATARLIST>(Id.SSynAvatarlist);
                S_SYN_AVATARLIST toDeflating = await deflating.Next<S_SYN_AVATARLIST>(Id.SSynAvatarlist);
                // In round 1 this is "m0@10 m1@11 m2@12 m3@13 m4@14 m5@15"; the values change with
                // the round, so a stale pose would show.
                string others = string.Join(" ", Enumerable.Range(0, senders.Count).Select(i => "m" + i + "@" + (10 * round + i)));
                // In ordinal order "deflating" sorts before the m ids and "plain" after them,
                // hence the different places in the two expected texts.
                Assert.Equal("deflating@" + (200 + round) + " " + others, Seen(toPlain, "plain"));
                Assert.Equal(others + " plain@" + (100 + round), Seen(toDeflating, "deflating"));
                // The plain socket's copy leaves its own entry out; the shared deflated copy keeps it, and the client skips it.
                Assert.DoesNotContain(toPlain.AvatarFrameJianList, p => p.Id == "plain");
            }
        }
        finally
        {
            foreach (RoomPeer s in senders)
                await s.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_deflated_batch_is_one_compressed_message_on_the_wire()
    {
        using var tcp = new TcpClient();
        // The raw member sends no pose, so the batch holds those of a and b.
        NetworkStream wire = await JoinRaw(tcp, "w", "raw");

        (RoomPeer a, _) = await RoomPeer.Join(host.Port, "w", new pbAvatarFrame { Id = "a" });
        await using RoomPeer _a = a;
        (RoomPeer b, _) = await RoomPeer.Join(host.Port, "w", new pbAvatarFrame { Id = "b" });
        await using RoomPeer _b = b;
        await a.Send(Id.CWsAvatar, Pose("a", 1));
        await b.Send(Id.CWsAvatar, Pose("b", 2));
        await a.Sync();
        await b.Sync();
        host.Core.Tick(memberList: false);

        // Messages before the batch (the ready answer, join notices) go plain; the batch is deflated.
        while (true)
        {
            (byte first, byte[] payload) = ReadFrame(wire);
            // Bit 0x40 of the first byte is RSV1, which per-message deflate sets on a compressed
            // message. Without it the payload can be read directly.
            if ((first & 0x40) == 0)
            {
                // The room message id is the big-endian integer at bytes 5 to 8, after one type
                // byte and four length bytes.
                Assert.NotEqual(Id.SSynAvatarlist, (Id)BinaryPrimitives.ReadInt32BigEndian(payload.AsSpan(5)));
                continue;
            }
            // The sum is 0xC2: final fragment, compressed, binary. A batch split over several
            // websocket frames would fail here.
            Assert.Equal(0x80 | 0x40 | 2, first);
            // The compression covers the room frame with its header, so the id can be read after
            // inflating and not before.
            byte[] room = Inflate(payload);
            byte[] body = RoomFrame.ReadServerFrame(room, out int id);
            Assert.Equal(Id.SSynAvatarlist, (Id)id);
            RoomScrambler.Unscramble(body);
            Assert.Equal("a@1 b@2", Seen(S_SYN_AVATARLIST.Parser.ParseFrom(body), "raw"));
            return;
        }
    }

    // A member on a bare TCP socket that offers per-message deflate, joined and past its ready answer.
    private async Task<NetworkStream> JoinRaw(TcpClient tcp, string room, string id)
    {
        await tcp.ConnectAsync(IPAddress.Loopback, host.Port);
        NetworkStream wire = tcp.GetStream();
        // Reads on this socket block; the timeout turns a message that never comes into an
        // exception instead of a hang.
        wire.ReadTimeout = (int)RoomPeer.Bound.TotalMilliseconds;
        string request = "GET /socket.io/?EIO=4&transport=websocket&room=" + room + " HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n"
            + "Sec-WebSocket-Extensions: permessage-deflate; client_no_context_takeover\r\n\r\n";
        wire.Write(Encoding.ASCII.GetBytes(request));
        string answer = ReadHead(wire);
        Assert.StartsWith("HTTP/1.1 101", answer);
        // Without context takeover on the server's side each message is compressed on its own,
        // which Inflate depends on because it starts a new decompressor for each payload.
        Assert.Contains("server_no_context_takeover", answer);
        WriteMasked(wire, Id.CConnectReady, new C_CONNECT_READY { NewAvatar = new pbAvatarFrame { Id = id } });
        (byte readyFirst, byte[] readyAnswer) = ReadFrame(wire);
        // 0x82 is a final binary frame with the compression bit clear, so the ready answer is
        // plain even on a socket that negotiated deflate.
        Assert.Equal((0x82, Id.SConnectReady), (readyFirst, (Id)BinaryPrimitives.ReadInt32BigEndian(readyAnswer.AsSpan(5))));
        return wire;
    }

    [Fact]
    public async Task Batches_a_slow_reader_left_unread_arrive_intact_after_later_batches_were_written()
    {
        // The small buffer is set before connecting, so that little unread data is enough to hold
        // up the server's writes.
        using var tcp = new TcpClient { ReceiveBufferSize = 4096 };
        NetworkStream wire = await JoinRaw(tcp, "slow", "reader");
        var senders = new List<RoomPeer>();
        for (int i = 0; i < 12; i++)
            senders.Add((await RoomPeer.Join(host.Port, "slow", new pbAvatarFrame { Id = "s" + i })).Peer);
        // A fixed seed gives the same letters on each run.
        var random = new Random(7);
        const int Rounds = 40;
        try
        {
            // Each batch is kilobytes of poorly compressing text, so the unread socket fills within a few ticks and
            // what the kernel still holds of earlier batches lies under every later one the server writes.
            for (int round = 0; round < Rounds; round++)
            {
                for (int i = 0; i < senders.Count; i++)
                {
                    C_WS_AVATAR pose = Pose("s" + i, round);
                    // 600 random letters from each of 12 senders make 7,200 characters of text per
                    // batch before compression.
                    pose.AvatarFrameJian!.Expandjson = new string([.. Enumerable.Range(0, 600).Select(_ => (char)random.Next('a', 'z' + 1))]);
                    await senders[i].Send(Id.CWsAvatar, pose);
                    await senders[i].Sync();
                }
                host.Core.Tick(memberList: false);
            }
            var rounds = new List<int>();
            // Reading starts after all 40 batches were ticked, and ends with round 39 or with a
            // close frame from the server.
            while (rounds.Count == 0 || rounds[^1] < Rounds - 1)
            {
                (byte first, byte[] payload) = ReadFrame(wire);
                // The low four bits are the opcode, and 8 is a close frame.
                if ((first & 0x0F) == 8)
                    break;
                byte[] room = (first & 0x40) != 0 ? Inflate(payload) : payload;
                byte[] body = RoomFrame.ReadServerFrame(room, out int id);
                if ((Id)id != Id.SSynAvatarlist)
                    continue;
                RoomScrambler.Unscramble(body);
                // Every entry of one batch is from the same round: bytes of a later batch in an earlier one would mix them.
                int[] xs = [.. S_SYN_AVATARLIST.Parser.ParseFrom(body).AvatarFrameJianList.Select(p => (int)p.Wp!.X).Distinct()];
                Assert.Single(xs);
                // Rounds must rise but may have gaps: 0, 1, 5 passes, while 0, 2, 1 or a repeated
                // round fails.
                Assert.True(rounds.Count == 0 || xs[0] > rounds[^1], "batches arrive in order");
                rounds.Add(xs[0]);
            }
            // A connection closed early is accepted, but with fewer than three batches the check
            // of their contents would show too little.
            Assert.True(rounds.Count >= 3, "batches read: " + string.Join(",", rounds));
        }
        finally
        {
            foreach (RoomPeer s in senders)
                await s.DisposeAsync();
        }
    }

    private static string ReadHead(Stream wire)
    {
        var head = new StringBuilder();
        // Reads one byte at a time up to the blank line that ends the HTTP head; a larger read
        // could swallow the start of the first websocket frame.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = wire.ReadByte();
            Assert.NotEqual(-1, b);
            head.Append((char)b);
        }
        return head.ToString();
    }

    // A client frame, masked with a zero key (its bytes as they are).
    private static void WriteMasked(Stream wire, Id id, IMessage message)
    {
        byte[] payload = message.ToByteArray();
        RoomScrambler.Scramble(payload);
        byte[] frame = RoomFrame.BuildClientFrame((int)id, payload);
        // Lengths up to 125 fit in the second header byte; a longer frame would need the extended
        // length field, which is not written here.
        Assert.True(frame.Length < 126);
        wire.Write([0x82, (byte)(0x80 | frame.Length), 0, 0, 0, 0]);
        wire.Write(frame);
    }

    /// <summary>
    /// Reads one unmasked websocket frame and returns its first byte untouched, so that callers can
    /// test the flags and the opcode. ReadExactly throws if the stream ends inside a frame.
    /// </summary>
    private static (byte First, byte[] Payload) ReadFrame(Stream wire)
    {
        byte[] head = new byte[2];
        wire.ReadExactly(head);
        // Values up to 125 are the length itself, 126 announces two more length bytes and 127
        // eight. A payload of 300 bytes arrives as 126 followed by 01 2C.
        long length = head[1] & 0x7F;
        if (length == 126)
        {
            byte[] ext = new byte[2];
            wire.ReadExactly(ext);
            length = BinaryPrimitives.ReadUInt16BigEndian(ext);
        }
        else if (length == 127)
        {
            byte[] ext = new byte[8];
            wire.ReadExactly(ext);
            length = (long)BinaryPrimitives.ReadUInt64BigEndian(ext);
        }
        byte[] payload = new byte[length];
        wire.ReadExactly(payload);
        return (head[0], payload);
    }

    private static byte[] Inflate(byte[] payload)
    {
        // A per-message deflate sender strips the four bytes 00 00 FF FF from the end of a
        // message, and the receiver has to put them back before inflating.
        using var input = new MemoryStream([.. payload, 0x00, 0x00, 0xFF, 0xFF]);
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        byte[] chunk = new byte[4096];
        // The sync flush ends the data without a last block: read what it gives.
        try
        {
            int n;
            while ((n = inflate.Read(chunk)) > 0)
                output.Write(chunk, 0, n);
        }
        catch (InvalidDataException)
        {
        }
        return output.ToArray();
    }
}
