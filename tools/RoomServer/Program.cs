/*
 * Reads the command line and runs either one headless client for a set time or the room server
 * until it is told to stop. Help and client mode are checked first; other arguments go to
 * RoomServerOptions. The exit code is 0 after a normal end and 2 for refused arguments or a busy
 * port.
 */
namespace NorvexVR.Tools.RoomServer;

/// <summary>The loopback room server for tests and demos; SIGTERM or Ctrl+C stops it.</summary>
public static class Program
{
    public const string Usage = """
        usage: RoomServer [--address A] [--port N] [--token T] [--admin ID] [--pose-interval MS]
               RoomServer --client ADDRESS:PORT ROOM AVATAR SECONDS
          --address A   address to listen on (default 127.0.0.1)
          --port N      port to listen on (default 0: a free port, printed on start)
          --token T     refuse clients whose "token" query value differs
          --admin ID    the member id that is admin in every room (default: each room's first member)
          --pose-interval MS  how often each room's new poses go out as one batch (default 30)
          --client      run one headless client in ROOM as AVATAR for SECONDS instead of a server
        """;

    public static async Task<int> Main(string[] args)
    {
        ClientCulture.Apply();
        if (args is ["--help" or "-h"])
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (args is ["--client", ..])
        {
            // Exactly five arguments fit, and SECONDS is read with the invariant culture, so 1.5
            // means one and a half on any system.
            if (args is not ["--client", string address, string room, string avatar, string text]
                || !double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds))
                return Refuse("--client takes ADDRESS:PORT ROOM AVATAR SECONDS");
            HeadlessRoomClient.Run(address, room, avatar, seconds, Console.Out);
            return 0;
        }

        RoomServerOptions options;
        try { options = RoomServerOptions.FromArgs(args); }
        catch (ArgumentException e) { return Refuse(e.Message); }
        // Set whatever the arguments say: the host's read loops then mark their threads as giving
        // way to the tick.
        options.ReadsYieldToTicks = true;
        // With Kestrel's inline scheduling, socket completions also run on the thread that polled them instead of
        // a pool item each: read by the runtime when the first socket starts, so set before the host is.
        Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");

        // Disposal runs in reverse order, so the host shuts down while the stop signal still
        // exists.
        using var stop = new StopSignal();
        await using var host = new RoomServerHost(options);
        try { await host.StartAsync(); }
        catch (Exception e) when (BusyPort.Is(e))
        {
            Console.Error.WriteLine($"RoomServer: cannot listen on {options.Address}:{options.Port}: the address is already in use");
            return 2;
        }
        // Prints the host's port, not the option's: with port 0 the system picks one, known only
        // after the start.
        Console.WriteLine($"RoomServer listening on {options.Address}:{host.Port}");
        await stop.Stopped;
        return 0;
    }

    static int Refuse(string why)
    {
        Console.Error.WriteLine("RoomServer: " + why);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
