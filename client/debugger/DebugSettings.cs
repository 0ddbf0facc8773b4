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

    /// <summary>Shortest session token accepted.</summary>
    public const int MinTokenLength = 16;

    /// <summary>Environment variable that may carry the token instead of the command line.</summary>
    public const string TokenVariable = "NORVEXVR_DEBUG_TOKEN";

    /// <summary>A non-loopback address may be used (<c>--debug-allow-remote</c>).</summary>
    public bool AllowRemote { get; init; }

    /// <summary>Why the channel was asked for but stays off; empty when it was not refused.</summary>
    public string Refusal { get; init; } = "";

    /// <summary>Seconds a new peer has to log in before it is dropped.</summary>
    public float LoginTimeoutSeconds { get; init; } = 5f;

    /// <summary>Largest message taken from a peer that has not logged in (room for an unsplit message sent right after the login).</summary>
    public int MaxLoginFrameBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>Messages of a peer that has not logged in that may wait for the main thread.</summary>
    public int MaxPendingBeforeLogin { get; init; } = 16;

    /// <summary>Why <paramref name="s"/> may not start the channel; none when it may.</summary>
    public static string? Check(DebugSettings s)
    {
        if (s.Token.Length < MinTokenLength) return $"debug channel refused: the token must have at least {MinTokenLength} characters";
        if (!IPAddress.IsLoopback(s.Address) && !s.AllowRemote)
            return $"debug channel refused: {s.Address} is not a loopback address; add --debug-allow-remote to listen on it (the channel and its token travel unencrypted)";
        return null;
    }

    /// <summary>Reads <c>--debug-channel</c>, <c>--debug-port N</c>, <c>--debug-address A</c>, <c>--debug-allow-remote</c>,
    /// <c>--debug-token T</c>, <c>--debug-token-file F</c>, <c>--debug-allow-test-assemblies</c> and <c>--debug-content-root P</c>;
    /// the token may also come from <see cref="TokenVariable"/>.</summary>
    public static DebugSettings FromCommandLine(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        bool enabled = false, allow = false, remote = false;
        int port = DefaultPort;
        IPAddress address = IPAddress.Loopback;
        string token = "", root = "", refusal = "";
        string? tokenFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--debug-channel": enabled = true; break;
                case "--debug-allow-test-assemblies": allow = true; break;
                case "--debug-allow-remote": remote = true; break;
                case "--debug-port" when next is not null && int.TryParse(next, out int p) && p is >= 0 and <= 65535: port = p; i++; break;
                case "--debug-address" when next is not null:
                    if (IPAddress.TryParse(next, out var a)) address = a;
                    else refusal = $"debug channel refused: {next} is not an IP address";
                    i++;
                    break;
                case "--debug-token" when next is not null: token = next; i++; break;
                case "--debug-token-file" when next is not null: tokenFile = next; i++; break;
                case "--debug-content-root" when next is not null: root = Path.GetFullPath(next); i++; break;
            }
        }
        if (tokenFile is not null)
        {
            try { token = File.ReadAllText(tokenFile).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { refusal = "debug channel refused: the token file cannot be read: " + e.Message; }
        }
        else if (token.Length == 0) token = environment(TokenVariable)?.Trim() ?? "";
        var settings = new DebugSettings { AllowTestAssemblies = allow, Port = port, Address = address, AllowRemote = remote, Token = token, ContentRoot = root };
        if (!enabled) return settings;
        refusal = refusal.Length > 0 ? refusal : Check(settings) ?? "";
        return new DebugSettings
        {
            Enabled = refusal.Length == 0, Refusal = refusal, AllowTestAssemblies = allow, Port = port, Address = address, AllowRemote = remote, Token = token, ContentRoot = root,
        };
    }

    /// <summary>The full path of <paramref name="path"/> when it lies inside <see cref="ContentRoot"/>; otherwise none.</summary>
    public string? ResolveContentPath(string? path) => ResolveInside(ContentRoot, path);

    internal static string? ResolveInside(string root, string? path)
    {
        if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(path)) return null;
        string rootFull = Path.TrimEndingDirectorySeparator(RealPath(Path.GetFullPath(root))) + Path.DirectorySeparatorChar;
        string full = RealPath(Path.GetFullPath(Path.Combine(root, path)));
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }

    /// <summary><paramref name="full"/> with every symbolic link along it followed; parts that do not exist stay as written; empty for a link loop.</summary>
    internal static string RealPath(string full)
    {
        string current = Path.GetPathRoot(full) ?? "";
        foreach (string part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null) continue;
            try { current = Path.GetFullPath(info.ResolveLinkTarget(true)?.FullName ?? current); }
            catch (IOException) { return ""; } // a link loop never resolves inside the root
        }
        return current;
    }
}
