using System.Net;
using NorvexVR.Engine;

namespace NorvexVR.Client.Debugger;

/// <summary>
/// Local developer settings of the debug channel. They come from the command line only (never from the room
/// or the network); without <c>--debug-channel</c> the subsystem stays off.
/// </summary>
public sealed class DebugSettings
{
    public const int DefaultPort = 56100;

    /// <summary>The channel is created and listens.</summary>
    public bool Enabled { get; init; }

    /// <summary>Listening address; loopback unless <c>--debug-address</c> names another.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>Listening port; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Session token the peer must present in its login record before anything else is answered.</summary>
    public string Token { get; init; } = "";

    /// <summary>Test assemblies from the tool may be loaded (a development switch; off by default).</summary>
    public bool AllowTestAssemblies { get; init; }

    /// <summary>Folder that keeps received test assemblies; the replay loads only from here.</summary>
    public string DebugFolder { get; init; } = Path.Combine(Application.persistentDataPath, "debug", "assemblies");

    /// <summary>Root inside which debug scene and model paths must resolve; empty refuses every path.</summary>
    public string ContentRoot { get; init; } = "";

    public int MaxAssemblyBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>Largest joined split message.</summary>
    public int MaxSplitBytes { get; init; } = 64 * 1024 * 1024;

    public int MaxOpenSplitRuns { get; init; } = 4;

    /// <summary>Seconds after its last piece that an unfinished split run is dropped.</summary>
    public float SplitExpirySeconds { get; init; } = 30f;

    /// <summary>Largest decoded picture, in pixels.</summary>
    public int MaxImagePixels { get; init; } = 4096 * 4096;

    /// <summary>Reads <c>--debug-channel</c>, <c>--debug-port N</c>, <c>--debug-address A</c>,
    /// <c>--debug-token T</c>, <c>--debug-allow-test-assemblies</c> and <c>--debug-content-root P</c>.</summary>
    public static DebugSettings FromCommandLine(string[] args)
    {
        bool enabled = false, allow = false;
        int port = DefaultPort;
        IPAddress address = IPAddress.Loopback;
        string token = "", root = "";
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--debug-channel": enabled = true; break;
                case "--debug-allow-test-assemblies": allow = true; break;
                case "--debug-port" when next is not null && int.TryParse(next, out int p) && p is >= 0 and <= 65535: port = p; i++; break;
                case "--debug-address" when next is not null && IPAddress.TryParse(next, out var a): address = a; i++; break;
                case "--debug-token" when next is not null: token = next; i++; break;
                case "--debug-content-root" when next is not null: root = Path.GetFullPath(next); i++; break;
            }
        }
        // without a token nobody could log in: the channel stays off
        return new DebugSettings { Enabled = enabled && token.Length > 0, AllowTestAssemblies = allow, Port = port, Address = address, Token = token, ContentRoot = root };
    }

    /// <summary>The full path of <paramref name="path"/> when it lies inside <see cref="ContentRoot"/>; otherwise none.</summary>
    public string? ResolveContentPath(string? path) => ResolveInside(ContentRoot, path);

    internal static string? ResolveInside(string root, string? path)
    {
        if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(path)) return null;
        string full = Path.GetFullPath(Path.Combine(root, path));
        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }
}
