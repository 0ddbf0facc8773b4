namespace NorvexVR.Engine;

internal enum VoiceState : byte { Stopped, Playing, Paused }

/// <summary>
/// The mixer's side of one <see cref="AudioSource"/>. The main thread writes the settings under
/// <see cref="gate"/>, holding it only to copy fields; the mixer copies them out at the start of a block,
/// mixes without the lock, and writes the new position back only when no Play, Stop or seek came in meanwhile.
/// </summary>
internal sealed class AudioVoice
{
    internal readonly object gate = new();

    // written by the main thread under the gate
    internal AudioSource? owner;
    internal AudioClip? clip;
    internal float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f;
    internal bool mute, loop, dead;
    internal AudioRolloffMode rolloff;
    internal Vector3 position;
    internal VoiceState state;
    internal double cursor;
    internal int serial;
    // replaced whole by the main thread when the object's taps change
    internal volatile AudioTap[] taps = [];

    // mixer-only state
    int mixedSerial = -1;
    float lastLeft, lastRight;
    bool hasGain;
    float[] ring = [];
    float[] chunk = [];
    int ringFrames;
    double ringBase; // clip frame of ring[0]
    bool readerFailed;

    const int StreamChunkFrames = 1024;

    /// <summary>
    /// Renders this voice's next block into <paramref name="buffer"/> (interleaved stereo at the output rate) and
    /// runs its taps. False when nothing is to be added to the mix (stopped, paused, destroyed meanwhile).
    /// </summary>
    internal bool Render(float[] buffer, int frames, in ListenerState listener)
    {
        AudioClip? c;
        double pos;
        int ser;
        float vol, pit, sb, minD, maxD;
        bool lp;
        AudioRolloffMode ro;
        Vector3 at;
        lock (gate)
        {
            if (dead || state != VoiceState.Playing) return false;
            c = clip;
            pos = cursor;
            ser = serial;
            vol = mute ? 0f : volume;
            pit = pitch;
            sb = spatialBlend;
            minD = minDistance;
            maxD = maxDistance;
            lp = loop;
            ro = rolloff;
            at = position;
        }
        if (c is not null && c.destroyed) c = null;
        bool restarted = ser != mixedSerial;
        mixedSerial = ser;

        bool ended = false;
        if (c is null) Array.Clear(buffer, 0, frames * 2);
        else if (c.isStreamed) pos = ReadStreamed(c, pos, pit, lp, restarted, buffer, frames, ref ended);
        else pos = ReadData(c, c.data!, pos, pit, lp, buffer, frames, ref ended);

        Gains(vol, sb, minD, maxD, ro, at, listener, out float left, out float right);
        if (!hasGain || restarted) { lastLeft = left; lastRight = right; hasGain = true; }
        ApplyGain(buffer, frames, lastLeft, lastRight, left, right);
        lastLeft = left;
        lastRight = right;

        var t = taps;
        for (int i = 0; i < t.Length; i++) AudioMixer.RunTap(t[i], buffer);

        lock (gate)
        {
            if (dead) return false;
            if (serial == ser)
            {
                if (ended)
                {
                    state = VoiceState.Stopped;
                    cursor = 0;
                    serial++;
                }
                else cursor = pos;
            }
            return state == VoiceState.Playing || ended;
        }
    }

    // Linear interpolation between the clip's frames; a mono clip goes to both sides, channels past two are dropped.
    static double ReadData(AudioClip c, float[] d, double pos, float pitch, bool loop, float[] buffer, int frames, ref bool ended)
    {
        int ch = c.channels, len = c.samples, right = ch > 1 ? 1 : 0;
        double step = c.frequency * (double)pitch / AudioSettings.OutputRate;
        int o = 0;
        for (int i = 0; i < frames; i++, o += 2)
        {
            if (pos >= len)
            {
                if (!loop || len == 0)
                {
                    ended = true;
                    Array.Clear(buffer, o, (frames - i) * 2);
                    return 0;
                }
                pos %= len;
            }
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= len) i1 = loop ? 0 : i0;
            int a = i0 * ch, b = i1 * ch;
            float l0 = d[a], r0 = d[a + right];
            buffer[o] = l0 + (d[b] - l0) * f;
            buffer[o + 1] = r0 + (d[b + right] - r0) * f;
            pos += step;
        }
        if (pos >= len)
        {
            if (loop) pos %= len;
            else ended = true;
        }
        return pos;
    }

    // A streamed clip is read ahead in fixed pieces into a ring at the clip's rate, then resampled from there.
    double ReadStreamed(AudioClip c, double pos, float pitch, bool loop, bool restarted, float[] buffer, int frames, ref bool ended)
    {
        int ch = c.channels, right = ch > 1 ? 1 : 0, len = c.samples;
        double step = c.frequency * (double)pitch / AudioSettings.OutputRate;
        if (chunk.Length != StreamChunkFrames * ch) chunk = new float[StreamChunkFrames * ch];
        int need = (int)(step * frames) + 3;
        int capacity = (need + StreamChunkFrames) * ch;
        if (ring.Length < capacity) ring = new float[capacity];
        if (restarted)
        {
            ringFrames = 0;
            ringBase = Math.Floor(pos);
            readerFailed = false;
            if (c.SetPosition is { } setPosition)
            {
                try { setPosition((int)pos); }
                catch (Exception e) { ReaderFailed(e); }
            }
        }
        // drop what lies behind the read position
        int drop = Math.Clamp((int)(Math.Floor(pos) - ringBase), 0, ringFrames);
        if (drop > 0)
        {
            Array.Copy(ring, drop * ch, ring, 0, (ringFrames - drop) * ch);
            ringFrames -= drop;
            ringBase += drop;
        }
        while (ringFrames < need && !readerFailed)
        {
            Array.Clear(chunk);
            try { c.Reader!(chunk); }
            catch (Exception e)
            {
                ReaderFailed(e);
                break;
            }
            Array.Copy(chunk, 0, ring, ringFrames * ch, chunk.Length);
            ringFrames += StreamChunkFrames;
        }
        int o = 0;
        for (int i = 0; i < frames; i++, o += 2)
        {
            if (!loop && pos >= len)
            {
                ended = true;
                Array.Clear(buffer, o, (frames - i) * 2);
                return 0;
            }
            double rel = pos - ringBase;
            int i0 = (int)rel;
            float f = (float)(rel - i0);
            if (i0 + 1 >= ringFrames)
            {
                buffer[o] = buffer[o + 1] = 0f;
            }
            else
            {
                int a = i0 * ch, b = a + ch;
                float l0 = ring[a], r0 = ring[a + right];
                buffer[o] = l0 + (ring[b] - l0) * f;
                buffer[o + 1] = r0 + (ring[b + right] - r0) * f;
            }
            pos += step;
        }
        if (loop && pos >= len)
        {
            // the reader goes on from where it is; only the reported position wraps
            pos -= len;
            ringBase -= len;
        }
        return pos;
    }

    void ReaderFailed(Exception e)
    {
        readerFailed = true;
        Debug.LogError($"AudioSource {owner?.name}: the clip's read callback failed and the clip goes silent: {e.Message}");
    }

    static void Gains(float volume, float blend, float minD, float maxD, AudioRolloffMode rolloff, Vector3 at, in ListenerState listener,
        out float left, out float right)
    {
        left = right = volume;
        if (blend <= 0f) return;
        var offset = at - listener.Position;
        float d = offset.magnitude;
        float fall;
        if (rolloff == AudioRolloffMode.Linear)
            fall = maxD > minD ? Math.Clamp((maxD - d) / (maxD - minD), 0f, 1f) : (d <= minD ? 1f : 0f);
        else
            fall = minD / Math.Clamp(d, minD, Math.Max(minD, maxD));
        float pan = d > 1e-4f ? Math.Clamp(Vector3.Dot(offset / d, listener.Right), -1f, 1f) : 0f;
        left = volume * (1f - blend + blend * fall * Math.Min(1f, 1f - pan));
        right = volume * (1f - blend + blend * fall * Math.Min(1f, 1f + pan));
    }

    // The gain moves from the last block's to this block's across the block, so changes do not click.
    static void ApplyGain(float[] buffer, int frames, float fromL, float fromR, float toL, float toR)
    {
        if (fromL == toL && fromR == toR)
        {
            if (toL == 1f && toR == 1f) return;
            for (int i = 0, o = 0; i < frames; i++, o += 2)
            {
                buffer[o] *= toL;
                buffer[o + 1] *= toR;
            }
            return;
        }
        float dl = (toL - fromL) / frames, dr = (toR - fromR) / frames;
        for (int i = 0, o = 0; i < frames; i++, o += 2)
        {
            buffer[o] *= fromL + dl * i;
            buffer[o + 1] *= fromR + dr * i;
        }
    }
}
