namespace Utility;

/// <summary>Byte scrambling for the scripts.</summary>
public static class FileUtility
{
    /// <summary>Scrambles <paramref name="targetData"/> in place with the key byte; running it again restores the bytes.</summary>
    public static void Encypt(byte m_key, byte[] targetData)
    {
        ArgumentNullException.ThrowIfNull(targetData);
        for (int i = 0; i < targetData.Length; i++) targetData[i] ^= m_key;
    }
}
