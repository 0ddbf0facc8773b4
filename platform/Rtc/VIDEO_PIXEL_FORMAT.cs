namespace Agora.Rtc;

/// <summary>Pixel layouts of video frames.</summary>
public enum VIDEO_PIXEL_FORMAT
{
    VIDEO_PIXEL_DEFAULT = 0,
    VIDEO_PIXEL_I420 = 1,
    VIDEO_PIXEL_BGRA = 2,
    VIDEO_PIXEL_NV21 = 3,
    VIDEO_PIXEL_RGBA = 4,
}
