namespace NorvexVR.Engine;

/// <summary>
/// Sound data: interleaved float samples in -1..1 at the clip's own rate, resampled to the output rate when
/// played. A streamed clip holds no data: its read callback fills each piece on the audio thread as it plays.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Fills <c>data</c> (interleaved, its whole length) with the next samples of a streamed clip.</summary>
    public delegate void PCMReaderCallback(float[] data);

    /// <summary>Tells a streamed clip where the next read starts, in sample frames.</summary>
    public delegate void PCMSetPositionCallback(int position);

    // Frames a non-streamed clip's read callback fills per call while the clip is built.
    const int FillFrames = 4096;

    string clipName;
    internal readonly float[]? data;

    AudioClip(string name, int samples, int channels, int frequency, bool stream, PCMReaderCallback? reader, PCMSetPositionCallback? setPosition)
    {
        clipName = name ?? "";
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        Reader = reader;
        SetPosition = setPosition;
        isStreamed = stream && reader is not null;
        if (!isStreamed) data = new float[(long)samples * channels];
    }

    public override string name { get => clipName; set => clipName = value ?? ""; }

    /// <summary>Length in sample frames (per channel).</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>True when the samples come from the read callback as the clip plays.</summary>
    public bool isStreamed { get; }

    internal PCMReaderCallback? Reader { get; }
    internal PCMSetPositionCallback? SetPosition { get; }

    /// <summary>
    /// Makes a clip of <paramref name="lengthSamples"/> frames. With <paramref name="stream"/> and a reader,
    /// the reader supplies the samples while it plays; without <paramref name="stream"/>, a reader fills the
    /// whole clip now.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream,
        PCMReaderCallback? pcmreadercallback = null, PCMSetPositionCallback? pcmsetpositioncallback = null)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip needs at least one sample frame.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip's rate lies between 1000 and 192000 Hz.");
        var clip = new AudioClip(name, lengthSamples, channels, frequency, stream, pcmreadercallback, pcmsetpositioncallback);
        if (!clip.isStreamed && pcmreadercallback is not null) clip.FillFromReader(pcmreadercallback, pcmsetpositioncallback);
        return clip;
    }

    void FillFromReader(PCMReaderCallback reader, PCMSetPositionCallback? setPosition)
    {
        setPosition?.Invoke(0);
        var piece = new float[FillFrames * channels];
        for (int frame = 0; frame < samples; frame += FillFrames)
        {
            int frames = Math.Min(FillFrames, samples - frame);
            if (piece.Length != frames * channels) piece = new float[frames * channels];
            else Array.Clear(piece);
            reader(piece);
            Array.Copy(piece, 0, data!, (long)frame * channels, piece.Length);
        }
    }

    /// <summary>Copies samples from <paramref name="offsetSamples"/> (frames; wraps around the clip's end) into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (this.data is null)
        {
            Debug.LogWarning($"AudioClip.GetData: {name} is streamed and holds no data.");
            return false;
        }
        Copy(this.data, Start(offsetSamples), data, true);
        return true;
    }

    /// <summary>Writes <paramref name="data"/> into the clip from <paramref name="offsetSamples"/> (frames; wraps around the clip's end).</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (this.data is null)
        {
            Debug.LogWarning($"AudioClip.SetData: {name} is streamed and holds no data.");
            return false;
        }
        Copy(data, Start(offsetSamples), this.data, false);
        return true;
    }

    long Start(int offsetSamples)
    {
        long offset = offsetSamples % (long)samples;
        if (offset < 0) offset += samples;
        return offset * channels;
    }

    static void Copy(float[] from, long clipIndex, float[] to, bool reading)
    {
        // The clip side wraps; the other side is read or written from its start.
        float[] clip = reading ? from : to, other = reading ? to : from;
        long done = 0, n = Math.Min(other.Length, clip.Length);
        while (done < n)
        {
            long run = Math.Min(n - done, clip.Length - clipIndex);
            if (reading) Array.Copy(clip, clipIndex, other, done, run);
            else Array.Copy(other, done, clip, clipIndex, run);
            done += run;
            clipIndex = 0;
        }
    }

    internal override void ReleaseResources() { }
}
