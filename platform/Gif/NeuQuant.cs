/*
 * Reduces an RGB picture to 256 colours and finds the palette entry for a given colour. Process
 * must run first, and once: Learn pulls the network towards sampled pixels, Unbias drops the extra
 * precision and numbers the neurons, and BuildIndex sorts them by green. ColorMap and Map then
 * read that result, and both use the number stored in each neuron, so an index from Map fits the
 * palette from ColorMap despite the sort.
 */
namespace NorvexVR.Platform.Gif;

/// <summary>
/// The neural-network colour quantiser: a one-dimensional self-organising map of 256 colours trained on a
/// sample of the picture (every <c>sampleFactor</c>-th pixel, 1 best and slowest, 30 coarsest), then a
/// green-sorted index for nearest-colour look-ups.
/// </summary>
public sealed class NeuQuant
{
    const int NetSize = 256;
    const int Prime1 = 499, Prime2 = 491, Prime3 = 487, Prime4 = 503;
    /// <summary>
    /// 1509 bytes, equal to the largest training step, so a step never exceeds the length of a
    /// picture that uses prime steps.
    /// </summary>
    const int MinPictureBytes = 3 * Prime4;
    const int MaxNetPos = NetSize - 1;
    const int NetBiasShift = 4;
    const int Cycles = 100;
    const int IntBiasShift = 16, IntBias = 1 << IntBiasShift;
    const int GammaShift = 10, BetaShift = 10;
    const int Beta = IntBias >> BetaShift;
    const int BetaGamma = IntBias << (GammaShift - BetaShift);
    const int InitRad = NetSize >> 3;
    const int RadiusBiasShift = 6, RadiusBias = 1 << RadiusBiasShift;
    const int InitRadius = InitRad * RadiusBias;
    const int RadiusDec = 30;
    const int AlphaBiasShift = 10, InitAlpha = 1 << AlphaBiasShift;
    const int RadBiasShift = 8, RadBias = 1 << RadBiasShift;
    const int AlphaRadBShift = AlphaBiasShift + RadBiasShift, AlphaRadBias = 1 << AlphaRadBShift;

    /// <summary>
    /// Each row is r, g, b and palette index; until Unbias the colours carry 4 fraction bits, so
    /// 255 is held as 4080.
    /// </summary>
    readonly int[][] network = new int[NetSize][];
    readonly int[] netIndex = new int[256];
    /// <summary>
    /// Moves against freq: bias[i] stays (256 - freq[i]) * 1024, so frequent winners go negative
    /// and idle neurons rise.
    /// </summary>
    readonly int[] bias = new int[NetSize];
    readonly int[] freq = new int[NetSize];
    /// <summary>
    /// Pull strength by distance from the winner, refilled by SetRadPower whenever alpha and radius
    /// shrink.
    /// </summary>
    readonly int[] radPower = new int[InitRad];
    readonly byte[] pixels;
    readonly int length;
    int sampleFactor;

    /// <param name="rgb">Pixels as r, g, b bytes; the first <paramref name="length"/> bytes are used.</param>
    public NeuQuant(byte[] rgb, int length, int sampleFactor)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        if (length < 3 || length > rgb.Length) throw new ArgumentOutOfRangeException(nameof(length));
        pixels = rgb;
        // Drops a trailing partial pixel, so reads at pix + 1 and pix + 2 stay inside the used
        // bytes.
        this.length = length - length % 3;
        this.sampleFactor = Math.Clamp(sampleFactor, 1, 30);
        for (int i = 0; i < NetSize; i++)
        {
            // Starts as an even grey ramp: neuron i gets i * 16, which is grey level i with its
            // fraction bits.
            int v = (i << (NetBiasShift + 8)) / NetSize;
            network[i] = [v, v, v, 0];
            freq[i] = IntBias / NetSize;
        }
    }

    /// <summary>Trains the map, then builds the palette and the look-up index.</summary>
    public void Process()
    {
        Learn();
        Unbias();
        BuildIndex();
    }

    /// <summary>The 256 palette colours as r, g, b bytes (768 bytes).</summary>
    public byte[] ColorMap()
    {
        var map = new byte[3 * NetSize];
        for (int i = 0; i < NetSize; i++)
        {
            var n = network[i];
            // Sorting moved the rows, so the stored index, not the loop position, decides where
            // the colour goes.
            int k = n[3] * 3;
            map[k] = (byte)Math.Clamp(n[0], 0, 255);
            map[k + 1] = (byte)Math.Clamp(n[1], 0, 255);
            map[k + 2] = (byte)Math.Clamp(n[2], 0, 255);
        }
        return map;
    }

    /// <summary>The palette index closest to a colour.</summary>
    public int Map(int r, int g, int b)
    {
        // The largest possible distance is 3 * 255 = 765, so the first neuron examined always
        // beats 1000. The search then walks outwards from the green value's position, i up and j
        // down.
        int bestD = 1000, best = -1;
        int i = netIndex[g], j = i - 1;
        while (i < NetSize || j >= 0)
        {
            if (i < NetSize)
            {
                var p = network[i];
                int dist = p[1] - g;
                // Greens rise in this direction, so once the green gap alone reaches the best
                // distance no later neuron can win and this side ends.
                if (dist >= bestD) i = NetSize;
                else
                {
                    i++;
                    if (dist < 0) dist = -dist;
                    dist += Math.Abs(p[0] - r);
                    if (dist < bestD)
                    {
                        dist += Math.Abs(p[2] - b);
                        if (dist < bestD) { bestD = dist; best = p[3]; }
                    }
                }
            }
            if (j >= 0)
            {
                var p = network[j];
                int dist = g - p[1];
                if (dist >= bestD) j = -1;
                else
                {
                    j--;
                    if (dist < 0) dist = -dist;
                    dist += Math.Abs(p[0] - r);
                    if (dist < bestD)
                    {
                        dist += Math.Abs(p[2] - b);
                        if (dist < bestD) { bestD = dist; best = p[3]; }
                    }
                }
            }
        }
        return best;
    }

    void Learn()
    {
        // Small pictures use every pixel, since sampling would leave too few to train on.
        if (length < MinPictureBytes) sampleFactor = 1;
        int alphaDec = 30 + (sampleFactor - 1) / 3;
        int samplePixels = length / (3 * sampleFactor);
        int delta = Math.Max(1, samplePixels / Cycles);
        int alpha = InitAlpha;
        int radius = InitRadius;
        int rad = radius >> RadiusBiasShift;
        if (rad <= 1) rad = 0;
        SetRadPower(rad, alpha);
        // A prime that does not divide the length shares no factor with the pixel count, so the
        // walk visits every pixel before repeating one. For 3000 bytes, 3000 % 499 is 6, giving a
        // step of 1497.
        int step = length < MinPictureBytes ? 3
            : length % Prime1 != 0 ? 3 * Prime1
            : length % Prime2 != 0 ? 3 * Prime2
            : length % Prime3 != 0 ? 3 * Prime3
            : 3 * Prime4;
        int pix = 0;
        for (int i = 0; i < samplePixels;)
        {
            int r = pixels[pix] << NetBiasShift, g = pixels[pix + 1] << NetBiasShift, b = pixels[pix + 2] << NetBiasShift;
            int j = Contest(r, g, b);
            AlterSingle(alpha, j, r, g, b);
            if (rad != 0) AlterNeighbours(rad, j, r, g, b);
            pix += step;
            // One subtraction is enough because the step is at most the length; both are multiples
            // of 3, so pix stays on a red byte.
            if (pix >= length) pix -= length;
            i++;
            if (i % delta == 0)
            {
                // About 100 times per run the pull and the reach shrink, so early samples arrange
                // the map and late ones only refine it.
                alpha -= alpha / alphaDec;
                radius -= radius / RadiusDec;
                rad = radius >> RadiusBiasShift;
                if (rad <= 1) rad = 0;
                SetRadPower(rad, alpha);
            }
        }
    }

    void SetRadPower(int rad, int alpha)
    {
        // Falls off with the square of the distance: with rad 32, i 16 and alpha 1024 this is 1024
        // * 192, or 0.75 once divided by AlphaRadBias.
        for (int i = 0; i < rad; i++) radPower[i] = alpha * ((rad * rad - i * i) * RadBias / (rad * rad));
    }

    /// <summary>The neuron to move: the closest one, handicapped by how often each has won.</summary>
    int Contest(int r, int g, int b)
    {
        int bestD = int.MaxValue, bestBiasD = int.MaxValue, bestPos = -1, bestBiasPos = -1;
        for (int i = 0; i < NetSize; i++)
        {
            var n = network[i];
            int dist = Math.Abs(n[0] - r) + Math.Abs(n[1] - g) + Math.Abs(n[2] - b);
            if (dist < bestD) { bestD = dist; bestPos = i; }
            // The shift brings bias to the scale of the colours; one win lowers bias by 65536 and
            // so adds 16 here, one full colour level.
            int biasDist = dist - (bias[i] >> (IntBiasShift - NetBiasShift));
            if (biasDist < bestBiasD) { bestBiasD = biasDist; bestBiasPos = i; }
            int betaFreq = freq[i] >> BetaShift;
            freq[i] -= betaFreq;
            bias[i] += betaFreq << GammaShift;
        }
        // The truly closest neuron is charged for the win, even when the handicap makes another
        // one the result.
        freq[bestPos] += Beta;
        bias[bestPos] -= BetaGamma;
        return bestBiasPos;
    }

    void AlterSingle(int alpha, int i, int r, int g, int b)
    {
        var n = network[i];
        // At the initial alpha of 1024 the neuron jumps right onto the sample; smaller values move
        // it part of the way.
        n[0] -= alpha * (n[0] - r) / InitAlpha;
        n[1] -= alpha * (n[1] - g) / InitAlpha;
        n[2] -= alpha * (n[2] - b) / InitAlpha;
    }

    void AlterNeighbours(int rad, int i, int r, int g, int b)
    {
        // Both bounds are exclusive, so at most rad - 1 neighbours move on each side and m stays
        // below rad.
        int lo = Math.Max(i - rad, -1), hi = Math.Min(i + rad, NetSize);
        int j = i + 1, k = i - 1, m = 1;
        while (j < hi || k > lo)
        {
            int a = radPower[m++];
            if (j < hi)
            {
                var p = network[j++];
                p[0] -= a * (p[0] - r) / AlphaRadBias;
                p[1] -= a * (p[1] - g) / AlphaRadBias;
                p[2] -= a * (p[2] - b) / AlphaRadBias;
            }
            if (k > lo)
            {
                var p = network[k--];
                p[0] -= a * (p[0] - r) / AlphaRadBias;
                p[1] -= a * (p[1] - g) / AlphaRadBias;
                p[2] -= a * (p[2] - b) / AlphaRadBias;
            }
        }
    }

    void Unbias()
    {
        for (int i = 0; i < NetSize; i++)
        {
            var n = network[i];
            n[0] >>= NetBiasShift;
            n[1] >>= NetBiasShift;
            n[2] >>= NetBiasShift;
            // Must be set before BuildIndex reorders the rows.
            n[3] = i;
        }
    }

    /// <summary>Sorts the neurons by green and records where each green value starts.</summary>
    void BuildIndex()
    {
        int previous = 0, start = 0;
        for (int i = 0; i < NetSize; i++)
        {
            int smallPos = i, smallVal = network[i][1];
            for (int j = i + 1; j < NetSize; j++)
                if (network[j][1] < smallVal) { smallPos = j; smallVal = network[j][1]; }
            // Swaps whole rows, so each palette index travels with its colour.
            if (i != smallPos) (network[i], network[smallPos]) = (network[smallPos], network[i]);
            smallVal = Math.Clamp(smallVal, 0, 255);
            if (smallVal != previous)
            {
                // A green value points to the middle of its run, and absent values up to the next
                // green point to where that one starts. With green 10 at positions 0 to 3 and 20
                // from 4, netIndex[10] is 2 and 11 to 19 give 4.
                netIndex[previous] = (start + i) >> 1;
                for (int j = previous + 1; j < smallVal; j++) netIndex[j] = i;
                previous = smallVal;
                start = i;
            }
        }
        netIndex[previous] = (start + MaxNetPos) >> 1;
        // Greens above the highest one present start at the last neuron, from where Map searches
        // downwards.
        for (int j = previous + 1; j < 256; j++) netIndex[j] = MaxNetPos;
    }
}
