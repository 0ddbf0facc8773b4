namespace NorvexVR.Platform.Trtc;

/// <summary>A picture handed to a render callback; <see cref="data"/> holds <see cref="length"/> bytes, first row at the top.</summary>
public class TRTCVideoFrame
{
    public TRTCVideoPixelFormat videoFormat = TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32;
    public TRTCVideoBufferType bufferType = TRTCVideoBufferType.TRTCVideoBufferType_Buffer;
    public byte[] data = [];
    public uint length;
    public uint width;
    public uint height;
    public ulong timestamp;
    public int rotation;
}
