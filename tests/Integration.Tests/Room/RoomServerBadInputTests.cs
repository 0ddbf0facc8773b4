/*
 * Starts the room server as a separate process for each kind of bad input and checks that the
 * damage stays with the sender. BadInputs pairs a kind with the expected close reason and status,
 * and Bad turns the kind into bytes. The test reads the port from the server's first output line,
 * then joins a watcher, a mover and the bad peer to one room. After the bad bytes go out, it
 * checks the close, the notice to the watcher, a pose from mover to watcher, and the server's
 * error log, in that order.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using Com.Message;
using NorvexVR.Client.Room;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>The room server as a process: a socket that sends bad input is closed with a reason and a log line, and only that socket.</summary>
public sealed class RoomServerBadInputTests
{
    public static TheoryData<string, string, WebSocketCloseStatus> BadInputs => new()
    {
        { "oversized", "a message over " + RoomWebSocket.MaxMessageBytes + " bytes", WebSocketCloseStatus.MessageTooBig },
        { "shorter than its header", "a truncated room frame", WebSocketCloseStatus.InvalidPayloadData },
        { "payload cut short", "a truncated room frame", WebSocketCloseStatus.InvalidPayloadData },
        { "unknown frame type", "an unknown frame type 05", WebSocketCloseStatus.InvalidPayloadData },
        { "unknown message id", "an unknown message id 99", WebSocketCloseStatus.InvalidPayloadData },
        { "unreadable record", "an unreadable CWsAvatar record", WebSocketCloseStatus.InvalidPayloadData },
    };

    /// <summary>
    /// Kinds are matched by their text, and one without a case of its own falls through to the
    /// unreadable record, so a new row in BadInputs needs a case here too.
    /// </summary>
    private static byte[] Bad(string kind)
    {
        switch (kind)
        {
            case "oversized":
                // One byte over the limit, with a valid frame type, so that the size is what gets
                // it refused.
                byte[] big = new byte[RoomWebSocket.MaxMessageBytes + 1];
                big[0] = RoomFrame.FrameType;
                return big;
            case "shorter than its header":
                return [4, 0, 0, 0];
            case "payload cut short":
                // The length promises 40 payload bytes; 3 follow.
                return [4, 0, 0, 0, 49, 0, 0, 0, (byte)Id.CWsAvatar, 1, 2, 3];
            case "unknown frame type":
                // The length of 9 is right for a header with no payload, leaving the first byte as
                // the only thing wrong.
                return [5, 0, 0, 0, 9, 0, 0, 0, (byte)Id.CWsAvatar];
            case "unknown message id":
                return RoomFrame.BuildClientFrame(99, []);
            default:
                // A record field whose length runs past the end.
                byte[] payload = [0x0A, 0xFF, 0xFF, 0x03, 1, 2];
                // Scrambled as RoomPeer.Send does it, so that the server's unscrambling gives
                // these very bytes back to the parser. The field claims 65535 bytes and 2 follow.
                RoomScrambler.Scramble(payload);
                return RoomFrame.BuildClientFrame((int)Id.CWsAvatar, payload);
        }
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public async Task Bad_input_closes_only_its_own_socket_with_a_reason_and_a_log_line(string kind, string reason, WebSocketCloseStatus status)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NorvexVR.RoomServer.dll"));
        start.ArgumentList.Add("--port");
        // Port 0 lets the system pick a free one; the banner read below tells which.
        start.ArgumentList.Add("0");
        using Process server = Process.Start(start)!;
        var log = new List<string>();
        // The handler runs on another thread, hence the lock here and around the check at the end.
        // The data is null when the stream ends.
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.Add(e.Data); };
        server.BeginErrorReadLine();
        try
        {
            const string Banner = "RoomServer listening on 127.0.0.1:";
            // A server that exits early gives a null line, which becomes an empty one and fails
            // the banner check instead of throwing.
            string line = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? "";
            Assert.StartsWith(Banner, line);
            int port = int.Parse(line[Banner.Length..], System.Globalization.CultureInfo.InvariantCulture);

            (RoomPeer watcher, _) = await RoomPeer.Join(port, "bad", new pbAvatarFrame { Id = "watcher" });
            await using RoomPeer _watcher = watcher;
            (RoomPeer mover, _) = await RoomPeer.Join(port, "bad", new pbAvatarFrame { Id = "mover" });
            await using RoomPeer _mover = mover;
            (RoomPeer bad, _) = await RoomPeer.Join(port, "bad", new pbAvatarFrame { Id = "bad" });
            await using RoomPeer _bad = bad;

            // SendRaw adds no header and no scrambling, so the server gets the malformed bytes
            // unchanged.
            await bad.SendRaw(Bad(kind));
            // This has to come before the next two checks, since reading the close is what sets
            // the reason and status. It is also true for an aborted socket, but then both stay
            // null and those checks fail.
            Assert.True(await bad.EndedByServer(), "the socket stayed open");
            Assert.Equal(reason, bad.CloseReason);
            Assert.Equal(status, bad.CloseStatus);

            // The others see it go and go on: the mover's next pose reaches the watcher.
            Assert.Equal("bad", (await watcher.Next<S_AVATAR_DISCONNECT>(Id.SAvatarDisconnect)).Id);
            await mover.Send(Id.CWsAvatar, new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "mover", Wp = new pbVector3 { X = 7 } } });
            while (true)
            {
                S_SYN_AVATARLIST list = await watcher.Next<S_SYN_AVATARLIST>(Id.SSynAvatarlist);
                // Lists without the mover are passed over. It sent no pose before this one, so its
                // first entry must carry X = 7.
                if (list.AvatarFrameJianList.FirstOrDefault(f => f.Id == "mover") is { } moved)
                {
                    Assert.Equal(7f, moved.Wp!.X);
                    break;
                }
            }
            // Exactly one line may match, so a second socket closed for the same reason would fail
            // the test.
            lock (log)
                Assert.Single(log, l => l.StartsWith("RoomServer closed s", StringComparison.Ordinal) && l.Contains(": " + reason, StringComparison.Ordinal));
        }
        finally
        {
            // Disposing a Process only releases its handle, so the server would outlive the test
            // without the kill. The peers are disposed on leaving the try block, while the server
            // can still answer their close.
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit(5000);
        }
    }
}
