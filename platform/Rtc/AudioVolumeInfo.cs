namespace Agora.Rtc;

/// <summary>A record the voice and video service hands to its callbacks.</summary>
public class AudioVolumeInfo
{
    public uint uid;
    public uint volume;
    public uint vad;
}
