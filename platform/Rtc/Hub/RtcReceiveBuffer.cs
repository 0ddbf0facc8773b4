namespace NorvexVR.Platform.Rtc;

/// <summary>
/// The buffers one relay socket reads into: a small head, a body grown as checked headers allow, a scratch for
/// skipping. With <see cref="SplitPictures"/> a picture's header goes to the body and its pixels to
/// <see cref="Pixels"/>, an array of exactly the pixels' length that the reader may exchange for another.
/// </summary>
public sealed class RtcReceiveBuffer(bool splitPictures = false)
{
    public readonly byte[] Head = new byte[16];
    public readonly byte[] Scratch = new byte[16 * 1024];
    byte[] body = [];
    byte[] pixels = [];

    public bool SplitPictures { get; } = splitPictures;

    /// <summary>The message read last, valid until the next read.</summary>
    public byte[] Body => body;

    /// <summary>The last picture's pixels when pictures are split, valid until the next read.</summary>
    public byte[] Pixels => pixels;

    internal byte[] Fit(int length)
    {
        if (body.Length < length) body = new byte[length];
        return body;
    }

    internal byte[] FitPixels(int length)
    {
        if (pixels.Length != length) pixels = GC.AllocateUninitializedArray<byte>(length);
        return pixels;
    }

    /// <summary>Hands the body out and reads the next message into <paramref name="next"/> (grown when short).</summary>
    public byte[] TakeBody(byte[] next)
    {
        var taken = body;
        body = next;
        return taken;
    }

    /// <summary>Reads the next picture's pixels into <paramref name="next"/> (replaced when its length differs).</summary>
    public void SwapPixels(byte[] next) => pixels = next;
}
