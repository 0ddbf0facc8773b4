namespace Agora.Rtc;

/// <summary>Settings of a custom audio track.</summary>
public class AudioTrackConfig
{
    public bool enableLocalPlayback = true;

    public AudioTrackConfig() { }

    public AudioTrackConfig(bool enableLocalPlayback) => this.enableLocalPlayback = enableLocalPlayback;
}
