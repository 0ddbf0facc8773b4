using System.Globalization;
using NorvexVR.Engine;

/// <summary>Tolerant text-to-value parsers; numbers are read with the invariant culture.</summary>
public static class ExtralUtils
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static bool IsNullOrEmpty(string str) => string.IsNullOrEmpty(str);

    /// <summary>The number, or 0 when the text does not parse.</summary>
    public static int ToInt(string str) => int.TryParse(str, NumberStyles.Integer, Inv, out int v) ? v : 0;

    public static long ToLong(string str) => long.TryParse(str, NumberStyles.Integer, Inv, out long v) ? v : 0;

    public static float ToFloat(string str) => float.TryParse(str, NumberStyles.Float, Inv, out float v) ? v : 0f;

    public static double ToDouble(string str) => double.TryParse(str, NumberStyles.Float, Inv, out double v) ? v : 0d;

    /// <summary>"true" or "false" in any letter case; false otherwise.</summary>
    public static bool ToBool(string str) => bool.TryParse(str, out bool v) && v;

    /// <summary>Reads "(x, y)"; any other item count gives zero; an item that is not a number throws.</summary>
    public static Vector2 ToVector2(string str)
    {
        var p = Items(str, 2, colour: false);
        return p is null ? Vector2.zero : new Vector2(F(p[0]), F(p[1]));
    }

    public static Vector3 ToVector3(string str)
    {
        var p = Items(str, 3, colour: false);
        return p is null ? Vector3.zero : new Vector3(F(p[0]), F(p[1]), F(p[2]));
    }

    public static Vector4 ToVector4(string str)
    {
        var p = Items(str, 4, colour: false);
        return p is null ? Vector4.zero : new Vector4(F(p[0]), F(p[1]), F(p[2]), F(p[3]));
    }

    public static Quaternion ToQuaternion(string str)
    {
        var p = Items(str, 4, colour: false);
        return p is null ? Quaternion.identity : new Quaternion(F(p[0]), F(p[1]), F(p[2]), F(p[3]));
    }

    /// <summary>Reads "RGBA(r, g, b, a)"; any other item count gives white.</summary>
    public static Color ToColor(string str)
    {
        var p = Items(str, 4, colour: true);
        return p is null ? new Color(1f, 1f, 1f, 1f) : new Color(F(p[0]), F(p[1]), F(p[2]), F(p[3]));
    }

    public static Color32 ToColor32(string str)
    {
        var p = Items(str, 4, colour: true);
        return p is null ? new Color32(255, 255, 255, 255) : new Color32(B(p[0]), B(p[1]), B(p[2]), B(p[3]));
    }

    static string[]? Items(string str, int count, bool colour)
    {
        if (str is null) return null;
        string[] p = str.Split(',');
        if (p.Length != count) return null;
        p[0] = colour ? p[0].Replace("RGBA(", "", StringComparison.Ordinal) : p[0].Trim('(');
        p[^1] = p[^1].Trim(')');
        return p;
    }

    static float F(string s) => float.Parse(s, NumberStyles.Float, Inv);

    static byte B(string s) => byte.Parse(s, NumberStyles.Integer, Inv);
}
