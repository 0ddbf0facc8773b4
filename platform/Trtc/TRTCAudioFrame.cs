namespace NorvexVR.Platform.Trtc;

/// <summary>A block of 16-bit PCM sound.</summary>
public class TRTCAudioFrame
{
    public TRTCAudioFrameFormat audioFormat = TRTCAudioFrameFormat.TRTCAudioFrameFormatPCM;
    public byte[] data = [];
    public uint length;
    public uint sampleRate;
    public uint channel;
    public ulong timestamp;

    /// <summary>A copy of the record that shares the sample array.</summary>
    public TRTCAudioFrame Copy() => (TRTCAudioFrame)MemberwiseClone();
}
