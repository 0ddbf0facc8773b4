namespace NorvexVR.Engine;

/// <summary>
/// Sound an outside voice or video service plays by itself: added to each output block after the listener's
/// taps and the master gain, so taps on the listener never hear it. A stream is called on the audio thread with
/// a block of interleaved stereo at the output rate and adds its samples into it; it must not block.
/// </summary>
public static class ServicePlayback
{
    static readonly object gate = new();
    static volatile Action<float[]>[] streams = [];

    public static void Add(Action<float[]> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        lock (gate)
            if (Array.IndexOf(streams, stream) < 0) streams = [.. streams, stream];
    }

    public static void Remove(Action<float[]> stream)
    {
        lock (gate) streams = streams.Where(s => s != stream).ToArray();
    }

    internal static void MixInto(float[] block)
    {
        var all = streams;
        for (int i = 0; i < all.Length; i++)
        {
            try { all[i](block); }
            catch (Exception e)
            {
                Remove(all[i]);
                Debug.LogError($"Audio: a service playback stream failed and was removed: {e.Message}");
            }
        }
    }
}
