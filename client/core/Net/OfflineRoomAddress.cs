/// <summary>
/// Decides whether a room-server address names the in-app offline room: its parsed host is exactly 127.0.0.1
/// (with or without scheme, port or path). Matching the text instead would take 127.0.0.10 or a host such as
/// 127.0.0.1.example.org for the offline room and never reach that server.
/// </summary>
public static class OfflineRoomAddress
{
    public const string Host = "127.0.0.1";

    /// <summary>True when <paramref name="address"/> names the offline room.</summary>
    public static bool IsOffline(string? address)
    {
        string text = (address ?? "").Trim();
        if (text.Length == 0) return false;
        if (!text.Contains("://", System.StringComparison.Ordinal)) text = "ws://" + text;
        return System.Uri.TryCreate(text, System.UriKind.Absolute, out System.Uri? uri)
            && string.Equals(uri.Host, Host, System.StringComparison.Ordinal);
    }
}
