using System.Globalization;

namespace NorvexVR.Tools.RoomLoad;

/// <summary>The kind of pose a load member sends.</summary>
public enum FrameKind
{
    /// <summary>The member id, a position and the sequence number.</summary>
    Minimal,

    /// <summary>A full pose record as the client sends it: ids, states, position, rotation, scale, head and hands, colour, extra data.</summary>
    Client,
}

/// <summary>What one load run does, and the targets it is judged by.</summary>
public sealed class RoomLoadOptions
{
    public int Members { get; set; } = 100;

    public double Hz { get; set; } = 20;

    public double Seconds { get; set; } = 60;

    /// <summary>Seconds of sending before the measured time begins (joins settle, the server warms up).</summary>
    public double Warmup { get; set; } = 3;

    public FrameKind Frames { get; set; } = FrameKind.Client;

    /// <summary>The core the started server is pinned to with taskset; null runs it unpinned.</summary>
    public int? ServerCore { get; set; }

    /// <summary>An already running server (address:port) instead of starting one.</summary>
    public string? Connect { get; set; }

    /// <summary>The process id of the server given by <see cref="Connect"/>, for its CPU and memory.</summary>
    public int? ServerPid { get; set; }

    /// <summary>A delivery slower than this counts as late.</summary>
    public double LateMs { get; set; } = 100;

    /// <summary>The p99 delivery target; null sets none.</summary>
    public double? P99Ms { get; set; }

    /// <summary>The most lost frames allowed; null sets none.</summary>
    public long? MaxLost { get; set; }

    public string Room { get; set; } = "load";

    /// <summary>Whether members offer per-message deflate, as the client does (the server then sends them its pose batches compressed).</summary>
    public bool Deflate { get; set; } = true;

    /// <summary>
    /// How many members, spread evenly, decode and measure what they receive; the others read it undecoded (the
    /// server's work is the same). Null: every member.
    /// </summary>
    public int? Observers { get; set; }

    /// <summary>The started server's pose interval in milliseconds; null leaves its default.</summary>
    public int? PoseIntervalMs { get; set; }

    public const string Usage = """
        usage: RoomLoad [--members N] [--hz R] [--seconds S] [--warmup S] [--frames minimal|client]
                        [--server-core C | --connect ADDRESS:PORT [--server-pid P]]
                        [--pose-interval MS] [--deflate on|off] [--observers K] [--late MS] [--p99 MS] [--max-lost N]
                        [--room NAME]
          --members N       members in one room (default 100)
          --hz R            poses a second each member sends (default 20)
          --seconds S       measured time (default 60), after --warmup S seconds of sending (default 3)
          --frames K        minimal (id, position, sequence) or client (a full pose record; default)
          --server-core C   start the room server pinned to core C with taskset (this tool keeps off that core)
          --connect A:P     load a running server instead; --server-pid P names its process for CPU and memory
          --pose-interval MS  the started server's pose interval (default: the server's own)
          --deflate on|off  members offer per-message deflate as the client does (default on)
          --observers K     K members, spread evenly, decode and measure what they receive; the others read
                            it to the end undecoded, which loads the server the same and this tool far less
                            (default: every member)
          --late MS         a delivery slower than this is late (default 100)
          --p99 MS          exit 1 when the p99 delivery latency is above MS
          --max-lost N      exit 1 when more than N frames were lost
        A frame's delivery latency runs from its member's send until a pose list that carries it (or a later
        frame of the same member) reaches a receiving member; every other member receives every frame. A frame
        no list carried to a member by the end is lost for that member. With --observers, latency and loss are
        counted at the observing members, and a socket the server closes is counted at every member.
        """;

    /// <summary>Parses the options; a bad one throws <see cref="ArgumentException"/>.</summary>
    public static RoomLoadOptions FromArgs(string[] args)
    {
        var options = new RoomLoadOptions();
        for (int i = 0; i < args.Length; i += 2)
        {
            string name = args[i];
            if (i + 1 >= args.Length)
                throw new ArgumentException(name + " needs a value");
            string value = args[i + 1];
            switch (name)
            {
                case "--members": options.Members = (int)Number(name, value, 1, 100_000); break;
                case "--hz": options.Hz = Number(name, value, 0.1, 1000); break;
                case "--seconds": options.Seconds = Number(name, value, 0.1, 86_400); break;
                case "--warmup": options.Warmup = Number(name, value, 0, 3600); break;
                case "--late": options.LateMs = Number(name, value, 0, 1e6); break;
                case "--p99": options.P99Ms = Number(name, value, 0, 1e6); break;
                case "--max-lost": options.MaxLost = (long)Number(name, value, 0, 1e15); break;
                case "--server-core": options.ServerCore = (int)Number(name, value, 0, 4095); break;
                case "--observers": options.Observers = (int)Number(name, value, 1, 100_000); break;
                case "--pose-interval": options.PoseIntervalMs = (int)Number(name, value, 1, 1000); break;
                case "--server-pid": options.ServerPid = (int)Number(name, value, 1, int.MaxValue); break;
                case "--connect": options.Connect = value.Contains(':') ? value : throw new ArgumentException("--connect takes ADDRESS:PORT, not '" + value + "'"); break;
                case "--room": options.Room = value.Length > 0 ? value : throw new ArgumentException("--room takes a name"); break;
                case "--deflate":
                    options.Deflate = value switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new ArgumentException("--deflate takes on or off, not '" + value + "'"),
                    };
                    break;
                case "--frames":
                    options.Frames = value switch
                    {
                        "minimal" => FrameKind.Minimal,
                        "client" => FrameKind.Client,
                        _ => throw new ArgumentException("--frames takes minimal or client, not '" + value + "'"),
                    };
                    break;
                default: throw new ArgumentException("unknown argument '" + name + "'");
            }
        }
        if (options.Connect != null && options.ServerCore != null)
            throw new ArgumentException("--server-core starts a server; --connect uses a running one");
        if (options.Connect != null && options.PoseIntervalMs != null)
            throw new ArgumentException("--pose-interval sets the started server's; --connect uses a running one");
        return options;
    }

    private static double Number(string name, string value, double min, double max) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && n >= min && n <= max ? n
            : throw new ArgumentException(name + " takes a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", not '" + value + "'");
}
