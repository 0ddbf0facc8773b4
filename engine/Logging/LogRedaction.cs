using System.Text;
using System.Text.RegularExpressions;

namespace NorvexVR.Engine;

/// <summary>
/// The one redaction of log text, applied by every sink (console, log file, records handed to scripts):
/// registered secret values, secret-named parameters and members (<c>?pwd=</c>, <c>#token=</c>,
/// <c>"password":"…"</c>, <c>token: …</c>, <c>password=…</c>), URL passwords (<c>ws://user:…@host</c>)
/// and bearer credentials become "***". Safe from any thread.
/// </summary>
public static partial class LogRedaction
{
    public const string Mask = "***";

    /// <summary>Shorter values are not blanked: they would hide ordinary words and numbers.</summary>
    public const int ShortestSecret = 4;

    // Values read from protected storage; the oldest go first when there are more than this.
    internal const int MaxSecretValues = 512;

    // every name rule needs one of these in the text; most lines hold none and skip the rules. Searched one by
    // one: a multi-word search table takes a few hundredths of a second to build at start-up.
    static readonly string[] secretWords = ["token", "key", "sign", "pass", "pwd", "auth", "secret", "credential", "cookie", "session"];

    static bool HoldsSecretWord(ReadOnlySpan<char> text)
    {
        foreach (string word in secretWords)
            if (text.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static readonly object gate = new();
    static readonly LinkedList<string> valueOrder = new();
    static readonly HashSet<string> valueSet = new(StringComparer.Ordinal);
    static volatile string[] values = [];
    static volatile Func<string?>[] sources = [];

    /// <summary>Blanks <paramref name="value"/> out of every later log line. Values shorter than <see cref="ShortestSecret"/> are ignored.</summary>
    public static void AddSecret(string? value)
    {
        if (value is null || value.Length < ShortestSecret) return;
        lock (gate)
        {
            if (!valueSet.Add(value)) return;
            valueOrder.AddLast(value);
            if (valueOrder.Count > MaxSecretValues)
            {
                valueSet.Remove(valueOrder.First!.Value);
                valueOrder.RemoveFirst();
            }
            values = [.. valueOrder];
        }
    }

    /// <summary>Adds a source of a current secret value (a room password, an API token), read at every line.</summary>
    public static void AddSecretSource(Func<string?> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (gate) sources = [.. sources, source];
    }

    /// <summary>Forgets the registered values (not the sources); a new application run starts with none.</summary>
    internal static void ClearSecretValues()
    {
        lock (gate)
        {
            valueOrder.Clear();
            valueSet.Clear();
            values = [];
        }
    }

    /// <summary>Whether a query, form or fragment parameter of that name is masked: its name holds a secret word (token, key, sign, pass, auth, …).</summary>
    public static bool IsSecretParameterName(ReadOnlySpan<char> name) => HoldsSecretWord(name);

    /// <summary>The text with every secret it holds replaced by <see cref="Mask"/>.</summary>
    public static string Apply(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        text = BlankValues(text);
        if (text.Contains("://", StringComparison.Ordinal) && text.Contains('@')) text = UrlPassword().Replace(text, "${head}" + Mask);
        if (text.Contains("Bearer", StringComparison.Ordinal) || text.Contains("Basic", StringComparison.Ordinal))
            text = SchemeCredential().Replace(text, "${head}" + Mask);
        if (HoldsSecretWord(text))
        {
            if (text.Contains('=') || text.Contains(':')) text = MaskNamedValues(text);
            if (text.Contains('=')) text = Parameter().Replace(text, MaskParameter);
        }
        return text;
    }

    static string BlankValues(string text)
    {
        string[] registered = values;
        Func<string?>[] current = sources;
        if (registered.Length == 0 && current.Length == 0) return text;
        List<string>? found = null;
        foreach (string value in registered)
            if (text.Contains(value, StringComparison.Ordinal)) (found ??= []).Add(value);
        foreach (Func<string?> source in current)
        {
            string? value;
            try { value = source(); }
            catch (Exception) { continue; }
            if (value is { Length: >= ShortestSecret } && text.Contains(value, StringComparison.Ordinal)) (found ??= []).Add(value);
        }
        if (found is null) return text;
        // a secret that holds another must go first, or a part of it would stay
        found.Sort((a, b) => b.Length.CompareTo(a.Length));
        var result = new StringBuilder(text);
        foreach (string value in found) result.Replace(value, Mask);
        return result.ToString();
    }

    // Every match is tried forward from where the last one ended; no rule looks back over a run of
    // unknown length, so a line costs time in proportion to its length.
    static string MaskNamedValues(string text)
    {
        StringBuilder? result = null;
        int copied = 0, at = 0;
        Regex names = NameAndSeparator(), values = ValueAfterName();
        while (at < text.Length)
        {
            Match name = names.Match(text, at);
            if (!name.Success) break;
            at = name.Index + name.Length;
            if (!IsSecretName(name.Groups["name"].ValueSpan)) continue;
            Match value = values.Match(text, at);
            if (!value.Success) continue;
            Group secret = value.Groups["dq"].Success ? value.Groups["dq"] : value.Groups["eq"].Success ? value.Groups["eq"]
                : value.Groups["sq"].Success ? value.Groups["sq"] : value.Groups["bare"];
            at = value.Index + value.Length;
            if (secret.Length == 0) continue;
            result ??= new StringBuilder(text.Length);
            result.Append(text, copied, secret.Index - copied).Append(Mask);
            copied = secret.Index + secret.Length;
        }
        return result is null ? text : result.Append(text, copied, text.Length - copied).ToString();
    }

    // a name that ends in a secret word, with an optional plural "s": password, x-api-key, accessToken, client_secret
    static bool IsSecretName(ReadOnlySpan<char> name)
    {
        if (name.Length > 1 && (name[^1] is 's' or 'S') && IsSecretName(name[..^1])) return true;
        foreach (string word in NameEndings)
        {
            if (!name.EndsWith(word, StringComparison.OrdinalIgnoreCase)) continue;
            ReadOnlySpan<char> before = name[..^word.Length];
            // bypass, design, assign
            if (word == "pass" && before.EndsWith("by", StringComparison.OrdinalIgnoreCase)) continue;
            if (word == "sign" && (before.EndsWith("de", StringComparison.OrdinalIgnoreCase) || before.EndsWith("as", StringComparison.OrdinalIgnoreCase))) continue;
            return true;
        }
        return false;
    }

    static readonly string[] NameEndings =
        ["token", "key", "sign", "signature", "pass", "password", "passwd", "passphrase", "pwd", "auth", "authorization", "secret", "credential", "cookie"];

    static string MaskParameter(Match m)
    {
        ReadOnlySpan<char> name = m.Groups["name"].ValueSpan;
        return IsSecretParameterName(name) ? string.Concat(m.Groups["head"].ValueSpan, Mask) : m.Value;
    }

    // name, the closing quote of a quoted name, then "=" or ":" (not "==", "=>", "::" or "://")
    [GeneratedRegex("""(?<![A-Za-z0-9_.\-])(?<name>[A-Za-z0-9_.\-]+)\\?["']?[ \t]*(?:=(?![=>])|:(?!//|:))[ \t]*""", RegexOptions.CultureInvariant)]
    private static partial Regex NameAndSeparator();

    // the value right there: an authorization scheme is kept, the value bare or quoted (also \"…\" inside JSON text)
    [GeneratedRegex("""\G(?:(?:Bearer|Basic|Digest|Token)[ \t]+)?(?:"(?<dq>(?:[^"\\\r\n]|\\.)*)"|\\"(?<eq>(?:[^"\\\r\n]|\\(?!"))*)\\"|'(?<sq>[^'\r\n]*)'|(?<bare>[^\s,;&#}\])"'\\<>|]+))""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ValueAfterName();

    // query, fragment and form parameters whose name holds a secret word anywhere (?tokenid=, &sign_type=)
    [GeneratedRegex(@"(?<head>[?&;#](?<name>[^=&#\s?;]+)=)[^&#\s;]+", RegexOptions.CultureInvariant)]
    private static partial Regex Parameter();

    // scheme://user:password@host
    [GeneratedRegex(@"(?<![A-Za-z0-9+.\-])(?<head>[A-Za-z][A-Za-z0-9+.\-]*://[^/\s:@?#]*:)[^/\s@?#]+(?=@)", RegexOptions.CultureInvariant)]
    private static partial Regex UrlPassword();

    // "Bearer <token>" and "Basic <base64>" wherever they stand
    [GeneratedRegex(@"(?<![A-Za-z0-9])(?<head>Bearer[ \t]+)(?!\*\*\*)[A-Za-z0-9\-._~+/]+=*|(?<![A-Za-z0-9])(?<head>Basic[ \t]+)[A-Za-z0-9+/]{8,}={0,2}(?![A-Za-z0-9+/=])", RegexOptions.CultureInvariant)]
    private static partial Regex SchemeCredential();
}
