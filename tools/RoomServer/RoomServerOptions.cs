using System.Net;

namespace NorvexVR.Tools.RoomServer;

/// <summary>Settings of the room server; the defaults listen on loopback only.</summary>
public sealed class RoomServerOptions
{
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; }

    /// <summary>
    /// How often the members' new poses go out, as one batch per room. Shorter than a client's 50 ms between poses,
    /// so a pose waits little for its batch; long enough that a room of 500 sends fewer, larger batches: below that,
    /// each tick's writes to every socket cost the one core more than the bytes do.
    /// </summary>
    public TimeSpan PoseInterval { get; set; } = TimeSpan.FromMilliseconds(30);

    /// <summary>
    /// The threads reading sockets give way to the tick thread (see <see cref="ReadThread"/>); set by the server
    /// process, which owns its threads, and left off where the host shares its pool with other work.
    /// </summary>
    public bool ReadsYieldToTicks { get; set; }

    /// <summary>How often the member list goes out.</summary>
    public TimeSpan MemberListInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>When set, a client whose "token" query value differs is refused with an authentication failure.</summary>
    public string? RequiredToken { get; set; }

    /// <summary>The member id that holds the admin role in every room; null gives it to each room's first member.</summary>
    public string? Admin { get; set; }

    /// <summary>Bytes a socket may have waiting to go out before it is closed as fallen behind.</summary>
    public long SendQueueLimit { get; set; } = 16L << 20;

    /// <summary>How long a socket has to finish its connect-ready handshake, and a begun message to end.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Room messages a socket may send a second, on average; beyond the burst the rest are dropped.</summary>
    public double MessagesPerSecond { get; set; } = 100;

    /// <summary>Room messages a socket may send at once after a quiet spell.</summary>
    public double MessageBurst { get; set; } = 200;

    /// <summary>Bytes of room messages a socket may send a second, on average.</summary>
    public double BytesPerSecond { get; set; } = 1 << 20;

    /// <summary>Bytes a socket may send at once (never below one message of the largest size).</summary>
    public double ByteBurst { get; set; } = 4 << 20;

    /// <summary>Longest saved room-data value (key and value, in characters); a longer save is refused.</summary>
    public int SavedValueLimit { get; set; } = 64 * 1024;

    /// <summary>Characters of saved room data one member may hold (its keys and values); a save past it is refused.</summary>
    public int MemberDataLimit { get; set; } = 256 * 1024;

    /// <summary>Characters of saved room data a room holds at most, so that a joiner's answer stays well within a message.</summary>
    public int RoomDataLimit { get; set; } = 2 * 1024 * 1024;

    /// <summary>Leave delay probes unanswered (to test the client's reconnects).</summary>
    public bool WithholdDelayAnswers { get; set; }

    /// <summary>Parses "--address A --port N --token T --admin ID --pose-interval MS" (any subset); an unknown, repeated-without-value or malformed option throws <see cref="ArgumentException"/>.</summary>
    public static RoomServerOptions FromArgs(string[] args)
    {
        var options = new RoomServerOptions();
        for (int i = 0; i < args.Length; i += 2)
        {
            string name = args[i];
            if (name is not ("--address" or "--port" or "--token" or "--admin" or "--pose-interval"))
                throw new ArgumentException("unknown argument '" + name + "'");
            if (i + 1 >= args.Length)
                throw new ArgumentException(name + " needs a value");
            string value = args[i + 1];
            switch (name)
            {
                case "--address":
                    options.Address = IPAddress.TryParse(value, out IPAddress? address) ? address
                        : throw new ArgumentException("--address takes an IP address, not '" + value + "'");
                    break;
                case "--port":
                    options.Port = int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) && port <= 65535 ? port
                        : throw new ArgumentException("--port takes a number from 0 to 65535, not '" + value + "'");
                    break;
                case "--pose-interval":
                    options.PoseInterval = int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int ms) && ms is >= 1 and <= 1000
                        ? TimeSpan.FromMilliseconds(ms) : throw new ArgumentException("--pose-interval takes milliseconds from 1 to 1000, not '" + value + "'");
                    break;
                case "--admin":
                    options.Admin = value.Length > 0 ? value : throw new ArgumentException("--admin takes a member id");
                    break;
                default:
                    options.RequiredToken = value;
                    break;
            }
        }
        return options;
    }
}
