using System.Net.Sockets;

namespace NorvexVR.Tools;

/// <summary>Tells a listening socket refused because its address and port are taken from other start-up failures.</summary>
static class BusyPort
{
    public static bool Is(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
                || x is Microsoft.AspNetCore.Connections.AddressInUseException)
                return true;
        return false;
    }
}
