/*
 * Holds four format values, stored as given with no range check; the parameterless constructor
 * leaves them at zero.
 */
namespace Agora.Rtc;

/// <summary>The format an audio-frame observer asks of the engine's frames.</summary>
public class AudioParams
{
    public int sample_rate;
    public int channels;
    public RAW_AUDIO_FRAME_OP_MODE_TYPE mode;
    public int samples_per_call;

    public AudioParams() { }

    public AudioParams(int sampleRate, int channels, RAW_AUDIO_FRAME_OP_MODE_TYPE mode, int samplesPerCall)
    {
        sample_rate = sampleRate;
        // Without "this." the parameter would be assigned to itself.
        this.channels = channels;
        this.mode = mode;
        samples_per_call = samplesPerCall;
    }
}
