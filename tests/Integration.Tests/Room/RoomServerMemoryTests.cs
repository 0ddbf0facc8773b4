/*
 * Starts the room server as a child dotnet process, fills one room with three members and a
 * thousand sockets the test never reads from, and floods it for five seconds. The kernel's record
 * of the child's peak resident memory, read from /proc and therefore only on Linux, must then lie
 * within a fixed bound. The child announces its port on its first output line, and the finally
 * block kills it before aborting the idle sockets.
 */
using System.Diagnostics;
using Com.Message;
using Xunit.Abstractions;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>The room server as a process under a flood, a member that stops reading, oversized saved data and idle sockets: its memory stays bounded.</summary>
[Collection("Room load")]
public sealed class RoomServerMemoryTests(ITestOutputHelper output)
{
    private const long BoundMiB = 320;

    [Fact]
    public async Task The_servers_peak_memory_stays_bounded()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NorvexVR.RoomServer.dll"));
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");
        using Process server = Process.Start(start)!;
        // Drains the error pipe; a child whose redirected pipe fills up would block on its next
        // write.
        _ = server.StandardError.ReadToEndAsync();
        var idle = new List<RoomPeer>();
        try
        {
            string line = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? "";
            // The port is the text after the last colon, so a line ending in ":5123" gives 5123.
            // If the child exits without printing, the line is "" and the parse throws.
            int port = int.Parse(line[(line.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            long before = PeakMiB(server.Id);
            var total = Stopwatch.StartNew();

            (RoomPeer slow, _) = await RoomPeer.Join(port, "heavy", new pbAvatarFrame { Id = "slow" });
            // A deconstruction cannot carry await using, so a second variable takes over the
            // disposal.
            await using RoomPeer _slow = slow;
            (RoomPeer flood, _) = await RoomPeer.Join(port, "heavy", new pbAvatarFrame { Id = "flood" });
            await using RoomPeer _flood = flood;
            (RoomPeer saver, _) = await RoomPeer.Join(port, "heavy", new pbAvatarFrame { Id = "saver" });
            await using RoomPeer _saver = saver;
            for (int i = 0; i < 1000; i++)
            {
                RoomPeer peer = await RoomPeer.Open(port, "heavy");
                await peer.Send(Id.CConnectReady, new C_CONNECT_READY());
                idle.Add(peer);
            }

            // For five seconds: 64 KB relays as fast as the socket takes them, megabyte saves, poses from the flooder;
            // nobody but the server reads.
            string bulk = new('x', 64 * 1024);
            string huge = new('y', 1 << 20);
            output.WriteLine($"joined after {total.Elapsed.TotalSeconds:0.0} s");
            var clock = Stopwatch.StartNew();
            int n = 0;
            while (clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                // a typed change: the room does not send it back to the flooder, which never reads
                await flood.Send(Id.ACchangeObj, new A_CCHANGE_OBJ { A = bulk });
                await flood.Send(Id.CWsAvatar, new C_WS_AVATAR { AvatarFrameJian = new pbAvatarFrameJian { Id = "flood", Expandjson = bulk } });
                // Saves on passes 0, 8, 16 and so on. As n has already been incremented, the keys
                // are k1, k9, k17: each save adds an entry instead of overwriting one.
                if (n++ % 8 == 0)
                    await saver.Send(Id.CSaveData, new C_SAVE_DATA { SaveData = new pbVRSaveRoomData { Key = "k" + n, Value = huge } });
            }
            output.WriteLine($"load done after {clock.Elapsed.TotalSeconds:0.0} s");
            // Must be read while the child still runs, as its /proc entry goes with it.
            long peak = PeakMiB(server.Id);
            output.WriteLine($"room server peak memory: {peak} MiB after the load ({before} MiB at start; bound {BoundMiB} MiB)");
            // The lower limit of 1 also rejects the -1 that PeakMiB returns when it finds no
            // reading.
            Assert.InRange(peak, 1, BoundMiB);
            Assert.False(server.HasExited);
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
            foreach (RoomPeer peer in idle)
                peer.Abort();
        }
    }

    private static long PeakMiB(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            // The value is in kB after padding spaces: "VmHWM:  204800 kB" gives 204800 at index
            // 1, hence 200 MiB.
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        return -1;
    }
}
