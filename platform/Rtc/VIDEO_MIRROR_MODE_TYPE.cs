namespace Agora.Rtc;

/// <summary>Whether the encoder mirrors the picture left to right.</summary>
public enum VIDEO_MIRROR_MODE_TYPE
{
    VIDEO_MIRROR_MODE_AUTO = 0,
    VIDEO_MIRROR_MODE_ENABLED = 1,
    VIDEO_MIRROR_MODE_DISABLED = 2,
}
