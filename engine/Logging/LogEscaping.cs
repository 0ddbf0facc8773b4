using System.Globalization;
using System.Text;

namespace NorvexVR.Engine;

/// <summary>
/// Keeps one log entry on one line of the console and the log file: control characters (C0, DEL, C1), the line
/// and paragraph separators and the bidirectional controls become visible escapes ("\n", "\x1B", "\u202E"), so
/// a logged name can neither forge a line of its own, move the terminal's cursor nor reorder what a reader sees.
/// Everything else, backslashes included, stays as it is. Safe from any thread.
/// </summary>
public static class LogEscaping
{
    // Plain tests rather than search tables: building the tables took a few hundredths of a second at
    // start-up, more than a log line's scan ever saves.

    /// <summary>Whether <paramref name="c"/> is escaped in a log line.</summary>
    public static bool IsUnsafe(char c) => c < ' ' || (c >= '\u007F' && (c <= '\u009F' || IsUnsafeFormat(c)));

    static bool IsUnsafeFormat(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    static bool IsLineEnd(char c) => c is '\r' or '\n' or '\f' or '\u0085' or '\u2028' or '\u2029';

    static bool HasLineEnd(string text)
    {
        foreach (char c in text)
            if (IsLineEnd(c)) return true;
        return false;
    }

    static int IndexOfUnsafe(string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (IsUnsafe(text[i])) return i;
        return -1;
    }

    /// <summary>The text with every unsafe character escaped; the same instance when it holds none.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int first = IndexOfUnsafe(text);
        if (first < 0) return text;
        var result = new StringBuilder(text.Length + 16);
        result.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsUnsafe(c))
            {
                result.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': result.Append("\\n"); break;
                case '\r': result.Append("\\r"); break;
                case '\t': result.Append("\\t"); break;
                default:
                    if (c <= '\u00FF') result.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    else result.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return result.ToString();
    }

    /// <summary>A multi-line text of our own (a stack trace) as one line: its line ends become " | ".</summary>
    public static string JoinLines(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (!HasLineEnd(text)) return text;
        return text.TrimEnd('\r', '\n').ReplaceLineEndings(" | ");
    }
}
