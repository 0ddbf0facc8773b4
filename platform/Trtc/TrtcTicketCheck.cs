using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace NorvexVR.Platform.Trtc;

/// <summary>
/// The service's side of a user ticket: URL-safe Base64 of zlib-packed JSON {ver "2.0", identifier, appid,
/// time, expire, sig}, where sig is the Base64 HMAC-SHA256, under the app's secret key, of the lines
/// "identifier:", "appid:", "time:" and "expire:" with their values. Nothing of the ticket or key is logged.
/// </summary>
public static class TrtcTicketCheck
{
    /// <summary>Packed tickets above this size are refused before they are unpacked.</summary>
    public const int MaxTicketChars = 4096;
    const int MaxJsonBytes = 4096;

    /// <summary>The text the signature covers.</summary>
    public static string SignedText(string identifier, uint appId, long time, long expire) =>
        string.Create(CultureInfo.InvariantCulture, $"identifier:{identifier}\nappid:{appId}\ntime:{time}\nexpire:{expire}\n");

    /// <summary>Null when the ticket admits <paramref name="userId"/> into <paramref name="appId"/> at <paramref name="now"/>, else why not.</summary>
    public static string? Check(string? ticket, uint appId, string secretKey, string userId, long now)
    {
        if (string.IsNullOrEmpty(ticket)) return "no ticket";
        if (ticket.Length > MaxTicketChars) return "the ticket is too long";
        if (string.IsNullOrEmpty(secretKey)) return "the app has no key";
        byte[] packed;
        try { packed = FromUrlBase64(ticket); }
        catch (FormatException) { return "the ticket is not URL-safe Base64"; }
        byte[] json;
        try { json = Unpack(packed); }
        catch (InvalidDataException) { return "the ticket does not unpack"; }
        if (json.Length > MaxJsonBytes) return "the ticket is too long";
        // the unpacker does not check the trailer itself
        if (packed.Length < 6 || BinaryPrimitives.ReadUInt32BigEndian(packed.AsSpan(packed.Length - 4)) != Adler32(json)) return "the ticket's checksum does not match";
        string identifier, sig, ver;
        long appid, time, expire;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            ver = root.GetProperty("ver").GetString() ?? "";
            identifier = root.GetProperty("identifier").GetString() ?? "";
            appid = root.GetProperty("appid").GetInt64();
            time = root.GetProperty("time").GetInt64();
            expire = root.GetProperty("expire").GetInt64();
            sig = root.GetProperty("sig").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return "the ticket's content is not readable";
        }
        if (ver != "2.0") return "the ticket's version is not 2.0";
        if (appid != appId) return "the ticket is for another app";
        if (identifier != userId) return "the ticket is for another user";
        byte[] expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secretKey), Encoding.UTF8.GetBytes(SignedText(identifier, appId, time, expire)));
        byte[] given;
        try { given = Convert.FromBase64String(sig); }
        catch (FormatException) { return "the ticket's signature is not Base64"; }
        // a signature text with other spare bits is another ticket, even where it decodes to the same bytes
        if (Convert.ToBase64String(given) != sig) return "the ticket's signature is not in canonical Base64";
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) return "the ticket's signature does not match";
        if (expire <= 0 || now < time - 300) return "the ticket's time is not valid";
        if (now >= time + expire) return "the ticket has expired";
        return null;
    }

    static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        foreach (byte x in data)
        {
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        return b << 16 | a;
    }

    static byte[] Unpack(byte[] packed)
    {
        using var zlib = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        var into = new MemoryStream();
        var buffer = new byte[1024];
        int n;
        while ((n = zlib.Read(buffer)) > 0)
        {
            into.Write(buffer, 0, n);
            if (into.Length > MaxJsonBytes) break;
        }
        return into.ToArray();
    }

    static byte[] FromUrlBase64(string text)
    {
        var s = new StringBuilder(text.Length + 3);
        foreach (char c in text)
            s.Append(c switch
            {
                '-' => '+',
                '_' => '/',
                '+' or '/' or '=' => throw new FormatException(),
                _ => c,
            });
        while (s.Length % 4 != 0) s.Append('=');
        return Convert.FromBase64String(s.ToString());
    }
}
