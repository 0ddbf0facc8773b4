namespace Agora.Rtc;

/// <summary>How the engine encodes the pictures of its video tracks.</summary>
public class VideoEncoderConfiguration
{
    public VideoDimensions dimensions = new(640, 360);
    public int frameRate = 15;
    public int bitrate;
    public ORIENTATION_MODE orientationMode = ORIENTATION_MODE.ORIENTATION_MODE_ADAPTIVE;
    public VIDEO_MIRROR_MODE_TYPE mirrorMode = VIDEO_MIRROR_MODE_TYPE.VIDEO_MIRROR_MODE_DISABLED;
    public DEGRADATION_PREFERENCE degradationPreference = DEGRADATION_PREFERENCE.MAINTAIN_QUALITY;
}
