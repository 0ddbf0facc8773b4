using System.Net;
using System.Net.Sockets;

namespace NorvexVR.Bench;

/// <summary>Free ports on the loopback address for the servers a benchmark starts.</summary>
static class LoopbackPorts
{
    /// <summary>A TCP port nobody listens on at the moment of asking.</summary>
    public static int FreeTcp()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
