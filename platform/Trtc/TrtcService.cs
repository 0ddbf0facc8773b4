namespace NorvexVR.Platform.Trtc;

/// <summary>
/// The stand-in service's app registry: the secret key of each app, against which a room entry's ticket is
/// checked. Keys are held in memory only and never logged.
/// </summary>
public static class TrtcService
{
    static readonly Dictionary<uint, string> keys = [];

    public static void SetAppKey(uint appId, string secretKey)
    {
        lock (keys)
        {
            if (string.IsNullOrEmpty(secretKey)) keys.Remove(appId);
            else keys[appId] = secretKey;
        }
    }

    /// <summary>Null when the ticket admits the user now, else why not.</summary>
    public static string? Admit(uint appId, string userId, string ticket)
    {
        string? key;
        lock (keys) keys.TryGetValue(appId, out key);
        if (key is null) return "the app is not known to the service";
        return TrtcTicketCheck.Check(ticket, appId, key, userId, TrtcClock.UnixNow());
    }
}
