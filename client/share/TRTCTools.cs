using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Platform.Trtc;

/// <summary>
/// The desktop share's toolbox: the resolution and orientation for a size, the user ticket for entering the
/// screen-share service's room and the start of a screen capture. The service's app id and secret key live in
/// the protected preferences only; neither the key nor a ticket is ever logged.
/// </summary>
public static class TRTCTools
{
    /// <summary>Seconds a ticket stays valid: 180 days.</summary>
    public const long TicketLifetime = 15552000;
    public const string AppIdPref = "ScreenShareAppId", SecretKeyPref = "ScreenShareSecretKey";
    /// <summary>The option naming a file whose first line is the app id and second line the secret key.</summary>
    public const string KeyFileSwitch = "--share-key-file";

    /// <summary>The resolution whose width is closest to <paramref name="width"/>, and among those the height closest to <paramref name="height"/>.</summary>
    public static TRTCVideoResolution GetClosestResolutionByWidth(int width, int height)
    {
        var kept = new List<TRTCVideoResolution>();
        long best = long.MaxValue;
        foreach (var r in Enum.GetValues<TRTCVideoResolution>())
        {
            long d = Math.Abs((long)Side(r, 1) - width);
            if (d < best)
            {
                best = d;
                kept.Clear();
                kept.Add(r);
            }
            else if (d == best) kept.Add(r);
        }
        var result = kept[0];
        long bestH = long.MaxValue;
        foreach (var r in kept)
        {
            long d = Math.Abs((long)Side(r, 2) - height);
            if (d < bestH) (bestH, result) = (d, r);
        }
        return result;
    }

    static int Side(TRTCVideoResolution r, int piece) =>
        int.Parse(r.ToString().Split('_')[piece], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Portrait when the height is at least the width.</summary>
    public static TRTCVideoResolutionMode GetResolutionMode(int width, int height) =>
        height >= width ? TRTCVideoResolutionMode.TRTCVideoResolutionModePortrait : TRTCVideoResolutionMode.TRTCVideoResolutionModeLandscape;

    /// <summary>A version-2 user ticket for <paramref name="userId"/>, valid 180 days from the engine clock's now; empty for app id 0 or no key.</summary>
    public static string GenUserSig(uint appid, string secretkey, string userId) => GenUserSig(appid, secretkey, userId, TrtcClock.UnixNow());

    internal static string GenUserSig(uint appid, string secretkey, string userId, long now)
    {
        if (appid == 0 || string.IsNullOrEmpty(secretkey)) return "";
        // unpaired surrogates become replacement characters
        string id = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(userId ?? ""));
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secretkey), Encoding.UTF8.GetBytes(TrtcTicketCheck.SignedText(id, appid, now, TicketLifetime)));
        var content = new SortedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["ver"] = "2.0",
            ["identifier"] = id,
            ["appid"] = appid,
            ["time"] = now,
            ["expire"] = TicketLifetime,
            ["sig"] = Convert.ToBase64String(mac),
        };
        byte[] json = Encoding.UTF8.GetBytes(JsonCodec.ToJson(content));
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(json);
        string ticket = Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        LogRedaction.AddSecret(ticket);
        return ticket;
    }

    /// <summary>Calls the cloud object's screen capture with the stream type and encoder parameters.</summary>
    public static void StartScreenCapture(ITRTCCloud cloud, TRTCVideoStreamType streamType, TRTCVideoEncParam encParam)
    {
        ArgumentNullException.ThrowIfNull(cloud);
        cloud.startScreenCapture(streamType, encParam);
    }

    /// <summary>Whether the protected preferences hold the service's app id and key.</summary>
    public static bool HasServiceKey() => ProtectedPrefs.HasKey(AppIdPref) && ProtectedPrefs.HasKey(SecretKeyPref);

    /// <summary>
    /// What entering <paramref name="room"/> as <paramref name="userId"/> needs, with a ticket made from the
    /// stored key (null when none is stored). The in-process stand-in service learns the key here too.
    /// </summary>
    public static TRTCParams? ServiceParams(string userId, string room)
    {
        if (!HasServiceKey()) return null;
        uint appId = (uint)ProtectedPrefs.GetInt(AppIdPref);
        string key = ProtectedPrefs.GetString(SecretKeyPref);
        TrtcService.SetAppKey(appId, key);
        return new TRTCParams { sdkAppId = appId, userId = userId, strRoomId = room, userSig = GenUserSig(appId, key, userId) };
    }

    /// <summary>
    /// Reads the file named after <see cref="KeyFileSwitch"/> (app id, then secret key, one a line) into the
    /// protected preferences; false with a logged reason (never the key) when there is none or it is unusable.
    /// </summary>
    public static bool StoreKeyFromCommandLine(string[] args)
    {
        int at = Array.IndexOf(args, KeyFileSwitch);
        if (at < 0 || at + 1 >= args.Length) return false;
        string[] lines;
        try { lines = File.ReadAllLines(args[at + 1]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("Screen share: the key file could not be read: " + e.Message);
            return false;
        }
        if (lines.Length < 2 || !uint.TryParse(lines[0].Trim(), out uint appId) || appId == 0 || appId > int.MaxValue || lines[1].Trim().Length == 0)
        {
            Debug.LogError("Screen share: the key file needs the app id on its first line and the secret key on its second");
            return false;
        }
        ProtectedPrefs.SetString(SecretKeyPref, lines[1].Trim());
        ProtectedPrefs.SetInt(AppIdPref, (int)appId);
        Debug.Log("Screen share: the service key was stored");
        return true;
    }
}
