using NorvexVR.Engine;

/// <summary>Joins or mixes pieces of sound; <see cref="CombineData3"/> makes a capture's mixed stream.</summary>
public static class MixedAudioProviderManager
{
    /// <summary>A piece of sound: interleaved values, of which <see cref="Length"/> count.</summary>
    public struct AudioData
    {
        public float[]? data;
        public int channels;
        public int Length;
        /// <summary>Sample frames per channel (some callers put a rate here).</summary>
        public int samples;
    }

    /// <summary>The last value <see cref="CombineData4"/> computed.</summary>
    public static float date_mix;

    const float ShortScale = 32767f;

    /// <summary>
    /// The values of every clip that holds data, one after the other, as a stereo 44100 Hz clip named "Combine";
    /// null when there is nothing to join (a last odd value is left out).
    /// </summary>
    public static AudioClip? Combine(AudioClip?[]? clips)
    {
        if (clips is null || clips.Length == 0) return null;
        var values = new List<float>();
        foreach (var clip in clips)
        {
            if (clip is null || clip.isStreamed) continue;
            var whole = new float[(long)clip.samples * clip.channels];
            clip.GetData(whole, 0);
            values.AddRange(whole);
        }
        int frames = values.Count / 2;
        if (frames < 1) return null;
        var result = AudioClip.Create("Combine", frames, 2, 44100, false);
        result.SetData([.. values], 0);
        return result;
    }

    /// <summary>Each piece with data cut or padded to channels × samples values, joined in order; null when nothing was joined.</summary>
    public static float[]? CombineData(AudioData[]? pieces)
    {
        if (pieces is null || pieces.Length == 0) return null;
        var joined = new List<float>();
        foreach (var p in pieces)
        {
            if (p.data is null) continue;
            var fresh = new float[Math.Max(0, (long)p.channels * p.samples)];
            Array.Copy(p.data, fresh, Math.Min(fresh.LongLength, p.data.LongLength));
            joined.AddRange(fresh);
        }
        return joined.Count == 0 ? null : [.. joined];
    }

    /// <summary>The first <see cref="AudioData.Length"/> values of each piece with data, joined in order; null when that is nothing.</summary>
    public static float[]? CombineData2(AudioData[]? pieces)
    {
        if (pieces is null || pieces.Length == 0) return null;
        long total = 0;
        foreach (var p in pieces)
            if (p.data is not null) total += Math.Max(0, p.Length);
        var result = new float[total];
        long at = 0;
        foreach (var p in pieces)
        {
            if (p.data is null) continue;
            int n = Math.Max(0, p.Length);
            Array.Copy(p.data, 0, result, at, Math.Min(n, p.data.Length));
            at += n;
        }
        return at == 0 ? null : result;
    }

    /// <summary>
    /// Mixes piece 0 into piece 1's array in place, averaging where both sound and clamping to -1..1; with a
    /// piece lacking data, the longer piece's data. Null for no pieces or more than two.
    /// </summary>
    public static float[]? CombineData3(AudioData[]? pieces) => Mix(pieces, (a, b) => Math.Clamp((a + b) * 0.5f, -1f, 1f));

    /// <summary>As <see cref="CombineData3"/>, with a saturating sum instead of the average.</summary>
    public static float[]? CombineData4(AudioData[]? pieces) => Mix(pieces, (a, b) =>
    {
        float s = a + b;
        if (a < 0 && b < 0) s += a * b / ShortScale;
        else s -= a * b / ShortScale;
        date_mix = s;
        return Math.Clamp(s, -1f, 1f);
    });

    static float[]? Mix(AudioData[]? pieces, Func<float, float, float> both)
    {
        if (pieces is null || pieces.Length == 0 || pieces.Length > 2) return null;
        if (pieces.Length < 2 || pieces[0].data is null || pieces[1].data is null) return Longest(pieces);
        float[] into = pieces[1].data!, from = pieces[0].data!;
        int n = Math.Min(into.Length, from.Length);
        for (int i = 0; i < n; i++)
        {
            float a = into[i], b = from[i];
            if (a == 0) into[i] = b;
            else if (b != 0) into[i] = both(a, b);
        }
        return into;
    }

    // The data of the piece with the largest Length among those with data; the first piece's when none has any.
    static float[]? Longest(AudioData[] pieces)
    {
        int best = -1;
        for (int i = 0; i < pieces.Length; i++)
            if (pieces[i].data is not null && (best < 0 || pieces[i].Length > pieces[best].Length)) best = i;
        return pieces[best < 0 ? 0 : best].data;
    }
}
