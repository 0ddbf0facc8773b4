using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace NorvexVR.Tests.Support;

/// <summary>
/// A mosquitto broker for the MQTT tests: loopback, a free port, no anonymous login, a password file made by
/// mosquitto_passwd in a temporary folder; killed at the end. <see cref="Restart"/> drops every link.
/// </summary>
public sealed class MqttBroker : IDisposable
{
    public const string User = "tester";

    public readonly string Password = Guid.NewGuid().ToString("N");
    public readonly int Port;
    private readonly string folder = Directory.CreateTempSubdirectory("nvx-mqtt-").FullName;
    private readonly string config;
    private Process? broker;

    public MqttBroker()
    {
        Port = LoopbackPorts.FreeTcp();
        config = Path.Combine(folder, "mosquitto.conf");
        // the tests that use it are skipped without the broker
        if (ToolPrograms.Missing("mosquitto", "mosquitto_passwd") is not null) return;
        string passwords = Path.Combine(folder, "passwords");
        Run("mosquitto_passwd", "-c", "-b", passwords, User, Password);
        File.WriteAllLines(config,
        [
            "listener " + Port + " 127.0.0.1",
            "allow_anonymous false",
            "password_file " + passwords,
            "persistence false",
            // Run as root, the broker would switch to its own user, which cannot read this folder.
            "user " + Environment.UserName,
            "log_dest none",
        ]);
        Start();
    }

    /// <summary>Kills the broker and starts it again on the same port.</summary>
    public void Restart()
    {
        Kill();
        Start();
    }

    public void Dispose()
    {
        Kill();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private void Start()
    {
        var start = new ProcessStartInfo("mosquitto") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(config);
        broker = Process.Start(start) ?? throw new InvalidOperationException("mosquitto did not start");
        var deadline = Stopwatch.StartNew();
        while (!Accepts())
        {
            if (broker.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException("mosquitto is not listening on " + Port + ": " + broker.StandardError.ReadToEnd());
            Thread.Sleep(20);
        }
    }

    private void Kill()
    {
        if (broker == null)
            return;
        if (!broker.HasExited)
        {
            broker.Kill();
            broker.WaitForExit(5000);
        }
        broker.Dispose();
        broker = null;
    }

    private bool Accepts()
    {
        try
        {
            using var probe = new TcpClient();
            probe.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }


    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException(file + " failed: " + error);
    }
}
