using System.Net;
using System.Net.Sockets;
using System.Text;
using Newtonsoft.Json;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// The optional debug listener of a script domain. Script code is ordinary JIT code, debugged by attaching a
/// .NET debugger to the process; this listener only tells tools which domain sits on which port: each
/// connection gets one JSON line (kind, name, assembly, module version id, port) and is closed. It binds to
/// 127.0.0.1 only and is off unless <see cref="Enabled"/> is set.
/// </summary>
public sealed class ScriptDebugService : IDisposable
{
    /// <summary>The main domain's port.</summary>
    public const int MainDomainPort = 56000;

    /// <summary>Developer switch; false by default, so no domain listens.</summary>
    public static bool Enabled { get; set; }

    readonly TcpListener listener;
    readonly ScriptDomain domain;
    readonly CancellationTokenSource stop = new();

    ScriptDebugService(ScriptDomain domain, TcpListener listener)
    {
        this.domain = domain;
        this.listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    /// <summary>The port actually bound.</summary>
    public int Port { get; }

    public IPEndPoint LocalEndpoint => (IPEndPoint)listener.LocalEndpoint;

    /// <summary>
    /// Starts the listener for <paramref name="domain"/> on <paramref name="port"/> (0: any free port) when
    /// <see cref="Enabled"/> is set, and records it on the domain. A failure to bind is logged and ignored.
    /// </summary>
    public static ScriptDebugService? Start(ScriptDomain domain, int port)
    {
        if (!Enabled) return null;
        TcpListener? l = null;
        try
        {
            l = new TcpListener(IPAddress.Loopback, port);
            l.Start();
        }
        catch (Exception e) when (e is SocketException or ArgumentOutOfRangeException)
        {
            l?.Dispose();
            NorvexVR.Engine.Debug.LogWarning($"Script debug service for {domain} could not listen on 127.0.0.1:{port}: {e.Message}");
            return null;
        }
        domain.Debug?.Dispose();
        return domain.Debug = new ScriptDebugService(domain, l);
    }

    async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
                var line = Encoding.UTF8.GetBytes(Describe() + "\n");
                await client.GetStream().WriteAsync(line, stop.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        catch (IOException) { }
    }

    string Describe()
    {
        var asm = domain.Assembly;
        return JsonConvert.SerializeObject(new
        {
            kind = domain.Kind.ToString(),
            name = domain.Name,
            assembly = asm?.FullName,
            mvid = asm?.ManifestModule.ModuleVersionId.ToString(),
            port = Port,
        });
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        listener.Stop();
        listener.Dispose();
        stop.Dispose();
    }
}
