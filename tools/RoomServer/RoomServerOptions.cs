using System.Net;

namespace NorvexVR.Tools.RoomServer;

/// <summary>Settings of the room server; the defaults listen on loopback only.</summary>
public sealed class RoomServerOptions
{
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; }

    /// <summary>How often the members' poses go out (20 Hz by default).</summary>
    public TimeSpan PoseInterval { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>How often the member list goes out.</summary>
    public TimeSpan MemberListInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>When set, a client whose "token" query value differs is refused with an authentication failure.</summary>
    public string? RequiredToken { get; set; }

    /// <summary>Leave delay probes unanswered (to test the client's reconnects).</summary>
    public bool WithholdDelayAnswers { get; set; }

    /// <summary>Parses "--address A --port N --token T" (any subset).</summary>
    public static RoomServerOptions FromArgs(string[] args)
    {
        var options = new RoomServerOptions();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--address":
                    options.Address = IPAddress.Parse(args[i + 1]);
                    break;
                case "--port":
                    options.Port = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--token":
                    options.RequiredToken = args[i + 1];
                    break;
                default:
                    throw new ArgumentException("Unknown option " + args[i]);
            }
        }
        return options;
    }
}
