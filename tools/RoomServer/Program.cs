using NorvexVR.Tools.RoomServer;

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
