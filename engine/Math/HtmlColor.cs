using System.Globalization;

namespace NorvexVR.Engine;

/// <summary>
/// Colours written as HTML colour text: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (hexadecimal, any case) or a
/// colour name. Hexadecimal forms need the leading "#"; without it only names are read.
/// </summary>
public static class HtmlColor
{
    static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1f, 0f, 0f, 1f),
        ["cyan"] = new Color(0f, 1f, 1f, 1f),
        ["aqua"] = new Color(0f, 1f, 1f, 1f),
        ["blue"] = new Color(0f, 0f, 1f, 1f),
        ["darkblue"] = Rgb(0x0000A0),
        ["lightblue"] = Rgb(0xADD8E6),
        ["purple"] = Rgb(0x800080),
        ["yellow"] = Rgb(0xFFFF00),
        ["lime"] = Rgb(0x00FF00),
        ["fuchsia"] = Rgb(0xFF00FF),
        ["magenta"] = Rgb(0xFF00FF),
        ["white"] = new Color(1f, 1f, 1f, 1f),
        ["silver"] = Rgb(0xC0C0C0),
        ["grey"] = Rgb(0x808080),
        ["gray"] = Rgb(0x808080),
        ["black"] = new Color(0f, 0f, 0f, 1f),
        ["orange"] = Rgb(0xFFA500),
        ["brown"] = Rgb(0xA52A2A),
        ["maroon"] = Rgb(0x800000),
        ["green"] = Rgb(0x008000),
        ["olive"] = Rgb(0x808000),
        ["navy"] = Rgb(0x000080),
        ["teal"] = Rgb(0x008080),
    };

    /// <summary>Reads <paramref name="text"/>; false (and white) when it is not a colour text.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = new Color(1f, 1f, 1f, 1f);
        if (string.IsNullOrEmpty(text))
            return false;
        if (text[0] != '#')
            return names.TryGetValue(text, out color) || Fail(out color);
        ReadOnlySpan<char> hex = text.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        switch (hex.Length)
        {
            case 3: v = (Twice(v >> 8) << 24) | (Twice(v >> 4) << 16) | (Twice(v) << 8) | 0xFF; break;
            case 4: v = (Twice(v >> 12) << 24) | (Twice(v >> 8) << 16) | (Twice(v >> 4) << 8) | Twice(v); break;
            case 6: v = (v << 8) | 0xFF; break;
        }
        color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    // One hexadecimal digit d stands for dd.
    static uint Twice(uint digit) => (digit & 0xF) * 0x11;

    static bool Fail(out Color color)
    {
        color = new Color(1f, 1f, 1f, 1f);
        return false;
    }

    static Color Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
