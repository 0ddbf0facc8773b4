/*
 * Turns WAV data or raw 16-bit samples into a one-channel clip and starts it on the audio source
 * the caller passes. The two WAV entry points go through Clip, which parses the header; raw
 * samples are bounds-checked on the spot. Both routes then take the first channel, load it in Fill
 * and start it in Play. VRRecordVoiceMicController reaches the player through Instatnce, so
 * received frames stay silent until Awake has run.
 */
using NorvexVR.Engine;

/// <summary>Plays received voice frames and WAV data; lives across scene loads.</summary>
public class VRPlaySoundController : Behaviour
{
    /// <summary>The playback clip, reused while its length fits.</summary>
    public AudioClip? audioClip;

    static VRPlaySoundController? _instatnce;

    /// <summary>The live player, or none.</summary>
    public static VRPlaySoundController? Instatnce => IsAlive(_instatnce) ? _instatnce : null;

    protected override void Awake() => _instatnce = this;

    protected override void OnDestroy()
    {
        // A later instance may have taken the field in its Awake; clearing only the own reference
        // keeps that one reachable.
        if (ReferenceEquals(_instatnce, this)) _instatnce = null;
    }

    /// <summary>Plays a WAV file given as Base64 text; nothing while the source plays.</summary>
    public void TestSound(string? base64, AudioSource? source)
    {
        if (source is null || !IsAlive(source) || source.isPlaying) return;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64 ?? ""); }
        catch (FormatException)
        {
            Debug.LogWarning("VRPlaySoundController: the WAV text is no Base64");
            return;
        }
        // A clip of its own, so voice frames that refill audioClip leave these samples alone.
        if (Clip(bytes, reuse: false) is { } clip) Play(clip, source);
    }

    /// <summary>Plays WAV file bytes.</summary>
    public void TestSound2(byte[]? bytes, AudioSource? source)
    {
        if (source is null || !IsAlive(source)) return;
        if (Clip(bytes ?? [], reuse: true) is { } clip) Play(clip, source);
    }

    /// <summary>Plays raw frame samples (16-bit, interleaved by <paramref name="channels"/>) as one channel.</summary>
    public void TestSound3(byte[]? bytes, int channels, int rate, AudioSource? source)
    {
        if (source is null || !IsAlive(source)) return;
        if (channels is < 1 or > 2 || rate is < VoiceFrameCodec.MinRate or > VoiceFrameCodec.MaxRate)
        {
            Debug.LogWarning($"VRPlaySoundController: {channels} channels at {rate} Hz are not played");
            return;
        }
        // For stereo, 8 bytes hold two sample frames, so two left samples remain and the right
        // ones are dropped.
        float[] left = VoiceFrameCodec.FirstChannel(bytes ?? [], channels);
        if (left.Length == 0) return;
        Play(Fill(left, rate, reuse: true), source);
    }

    /// <summary>
    /// Null when parsing fails or the data chunk holds no whole sample frame; callers then leave
    /// the source untouched.
    /// </summary>
    AudioClip? Clip(byte[] bytes, bool reuse)
    {
        if (!VoiceWav.TryParse(bytes, out int channels, out int rate, out Range data, out string? error))
        {
            Debug.LogWarning("VRPlaySoundController: the WAV data is not played: " + error);
            return null;
        }
        if (reuse) Debug.Log($"VRPlaySoundController: WAV of {channels} channels at {rate} Hz, {bytes[data].Length} data bytes");
        float[] left = VoiceFrameCodec.FirstChannel(bytes.AsSpan(data), channels);
        return left.Length == 0 ? null : Fill(left, rate, reuse);
    }

    AudioClip Fill(float[] left, int rate, bool reuse)
    {
        AudioClip clip;
        // SetData replaces samples only, so length and rate must both match: 5512 samples after
        // 5513 need a new clip.
        if (reuse && audioClip is not null && IsAlive(audioClip) && audioClip.samples == left.Length && audioClip.frequency == rate)
            clip = audioClip;
        else
        {
            clip = AudioClip.Create("test", left.Length, 1, rate, false);
            if (reuse) audioClip = clip;
        }
        clip.SetData(left, 0);
        return clip;
    }

    static void Play(AudioClip clip, AudioSource source)
    {
        source.clip = clip;
        source.Play();
    }
}
