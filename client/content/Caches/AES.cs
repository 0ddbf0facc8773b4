using NorvexVR.Engine;

namespace NorvexVR.Caches;

/// <summary>AES (CBC, PKCS#7) obscuring of bundles and system scripts with a password-derived key.</summary>
public static class AES
{
    // A build constant shared with the packer; obscuring only, authenticity comes from hashes and signatures.
    private static readonly string _key1 = BundleObscuring.AesIV;

    /// <summary>The initialisation vector every AES use shares.</summary>
    internal static string IV => _key1;

    /// <summary>The ciphertext of <paramref name="byteText"/>, padding included.</summary>
    public static byte[] AESEncrypt(byte[] byteText, string Key)
    {
        ArgumentNullException.ThrowIfNull(byteText);
        return BundleObscuring.AesEncrypt(byteText, Key);
    }

    /// <summary>
    /// A new array as long as <paramref name="showText"/>: the plaintext followed by zeros. A wrong key or
    /// damaged data throws.
    /// </summary>
    public static byte[] AESDecrypt(byte[] showText, string Key)
    {
        ArgumentNullException.ThrowIfNull(showText);
        return BundleObscuring.AesDecrypt(showText, Key);
    }

    internal static byte[] DeriveKey(string password) => BundleObscuring.AesKey(password);
}
