using NorvexVR.Engine;

/// <summary>
/// A tap on the audio listener's object: every block of the mixed output, on the audio thread, goes into the
/// share pump's sound ring as 16-bit PCM. Nothing is resampled: the output is 48 kHz stereo already.
/// </summary>
public class GameShareCaptchAudio : Behaviour
{
    public CircularBuffer<byte>? _audioBuffer;

    protected override void Start() => _audioBuffer = AgoraGameShareController.Instance?._audioBuffer;

    public void OnAudioFilterRead(float[] data, int channels)
    {
        _ = channels;
        var ring = _audioBuffer ??= AgoraGameShareController.Instance?._audioBuffer;
        if (ring is null) return;
        lock (ring)
            for (int i = 0; i < data.Length; i++)
            {
                short s = ToPcm16(data[i]);
                ring.Put((byte)s);
                ring.Put((byte)(s >> 8));
            }
        AgoraGameShareController.Instance?.SoundArrived(data.Length * 2);
    }

    /// <summary>Clamped to [-1, 1], scaled by 32767, truncated toward zero; NaN and positive infinity give 0.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample) || float.IsPositiveInfinity(sample)) return 0;
        return (short)(Math.Clamp(sample, -1f, 1f) * 32767f);
    }
}
