/*
 * Checks the AES helper's round trip, its key derivation from a password and its failure under a
 * wrong key.
 */
using System.Security.Cryptography;
using System.Text;
using NorvexVR.Caches;

namespace NorvexVR.Tests.Core;

public class AESTests
{
    [Fact]
    public void Decrypt_returns_the_plaintext_followed_by_zeros_at_the_ciphertext_length()
    {
        byte[] plain = Enumerable.Range(1, 20).Select(i => (byte)i).ToArray();
        byte[] cipher = AES.AESEncrypt(plain, "password1");
        // Twenty bytes need two 16-byte blocks, hence 32. Decrypting keeps that length: 20 data
        // bytes, then 12 zeros.
        Assert.Equal(32, cipher.Length);

        byte[] back = AES.AESDecrypt(cipher, "password1");

        Assert.Equal(32, back.Length);
        Assert.Equal(plain, back[..20]);
        Assert.All(back[20..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void The_key_is_the_first_16_hex_digits_of_md5_of_md5()
    {
        // The second hash runs over the hex text of the first, not its raw bytes; 16 digits as
        // text make a 16-byte key.
        string twice = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(VRUtils.GetMD5("pw"))));
        Assert.Equal(Encoding.UTF8.GetBytes(twice[..16]), AES.DeriveKey("pw"));
    }

    [Fact]
    public void A_wrong_key_throws()
    {
        byte[] cipher = AES.AESEncrypt(new byte[100], "right");
        Assert.ThrowsAny<CryptographicException>(() => AES.AESDecrypt(cipher, "wrong"));
    }
}
