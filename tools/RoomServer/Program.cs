namespace NorvexVR.Tools.RoomServer;

/// <summary>The loopback room server for tests and demos.</summary>
public static class Program
{
    public static async Task Main(string[] args)
    {
        ClientCulture.Apply();
        // "--client <server address> <room> <avatar id> <seconds>" runs one headless client instead of a server.
        if (args is ["--client", string address, string room, string avatar, string seconds])
        {
            HeadlessRoomClient.Run(address, room, avatar, double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), Console.Out);
            return;
        }

        RoomServerOptions options = RoomServerOptions.FromArgs(args);
        await using var host = new RoomServerHost(options);
        await host.StartAsync();
        Console.WriteLine($"RoomServer listening on {options.Address}:{host.Port}");
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
