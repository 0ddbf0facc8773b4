namespace NorvexVR.Client.Room;

/// <summary>
/// The keyless payload scrambler of room frames. Both ends of the protocol (this client and every room
/// server) use the same start offset and stride; they are fixed for the protocol and never configured.
/// </summary>
public static class RoomScrambler
{
    /// <summary>Offset of the first scrambled byte pair.</summary>
    public const int StartOffset = 2;

    /// <summary>Distance from the start of one pair to the start of the next (pairs never overlap).</summary>
    public const int Stride = 3;

    /// <summary>Scrambles in place: each pair (a, b) becomes (b, ~a). A payload too short for the first pair is left as it is.</summary>
    public static void Scramble(Span<byte> payload)
    {
        for (int i = StartOffset; i + 1 < payload.Length; i += Stride)
        {
            byte first = payload[i];
            payload[i] = payload[i + 1];
            payload[i + 1] = (byte)~first;
        }
    }

    /// <summary>Undoes <see cref="Scramble"/> in place: each pair (x, y) becomes (~y, x).</summary>
    public static void Unscramble(Span<byte> payload)
    {
        for (int i = StartOffset; i + 1 < payload.Length; i += Stride)
        {
            byte first = payload[i];
            payload[i] = (byte)~payload[i + 1];
            payload[i + 1] = first;
        }
    }
}
