using NorvexVR.Tools.MainServer;

namespace NorvexVR.Tests.Startup;

/// <summary>Two main-server emulators on loopback, shared by a test class: the main and the secondary server.</summary>
public sealed class MainServers : IAsyncLifetime
{
    public MainServer Main { get; private set; } = null!;
    public MainServer Secondary { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Main = await MainServer.StartAsync();
        Secondary = await MainServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await Main.DisposeAsync();
        await Secondary.DisposeAsync();
    }
}
