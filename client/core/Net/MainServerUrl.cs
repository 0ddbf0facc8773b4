using System.Net;
using NorvexVR.Engine;

namespace NorvexVR.Net;

/// <summary>
/// The one place main-server addresses are built. The configured address is a host name (the default scheme,
/// https, goes before it) or a full base address with its scheme. http is kept only where development allows
/// it: towards this machine, or with <c>AllowHttpDownloads</c> 1 in APPConfig; any other http address is asked
/// over https instead, with a warning.
/// </summary>
public static class MainServerUrl
{
    static string? warnedFor;

    /// <summary>The base address of <paramref name="server"/> (the main server when none is given), without a trailing "/".</summary>
    public static string Root(string? server = null)
    {
        server ??= mStaticThings.I?.now_ServerURL ?? "";
        server = server.Trim().TrimEnd('/');
        if (server.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return server;
        if (server.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(server, UriKind.Absolute, out Uri? uri) && HttpAllowed(uri)) return server;
            if (warnedFor != server)
            {
                warnedFor = server;
                Debug.LogWarning("Main server " + WebRequest.DisplayName(server) + " is asked over https: plain http is only for this machine or with AllowHttpDownloads");
            }
            return "https://" + server["http://".Length..];
        }
        return mStaticThings.serverhttp + server;
    }

    /// <summary>An address of the main server's interface: root, the interface version, then <paramref name="path"/> (beginning with "/").</summary>
    public static string Api(string path, string? server = null) => Root(server) + "/" + mStaticThings.apiversion + path;

    /// <summary>The host of <paramref name="server"/> (the main server when none is given); empty when it has none.</summary>
    public static string Host(string? server = null) =>
        Uri.TryCreate(Root(server), UriKind.Absolute, out Uri? uri) ? uri.Host : "";

    /// <summary>
    /// <paramref name="text"/> with its first "@" standing for the main server (the text after a second "@" is
    /// dropped). A scheme just before the "@" gives way to the server's own base address.
    /// </summary>
    public static string ReplaceAt(string text)
    {
        int at = text.IndexOf('@');
        if (at < 0) return text;
        int second = text.IndexOf('@', at + 1);
        string rest = second < 0 ? text[(at + 1)..] : text[(at + 1)..second];
        string head = text[..at];
        string server = mStaticThings.I?.now_ServerURL ?? "";
        bool full = server.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || server.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (full && (head.Length == 0 || head.EndsWith("://", StringComparison.Ordinal))) return Root(server) + rest;
        return head + server + rest;
    }

    /// <summary>Plain http is accepted towards this machine, or everywhere with the development switch.</summary>
    public static bool HttpAllowed(Uri uri)
    {
        if (AppConfigLoad.aPPConfigs?.AllowHttpDownloads == 1) return true;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }
}
