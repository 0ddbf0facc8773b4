using System.Security.Cryptography;
using System.Text;

namespace NorvexVR.Caches;

/// <summary>AES (CBC, PKCS#7) obscuring of bundles and system scripts with a password-derived key.</summary>
public static class AES
{
    // A build constant shared with the packer; obscuring only, authenticity comes from hashes and signatures.
    private static readonly string _key1 = "Nvx0bscur1ngIV16";

    /// <summary>The ciphertext of <paramref name="byteText"/>, padding included.</summary>
    public static byte[] AESEncrypt(byte[] byteText, string Key)
    {
        using var aes = Create(Key);
        return aes.EncryptCbc(byteText, Encoding.UTF8.GetBytes(_key1), PaddingMode.PKCS7);
    }

    /// <summary>
    /// A new array as long as <paramref name="showText"/>: the plaintext followed by zeros. A wrong key or
    /// damaged data throws.
    /// </summary>
    public static byte[] AESDecrypt(byte[] showText, string Key)
    {
        ArgumentNullException.ThrowIfNull(showText);
        using var aes = Create(Key);
        byte[] result = new byte[showText.Length];
        if (!aes.TryDecryptCbc(showText, Encoding.UTF8.GetBytes(_key1), result, out _, PaddingMode.PKCS7))
            throw new CryptographicException("The decrypted data does not fit its buffer.");
        return result;
    }

    internal static byte[] DeriveKey(string password)
    {
        string once = Md5Hex(password ?? "");
        return Encoding.UTF8.GetBytes(Md5Hex(once)[..16]);
    }

    static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    static Aes Create(string password)
    {
        var aes = Aes.Create();
        aes.Key = DeriveKey(password);
        return aes;
    }
}
