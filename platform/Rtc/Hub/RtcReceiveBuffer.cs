namespace NorvexVR.Platform.Rtc;

/// <summary>The buffers one relay socket reads into: a small head, a body grown as checked headers allow, a scratch for skipping.</summary>
public sealed class RtcReceiveBuffer
{
    public readonly byte[] Head = new byte[16];
    public readonly byte[] Scratch = new byte[16 * 1024];
    byte[] body = [];

    /// <summary>The message read last, valid until the next read.</summary>
    public byte[] Body => body;

    internal byte[] Fit(int length)
    {
        if (body.Length < length) body = new byte[length];
        return body;
    }
}
