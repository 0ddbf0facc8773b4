using System.Buffers.Binary;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// Makes a small synthetic capture as a raw splat file: a ring of coloured splats around a ball, about a metre
/// across, centred on the origin. Deterministic for a seed, so demos and tests see the same picture every run.
/// </summary>
public static class SplatCaptureGenerator
{
    /// <summary>A raw splat file of <paramref name="count"/> splats.</summary>
    public static byte[] Raw(int count = 20_000, int seed = 41)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        var random = new Random(seed);
        var file = new byte[count * RawSplatFile.rowLength];
        for (int i = 0; i < count; i++)
        {
            Vector3 p;
            float hue;
            if (i % 3 == 0)
            {
                // The ball: radius 0.25, its colour turning with height.
                Vector3 d;
                do d = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
                while (d.sqrMagnitude > 1f || d.sqrMagnitude < 0.6f);
                p = d.normalized * 0.25f;
                hue = 0.55f + 0.15f * p.y / 0.25f;
            }
            else
            {
                // The ring: radius 0.45 in the horizontal plane, a rainbow around it.
                float a = random.NextSingle() * MathF.PI * 2f;
                float r = 0.45f + (random.NextSingle() - 0.5f) * 0.06f;
                p = new Vector3(MathF.Cos(a) * r, (random.NextSingle() - 0.5f) * 0.04f, MathF.Sin(a) * r);
                hue = a / (MathF.PI * 2f);
            }
            Color c = Color.HSVToRGB(hue - MathF.Floor(hue), 0.8f, 1f);
            Write(file.AsSpan(i * RawSplatFile.rowLength, RawSplatFile.rowLength), p, 0.012f, c, 0.9f);
        }
        return file;
    }

    /// <summary>One record; the file stores y negated, so <paramref name="p"/> is the position as drawn.</summary>
    static void Write(Span<byte> r, Vector3 p, float scale, Color c, float alpha)
    {
        BinaryPrimitives.WriteSingleLittleEndian(r, p.x);
        BinaryPrimitives.WriteSingleLittleEndian(r[4..], -p.y);
        BinaryPrimitives.WriteSingleLittleEndian(r[8..], p.z);
        BinaryPrimitives.WriteSingleLittleEndian(r[12..], scale);
        BinaryPrimitives.WriteSingleLittleEndian(r[16..], scale);
        BinaryPrimitives.WriteSingleLittleEndian(r[20..], scale);
        r[24] = (byte)(Mathf.Clamp01(c.r) * 255f);
        r[25] = (byte)(Mathf.Clamp01(c.g) * 255f);
        r[26] = (byte)(Mathf.Clamp01(c.b) * 255f);
        r[27] = (byte)(Mathf.Clamp01(alpha) * 255f);
        r[28] = 255;
        r[29] = r[30] = r[31] = 128;
    }
}
