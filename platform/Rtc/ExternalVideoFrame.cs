namespace Agora.Rtc;

/// <summary>A picture pushed into a custom video track; <see cref="stride"/> counts pixels.</summary>
public class ExternalVideoFrame
{
    public VIDEO_BUFFER_TYPE type = VIDEO_BUFFER_TYPE.VIDEO_BUFFER_RAW_DATA;
    public VIDEO_PIXEL_FORMAT format = VIDEO_PIXEL_FORMAT.VIDEO_PIXEL_RGBA;
    public byte[]? buffer;
    public int stride;
    public int height;
    public int cropLeft;
    public int cropTop;
    public int cropRight;
    public int cropBottom;
    public int rotation;
    public long timestamp;
}
