/*
 * Mutates byte arrays of any format. Mutate copies the input into a list, applies one to eight
 * random changes through MutateOnce and limits the final size. The changes draw on a second input
 * for splices and on the target's tokens, which Tokens builds. All choices come from the one
 * Random passed in, so the order of draws decides the outcome, and adding or removing a draw
 * changes every later input of a run.
 */
using System.Text;

namespace NorvexVR.Tools.Fuzz;

/// <summary>Seeded byte-level mutations: bit flips, interesting values, cuts, copies, splices and format tokens.</summary>
public sealed class Mutator(Random random, IReadOnlyList<byte[]> tokens)
{
    /// <summary>
    /// A width smaller than the value keeps only its low bytes: 0x8000 written as one byte gives
    /// 0x00.
    /// </summary>
    static readonly long[] interesting = [0, 1, -1, 0x7F, 0x80, 0xFF, 0x7FFF, 0x8000, 0xFFFF, int.MaxValue, int.MinValue, uint.MaxValue, 1 << 20, 1 << 29, long.MaxValue];

    /// <summary>
    /// Lets targets make their own choices from the same seeded sequence, which keeps a run
    /// repeatable.
    /// </summary>
    public Random Random => random;

    /// <summary>A mutated copy of <paramref name="input"/> with one to eight changes; <paramref name="other"/> feeds splices.</summary>
    public byte[] Mutate(byte[] input, byte[] other)
    {
        // Works on a copy, because the runner reuses the seed arrays for later inputs.
        var data = new List<byte>(input);
        int changes = 1 + random.Next(8);
        for (int i = 0; i < changes; i++) MutateOnce(data, other);
        // Caps growth at four times the input, or 4096 bytes for inputs up to 1024: 100 bytes may
        // become 4096, 5000 may become 20000.
        if (data.Count > 4 * Math.Max(1024, input.Length)) data.RemoveRange(4 * Math.Max(1024, input.Length), data.Count - 4 * Math.Max(1024, input.Length));
        return data.ToArray();
    }

    void MutateOnce(List<byte> d, byte[] other)
    {
        // For empty data this is 0, valid only for inserting; the guards keep cases that index
        // into the data away from it.
        int at = d.Count == 0 ? 0 : random.Next(d.Count);
        switch (random.Next(11))
        {
            case 0 when d.Count > 0: d[at] ^= (byte)(1 << random.Next(8)); break;
            case 1 when d.Count > 0: d[at] = (byte)random.Next(256); break;
            case 2 when d.Count > 0:
                {
                    long v = interesting[random.Next(interesting.Length)];
                    int width = new[] { 1, 2, 4, 8 }[random.Next(4)];
                    bool big = random.Next(2) == 0;
                    // Overwrites in either byte order and stops at the end of the data. 0x7FFF at
                    // width 4 becomes 00 00 7F FF when big, else FF 7F 00 00.
                    for (int k = 0; k < width && at + k < d.Count; k++)
                        d[at + k] = (byte)(v >> (8 * (big ? width - 1 - k : k)));
                    break;
                }
            case 3 when d.Count > 0: d.RemoveRange(at, Math.Min(d.Count - at, 1 + random.Next(Math.Min(64, d.Count)))); break;
            case 4 when d.Count > 0:
                {
                    int len = Math.Min(d.Count - at, 1 + random.Next(64));
                    var copy = d.GetRange(at, len);
                    d.InsertRange(random.Next(d.Count + 1), copy);
                    break;
                }
            // Cuts everything from the position on, which leaves an empty input when the position
            // is 0.
            case 5: d.RemoveRange(at, d.Count - at); break;
            case 6:
                {
                    var bytes = new byte[1 + random.Next(16)];
                    random.NextBytes(bytes);
                    d.InsertRange(at, bytes);
                    break;
                }
            case 7 when other.Length > 0:
                {
                    int from = random.Next(other.Length), len = Math.Min(other.Length - from, 1 + random.Next(256));
                    d.InsertRange(at, other.AsSpan(from, len).ToArray());
                    break;
                }
            case 8 or 9 when tokens.Count > 0:
                {
                    var token = tokens[random.Next(tokens.Count)];
                    if (random.Next(2) == 0) d.InsertRange(at, token);
                    else
                    {
                        // Overwriting keeps the length unless the token runs past the end: a
                        // 5-byte token placed 2 bytes before it adds 3.
                        int len = Math.Min(d.Count - at, token.Length);
                        d.RemoveRange(at, len);
                        d.InsertRange(at, token);
                    }
                    break;
                }
            // Takes draw 10 and also any case whose guard failed, so empty data can still gain
            // content. The fixed text of nines is too large for a 64-bit integer.
            default:
                // A decimal number somewhere: digits are what text formats count with.
                d.InsertRange(at, Encoding.ASCII.GetBytes(random.Next(3) switch
                {
                    0 => random.Next().ToString(System.Globalization.CultureInfo.InvariantCulture),
                    1 => "-" + random.NextInt64().ToString(System.Globalization.CultureInfo.InvariantCulture),
                    _ => "99999999999999999999",
                }));
                break;
        }
    }

    /// <summary>
    /// The fixed byte sequences are appended to any texts given, so the list is never empty, even
    /// without arguments.
    /// </summary>
    public static byte[][] Tokens(params string[] texts) => texts.Select(Encoding.UTF8.GetBytes).Concat([
        [0xC3, 0x28], [0xE2, 0x82], [0xF0, 0x9F, 0x98], [0xFF], [0xED, 0xA0, 0x80], [0xC0, 0xAF], [0],
    ]).ToArray();
}
