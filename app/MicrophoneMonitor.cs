using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>
/// "--mic-monitor": plays the microphone back into the mix through a tap, a little behind where it records,
/// so a run with <c>--audio-out</c> writes what the microphone heard.
/// </summary>
public sealed class MicrophoneMonitor : Behaviour
{
    public const string Switch = "--mic-monitor";

    // frames behind the recording's write position: room for the clock steps of the stand-ins
    const int Lag = 4 * AudioSettings.BlockFrames;

    readonly float[] mono = new float[AudioSettings.BlockFrames];
    volatile AudioClip? clip;
    int read = -1;

    /// <summary>Puts the monitor on an object kept across scene loads.</summary>
    public static void Create()
    {
        var so = new SceneObject("MicrophoneMonitor");
        KeepAcrossSceneLoads(so);
        so.AddComponent<AudioSource>().playOnAwake = false;
        so.AddComponent<MicrophoneMonitor>();
    }

    protected override void Start()
    {
        clip = Microphone.Start(null, true, 1, AudioSettings.outputSampleRate);
        if (clip is null) return;
        GetComponent<AudioSource>()!.Play();
        Debug.Log($"MicrophoneMonitor: playing {Microphone.devices[0]} back");
    }

    protected override void OnDestroy()
    {
        if (clip is not null) Microphone.End(null);
    }

    void OnAudioFilterRead(float[] data, int channels)
    {
        var c = clip;
        if (c is null) return;
        int frames = Math.Min(data.Length / channels, mono.Length), len = c.samples;
        int written = Microphone.GetPosition(null);
        int ahead = read < 0 ? -1 : (written - read + len) % len;
        if (ahead < frames || ahead > len / 2) read = (written - Lag + len) % len;
        c.GetData(mono, read);
        for (int i = 0; i < frames; i++)
            for (int ch = 0; ch < channels; ch++) data[i * channels + ch] += mono[i];
        read = (read + frames) % len;
    }
}
