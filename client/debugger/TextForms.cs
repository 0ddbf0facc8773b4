using System.Collections;
using System.Globalization;
using System.Text;
using NorvexVR.Engine;

namespace QBVR_Debug;

/// <summary>The value texts of the debug protocol and their parsers, independent of the device language.</summary>
public static class TextForms
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Vector(Vector3 v) => string.Format(Inv, "({0:F2}, {1:F2}, {2:F2})", v.x, v.y, v.z);

    public static string Vector(Vector2 v) => string.Format(Inv, "({0:F2}, {1:F2})", v.x, v.y);

    public static string Vector(Vector4 v) => string.Format(Inv, "({0:F2}, {1:F2}, {2:F2}, {3:F2})", v.x, v.y, v.z, v.w);

    public static string Colour(Color c) => string.Format(Inv, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", c.r, c.g, c.b, c.a);

    public static string Float(float f) => f.ToString(Inv);

    /// <summary>Text of a scalar inside every form: numbers invariant, booleans "True"/"False", text unchanged.</summary>
    public static string Scalar(object? v) => v switch
    {
        null => "null",
        bool b => b ? "True" : "False",
        float f => f.ToString(Inv),
        double d => d.ToString(Inv),
        IFormattable x => x.ToString(null, Inv),
        _ => v.ToString() ?? "",
    };

    static readonly Type[] keyTypes = [typeof(string), typeof(int)];
    static readonly Type[] valueTypes = [typeof(string), typeof(int), typeof(float), typeof(bool)];

    /// <summary>Dictionaries from text or int to text, int, float or bool, and lists of those four.</summary>
    public static bool IsContainer(Type t)
    {
        if (!t.IsGenericType) return false;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        if (def == typeof(Dictionary<,>)) return keyTypes.Contains(args[0]) && valueTypes.Contains(args[1]);
        if (def == typeof(List<>)) return valueTypes.Contains(args[0]);
        return false;
    }

    /// <summary>The value-kind key of a container type; equals the text form of a value of that type.</summary>
    public static string KindKey(Type t) => t.ToString();

    /// <summary>The twelve container types.</summary>
    public static IEnumerable<Type> ContainerTypes()
    {
        foreach (var k in keyTypes)
            foreach (var v in valueTypes)
                yield return typeof(Dictionary<,>).MakeGenericType(k, v);
        foreach (var v in valueTypes) yield return typeof(List<>).MakeGenericType(v);
    }

    /// <summary>"k,v;k,v" (host form) or "k,v;k,v;" (script form).</summary>
    public static string DictionaryText(IDictionary d, bool scriptForm)
    {
        var sb = new StringBuilder();
        lock (d.SyncRoot)
            foreach (DictionaryEntry e in d)
            {
                if (!scriptForm && sb.Length > 0) sb.Append(';');
                sb.Append(Scalar(e.Key)).Append(',').Append(Scalar(e.Value));
                if (scriptForm) sb.Append(';');
            }
        return sb.ToString();
    }

    /// <summary>"a,b,c" (host form) or "a,b,c," (script form).</summary>
    public static string ListText(IList l, bool scriptForm)
    {
        var sb = new StringBuilder();
        lock (l.SyncRoot)
            foreach (var item in l)
            {
                if (!scriptForm && sb.Length > 0) sb.Append(',');
                sb.Append(Scalar(item));
                if (scriptForm) sb.Append(',');
            }
        return sb.ToString();
    }

    public static string ContainerText(object value, bool scriptForm) => value switch
    {
        IDictionary d => DictionaryText(d, scriptForm),
        IList l => ListText(l, scriptForm),
        _ => Scalar(value),
    };

    /// <summary>
    /// Rewrites a container in place from its text. One trailing empty entry (the script forms end with a
    /// separator) is ignored, so every form the readers write reads back to the same entries.
    /// </summary>
    public static void WriteContainer(object container, string? text)
    {
        switch (container)
        {
            case IDictionary d:
                {
                    var args = container.GetType().GetGenericArguments();
                    lock (d.SyncRoot) d.Clear();
                    if (string.IsNullOrEmpty(text)) return;
                    var segments = text.Split(';').ToList();
                    if (segments.Count > 1 && segments[^1].Length == 0) segments.RemoveAt(segments.Count - 1);
                    foreach (string segment in segments)
                    {
                        string[] parts = segment.Split(',');
                        if (parts.Length > 2) continue;
                        object key = ParseScalar(args[0], parts[0]);
                        object? value = parts.Length == 2 ? ParseScalar(args[1], parts[1]) : Default(args[1]);
                        lock (d.SyncRoot) d[key] = value;
                    }
                    break;
                }
            case IList l:
                {
                    var arg = container.GetType().GetGenericArguments()[0];
                    lock (l.SyncRoot) l.Clear();
                    if (string.IsNullOrEmpty(text)) return;
                    var items = text.Split(',').ToList();
                    if (items.Count > 1 && items[^1].Length == 0) items.RemoveAt(items.Count - 1);
                    foreach (string item in items)
                    {
                        object v = ParseScalar(arg, item);
                        lock (l.SyncRoot) if (!l.Contains(v)) l.Add(v);
                    }
                    break;
                }
        }
    }

    static object? Default(Type t) => t == typeof(string) ? "" : Activator.CreateInstance(t);

    static object ParseScalar(Type t, string s) =>
        t == typeof(int) ? ExtralUtils.ToInt(s) : t == typeof(float) ? ExtralUtils.ToFloat(s) : t == typeof(bool) ? ExtralUtils.ToBool(s) : s;

    /// <summary>Parses <paramref name="text"/> as a value of <paramref name="type"/>; false for kinds without a parser.
    /// Vector and colour texts whose parts are not numbers throw <see cref="FormatException"/>.</summary>
    public static bool TryParse(Type type, string? text, out object? value)
    {
        string s = text ?? "";
        value = null;
        if (type == typeof(string)) value = text;
        else if (type == typeof(int)) value = ExtralUtils.ToInt(s);
        else if (type == typeof(long)) value = ExtralUtils.ToLong(s);
        else if (type == typeof(float)) value = ExtralUtils.ToFloat(s);
        else if (type == typeof(double)) value = ExtralUtils.ToDouble(s);
        else if (type == typeof(bool)) value = ExtralUtils.ToBool(s);
        else if (type == typeof(Vector2)) value = ExtralUtils.ToVector2(s);
        else if (type == typeof(Vector3)) value = ExtralUtils.ToVector3(s);
        else if (type == typeof(Vector4)) value = ExtralUtils.ToVector4(s);
        else if (type == typeof(Quaternion)) value = ExtralUtils.ToQuaternion(s);
        else if (type == typeof(Color)) value = ExtralUtils.ToColor(s);
        else if (type == typeof(Color32)) value = ExtralUtils.ToColor32(s);
        else return false;
        return true;
    }

    static readonly string[] secretWords = ["password", "passwd", "token", "secret", "apikey", "api_key", "appkey", "cipherkey", "privatekey"];

    /// <summary>Field names whose values are never sent.</summary>
    public static bool IsSecretName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        string n = name.ToLowerInvariant();
        return secretWords.Any(n.Contains) || n.EndsWith("pass", StringComparison.Ordinal) || n.EndsWith("pwd", StringComparison.Ordinal);
    }

    public const string Redacted = "***";
}
