namespace NorvexVR.Tests.Support;

/// <summary>Byte strings written as spaced hex ("0D 00 00 80 3F"), as the protocol tables give them.</summary>
public static class Hex
{
    public static byte[] Bytes(string hex) =>
        hex.Length == 0 ? [] : hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => Convert.ToByte(b, 16)).ToArray();

    public static string Of(ReadOnlySpan<byte> bytes) => string.Join(' ', Convert.ToHexString(bytes).Chunk(2).Select(c => new string(c)));
}
