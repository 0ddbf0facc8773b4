/*
 * Stores a colour as four floats, with per-channel arithmetic, blending and conversions to and
 * from HSV, Vector4 and Color32. Constructors and operators do not clamp, so channels can leave
 * [0, 1]; the conversion to Color32 and HSVToRGB with hdr false bring them back into range. Gamma
 * curves come from Mathf and text from MathFormat. Equality comes in two kinds: == tolerates small
 * differences through Vector4, while Equals and GetHashCode use the exact channels.
 */
namespace NorvexVR.Engine;

/// <summary>RGBA colour with float channels, normally in [0, 1].</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    /// <summary>
    /// Leaving out alpha gives an opaque colour.
    /// </summary>
    public Color(float r, float g, float b) { this.r = r; this.g = g; this.b = b; a = 1f; }

    public float this[int index]
    {
        // Indices 0 to 3 follow the order r, g, b, a, the same order the Vector4 conversion uses.
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Color index out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Color index out of range.");
            }
        }
    }

    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Not pure (1, 1, 0): in bytes this is (255, 235, 4), so it differs from the "yellow" that
    /// HtmlColor reads.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>This sRGB colour converted to linear space (alpha unchanged).</summary>
    public readonly Color linear => new(Mathf.GammaToLinearSpace(r), Mathf.GammaToLinearSpace(g), Mathf.GammaToLinearSpace(b), a);

    /// <summary>This linear colour converted to sRGB space (alpha unchanged).</summary>
    public readonly Color gamma => new(Mathf.LinearToGammaSpace(r), Mathf.LinearToGammaSpace(g), Mathf.LinearToGammaSpace(b), a);

    /// <summary>
    /// Alpha is left out; RGBToHSV uses this as the value V.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: a channel going from 0.2 to 0.6 reaches 0.8 at t = 1.5.
    /// Lerp clamps t first.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Hue, saturation and value, each in [0, 1], of an RGB colour.</summary>
    public static void RGBToHSV(Color rgbColor, out float H, out float S, out float V)
    {
        float max = rgbColor.maxColorComponent;
        float min = MathF.Min(MathF.Min(rgbColor.r, rgbColor.g), rgbColor.b);
        float delta = max - min;
        V = max;
        // Black has no largest channel to divide by, so its saturation is set to 0.
        S = max > 0f ? delta / max : 0f;
        // All channels are equal, so there is no hue to compute; 0 is returned and the division by
        // delta below is avoided.
        if (delta <= 0f)
        {
            H = 0f;
            return;
        }
        float h;
        // Hue is measured in sixths of the circle, from 0 for red, 2 for green or 4 for blue,
        // moved by up to one sixth either way by the other two channels. (0, 0.5, 1) gives 4 - 0.5
        // = 3.5, which is about 0.583 after the division by 6. Comparing floats exactly works
        // because max is a copy of one channel.
        if (max == rgbColor.r) h = (rgbColor.g - rgbColor.b) / delta;
        else if (max == rgbColor.g) h = 2f + (rgbColor.b - rgbColor.r) / delta;
        else h = 4f + (rgbColor.r - rgbColor.g) / delta;
        h /= 6f;
        // Red with more blue than green comes out negative: (1, 0, 0.5) gives about -0.083, which
        // wraps to 0.917.
        if (h < 0f) h += 1f;
        H = h;
    }

    /// <summary>Opaque colour from hue, saturation and value in [0, 1].</summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>Opaque colour from hue, saturation and value; with hdr false the channels are clamped to [0, 1].</summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        // Starts as a grey of brightness V, which is the result when S is zero or negative,
        // whatever the hue.
        Color c = new(V, V, V, 1f);
        if (S > 0f)
        {
            // Hue wraps, so 1.25 acts as 0.25. The whole part of h picks the sector and the
            // fraction f is the position inside it.
            float h = Mathf.Repeat(H, 1f) * 6f;
            int sector = (int)MathF.Floor(h);
            float f = h - sector;
            // p is the lowest channel, q falls across the sector and t rises. H = 0.25 with S = V
            // = 1 gives h = 1.5, sector 1 and q = 0.5, so the colour is (0.5, 1, 0).
            float p = V * (1f - S);
            float q = V * (1f - S * f);
            float t = V * (1f - S * (1f - f));
            (c.r, c.g, c.b) = sector switch
            {
                0 => (V, t, p),
                1 => (q, V, p),
                2 => (p, V, t),
                3 => (p, q, V),
                4 => (t, p, V),
                _ => (V, p, q),
            };
        }
        // With hdr true, which the three-argument overload passes, a V above 1 carries through to
        // the channels.
        if (!hdr)
        {
            c.r = Mathf.Clamp01(c.r);
            c.g = Mathf.Clamp01(c.g);
            c.b = Mathf.Clamp01(c.b);
        }
        return c;
    }

    /// <summary>
    /// The operators treat alpha like any other channel: adding two opaque colours gives alpha 2,
    /// and halving a colour halves its alpha.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float b) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    public static Color operator *(float b, Color a) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    /// <summary>
    /// Dividing by zero gives infinities or NaN, not an exception.
    /// </summary>
    public static Color operator /(Color a, float b) => new(a.r / b, a.g / b, a.b / b, a.a / b);

    /// <summary>Approximate, as Vector4's ==: squared difference below 1e-10.</summary>
    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    /// <summary>Exact channel equality (unlike ==).</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    /// <summary>
    /// Agrees with Equals, not with ==: two colours that are == can hash differently, so a
    /// dictionary lookup needs the exact channels.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Each channel clamped to [0, 1], times 255, rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Bytes survive a round trip: 128 becomes about 0.502 and converts back to 128.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    /// <summary>
    /// Uses three decimals and the invariant culture unless told otherwise, so red prints as
    /// RGBA(1.000, 0.000, 0.000, 1.000).
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        "RGBA" + MathFormat.Tuple(MathFormat.Format(format, "F3"), formatProvider, r, g, b, a);

    /// <summary>
    /// Clamping comes first so that the cast cannot wrap: 1.2 becomes 255. Halves round to even, so
    /// 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Mathf.RoundToInt(Mathf.Clamp01(channel) * 255f);
}
