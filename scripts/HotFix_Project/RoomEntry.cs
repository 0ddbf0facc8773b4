namespace HotFix_Project;

/// <summary>One room of the home menu's list.</summary>
public sealed class RoomEntry
{
    /// <summary>Room id, shown in logs and used by <c>--enter</c>.</summary>
    public string Id = "";
    /// <summary>Room server address; the in-app room's is <see cref="GuestLogin.RoomServer"/>.</summary>
    public string Server = "";
    public string Channel = "1";
    /// <summary>The in-app standalone room.</summary>
    public bool Local;
    /// <summary>Members last counted; -1 unknown, -2 unreachable.</summary>
    public int Members = -1;

    /// <summary>The label in the current language.</summary>
    public string Label => Local ? SystemTexts.Get("Standalone") : SystemTexts.Format("RoomServer", Server);

    public static RoomEntry Standalone() => new() { Id = GuestLogin.RoomId, Server = GuestLogin.RoomServer, Channel = GuestLogin.ChannelId, Local = true };

    /// <summary>A room on a room server named as ADDRESS:PORT, on channel <paramref name="channel"/>.</summary>
    public static RoomEntry OnServer(string server, string channel) => new() { Id = server + "/" + channel, Server = server, Channel = channel };
}
