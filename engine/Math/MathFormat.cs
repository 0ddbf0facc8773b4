using System.Globalization;

namespace NorvexVR.Engine;

/// <summary>Shared text forms of the math types: invariant culture, a fixed format per component.</summary>
internal static class MathFormat
{
    public static IFormatProvider Provider(IFormatProvider? provider) => provider ?? CultureInfo.InvariantCulture;

    public static string Format(string? format, string fallback) => string.IsNullOrEmpty(format) ? fallback : format;

    public static string Tuple(string format, IFormatProvider? provider, params float[] values)
    {
        var p = Provider(provider);
        var parts = new string[values.Length];
        for (int i = 0; i < values.Length; i++) parts[i] = values[i].ToString(format, p);
        return "(" + string.Join(", ", parts) + ")";
    }
}
