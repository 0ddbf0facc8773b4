using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using NorvexVR.Engine;

/// <summary>Random texts, MD5 text, file kinds by extension, the room server's HTTP address and size texts.</summary>
public static partial class VRUtils
{
    public static readonly char[] constant = "0123456789abcdefghijklmnopqrstuvwxyz".ToCharArray();
    public static readonly long KB = 1024;
    public static readonly long MB = 1048576;
    public static readonly long GB = 1073741824;

    static readonly Random shared = new();

    /// <summary><paramref name="length"/> characters from digits and lower-case letters; safe on any thread.</summary>
    public static string GenerateRandomString(int length)
    {
        var sb = new StringBuilder(Math.Max(0, length));
        var rng = new Random();
        for (int i = 0; i < length; i++) sb.Append(constant[rng.Next(constant.Length)]);
        return sb.ToString();
    }

    /// <summary>Eight digits, each from 1 to 8.</summary>
    public static string GetRandomUserID()
    {
        var sb = new StringBuilder(8);
        for (int i = 0; i < 8; i++) sb.Append((char)('1' + shared.Next(8)));
        return sb.ToString();
    }

    /// <summary>MD5 of the UTF-8 bytes, 32 lower-case hex digits.</summary>
    public static string GetMD5(string msg) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(msg ?? "")));

    /// <summary>A loose host-name pattern found anywhere in the text; not a validation.</summary>
    public static bool ValidateIPAddress(string ipAddress) => !string.IsNullOrEmpty(ipAddress) && LooseHost().IsMatch(ipAddress);

    [GeneratedRegex("[a-zA-Z0-9][-a-zA-Z0-9]{0,62}(.[a-zA-Z0-9][-a-zA-Z0-9]{0,62})+.?")]
    private static partial Regex LooseHost();

    static bool Ext(string ext, params string[] kinds) => ext is not null && Array.IndexOf(kinds, ext.ToLowerInvariant()) >= 0;

    public static bool IsPicture(string ext) => Ext(ext, "jpg", "png", "jpeg", "bmp", "tga");
    public static bool IsSceneBundle(string ext) => Ext(ext, "scene");
    public static bool IsXSceneBundle(string ext) => Ext(ext, "xscene");
    public static bool IsMOV(string ext) => Ext(ext, "mov", "mp4", "mkv", "m4v");
    public static bool IsObjBundle(string ext) => Ext(ext, "bundle");
    public static bool IsGlb(string ext) => Ext(ext, "glb", "gltf");
    public static bool IsTxt(string ext) => Ext(ext, "txt", "json");
    public static bool IsVrOrder(string ext) => Ext(ext, "order");
    public static bool IsPDF(string ext) => Ext(ext, "pdf");
    public static bool IsPPT3d(string ext) => Ext(ext, "vrppt");
    public static bool IsCacheOrder(string ext) => Ext(ext, "cache");
    public static bool IsLinkOrder(string ext) => Ext(ext, "link");

    /// <summary>True when the name starts with one of the bundle prefix letters (case-sensitive).</summary>
    public static bool IsKodScene(string filename) =>
        !string.IsNullOrEmpty(filename) && "awibxjmn".Contains(filename[0]);

    /// <summary>The HTTP address of a room-server address.</summary>
    public static string getrealRoomGetServer(string roomstring)
    {
        roomstring ??= "";
        if (roomstring.Contains('@'))
        {
            string[] segments = roomstring.Split('@');
            string p = segments.Length > 1 ? segments[1] : "";
            string host = mStaticThings.I?.now_ServerURL ?? BuildDefaults.MainServer;
            // A server address that is already a full base address keeps its own scheme.
            if (host.StartsWith("http", StringComparison.Ordinal)) return host + p;
            return (roomstring.StartsWith("wss://", StringComparison.Ordinal) ? "https://" : "http://") + host + p;
        }
        if (roomstring.StartsWith("ws://", StringComparison.Ordinal)) return "http://" + roomstring[5..];
        if (roomstring.StartsWith("wss://", StringComparison.Ordinal)) return "https://" + roomstring[6..];
        return "http://" + roomstring;
    }

    /// <summary>A byte count as text with one decimal: 1536 gives "1.5 KB".</summary>
    public static string displayFileSize(long size)
    {
        float value;
        string unit;
        if (size >= GB) { value = (float)size / GB; unit = " GB"; }
        else if (size >= MB) { value = (float)size / MB; unit = " MB"; }
        else if (size >= KB) { value = (float)size / KB; unit = " KB"; }
        else { value = size; unit = " B"; }
        return value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + unit;
    }
}
