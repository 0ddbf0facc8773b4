using System.Globalization;

/// <summary>Durations that come from the room: finite, not negative, and at most <see cref="Cap"/> seconds.</summary>
public static class RoomSeconds
{
    public const float Cap = 60f;

    /// <summary><paramref name="seconds"/> held to 0..<paramref name="cap"/>; infinite, NaN and negative values give <paramref name="fallback"/>.</summary>
    public static float Bound(float seconds, float fallback, float cap = Cap) =>
        float.IsFinite(seconds) && seconds >= 0 ? Math.Min(seconds, cap) : fallback;

    /// <summary>The decimal text <paramref name="text"/> as bounded seconds; none when it is not a number.</summary>
    public static float? Parse(string? text, float fallback, float cap = Cap) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) ? Bound(seconds, fallback, cap) : null;
}
