using System.Buffers;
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
    static readonly SearchValues<char> unsafeChars = SearchValues.Create(BuildUnsafe());
    static readonly SearchValues<char> lineEnds = SearchValues.Create("\r\n\f\u0085\u2028\u2029");

    static string BuildUnsafe()
    {
        var chars = new StringBuilder();
        for (char c = '\0'; c < ' '; c++) chars.Append(c);
        for (char c = '\u007F'; c <= '\u009F'; c++) chars.Append(c);
        chars.Append('\u061C').Append('\u200E').Append('\u200F').Append('\u2028').Append('\u2029');
        for (char c = '\u202A'; c <= '\u202E'; c++) chars.Append(c);
        for (char c = '\u2066'; c <= '\u2069'; c++) chars.Append(c);
        return chars.ToString();
    }

    /// <summary>Whether <paramref name="c"/> is escaped in a log line.</summary>
    public static bool IsUnsafe(char c) => unsafeChars.Contains(c);

    /// <summary>The text with every unsafe character escaped; the same instance when it holds none.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int first = text.AsSpan().IndexOfAny(unsafeChars);
        if (first < 0) return text;
        var result = new StringBuilder(text.Length + 16);
        result.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!unsafeChars.Contains(c))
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
        if (text.AsSpan().IndexOfAny(lineEnds) < 0) return text;
        return text.TrimEnd('\r', '\n').ReplaceLineEndings(" | ");
    }
}
