using NorvexVR.Engine;

namespace NorvexVR.Platform;

/// <summary>
/// Added to the object of an audio listener or an audio source: hands every output block (audio thread) to
/// the capture with its stream id, then zeroes the block when <see cref="Mute"/> is set so the source is not heard.
/// </summary>
public sealed class CaptureAudioTap : Behaviour
{
    /// <summary>The capture's audio entry: block, channel count, stream id.</summary>
    public Action<float[], int, int>? Sink { get; set; }

    public int StreamId { get; set; }

    public bool Mute { get; set; }

    void OnAudioFilterRead(float[] data, int channels)
    {
        Sink?.Invoke(data, channels, StreamId);
        if (Mute) Array.Clear(data);
    }
}
