using System.Net;
using System.Net.Sockets;

namespace NorvexVR.Tests.Support;

/// <summary>Free ports on the loopback address for servers a test starts itself.</summary>
public static class LoopbackPorts
{
    /// <summary>A TCP port nobody listens on at the moment of asking.</summary>
    public static int FreeTcp()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
