namespace NorvexVR.Platform.Trtc;

/// <summary>A small picture (a thumbnail or an icon): BGRA bytes, first row at the top.</summary>
public class TRTCImageBuffer
{
    public byte[] buffer = [];
    public uint length;
    public uint width;
    public uint height;
}
