/*
 * Checks the XOR and AES routines for bundles, and the command-line tool that applies them to
 * files. The routines are compared with independent calculations: a byte-by-byte XOR and .NET's
 * own MD5 and AES. The tool tests write input into the data directory, run the command in process
 * and undo the result with the same routines to get the input back.
 */
using System.Security.Cryptography;
using NorvexVR.Engine;
using NorvexVR.Tests.Content;
using NorvexVR.Tools.BundlePack;

namespace NorvexVR.Tests.Obscuring;

public class BundleObscuringTests : ContentTest
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 3)]
    [InlineData(1, 31)]
    [InlineData(3, 64)]
    [InlineData(2, 1000)]
    [InlineData(4099, 333)]
    public void The_xor_stream_uses_the_key_byte_of_each_file_position_in_every_length(long position, int length)
    {
        byte[] key = BundleObscuring.XorStreamKey(0xA1B2C3D4);
        // The key bytes are the number's bytes with the lowest first.
        Assert.Equal(new byte[] { 0xD4, 0xC3, 0xB2, 0xA1 }, key);
        var data = new byte[length];
        // Seeding with the length gives the same data on every run, so a failing row can be
        // repeated.
        new Random(length).NextBytes(data);
        // The key byte depends on the position in the file, not in the buffer: at position 6 the
        // first byte uses key[2], since 6 % 4 = 2. This lets a file be read in pieces from any
        // offset.
        var expected = data.Select((b, i) => (byte)(b ^ key[(int)((position + i) % 4)])).ToArray();

        BundleObscuring.Xor(data, position, key);

        Assert.Equal(expected, data);
    }

    [Fact]
    public void Aes_decrypt_returns_the_ciphertext_length_with_zeros_after_the_plaintext_and_a_wrong_password_throws()
    {
        byte[] plain = Enumerable.Range(1, 20).Select(i => (byte)i).ToArray();
        byte[] cipher = BundleObscuring.AesEncrypt(plain, "secret-one");
        // Padding rounds 20 bytes up to two blocks of 16. Decryption keeps that length of 32,
        // which leaves 12 zeros after the plaintext, so callers must know the real length to cut
        // them off.
        Assert.Equal(32, cipher.Length);

        byte[] back = BundleObscuring.AesDecrypt(cipher, "secret-one");

        Assert.Equal([.. plain, .. new byte[12]], back);
        Assert.ThrowsAny<CryptographicException>(() => BundleObscuring.AesDecrypt(cipher, "secret-two"));
    }

    [Fact]
    public void The_aes_key_is_the_first_16_characters_of_md5_of_md5_and_the_cipher_is_cbc_with_the_shared_vector()
    {
        string once = Convert.ToHexStringLower(MD5.HashData("pw"u8));
        // The second hash is taken over the hexadecimal text of the first, not over its raw bytes.
        // Sixteen characters of the result, as UTF-8, make a 128-bit key.
        string twice = Convert.ToHexStringLower(MD5.HashData(System.Text.Encoding.UTF8.GetBytes(once)));
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(twice[..16]), BundleObscuring.AesKey("pw"));

        using var aes = Aes.Create();
        aes.Key = BundleObscuring.AesKey("pw");
        // Any change to mode, padding or vector would make existing encrypted bundles unreadable,
        // and this comparison catches it.
        byte[] reference = aes.EncryptCbc("known answer"u8, "Nvx0bscur1ngIV16"u8, PaddingMode.PKCS7);
        Assert.Equal(reference, BundleObscuring.AesEncrypt("known answer"u8, "pw"));
    }

    (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // Tuple elements are evaluated from left to right, so the command has finished before the
        // writers are read.
        return (BundleCommands.Run(args, o, e), o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("header", "--header", "112")]
    [InlineData("aes", "--key", "Passw0rd10")]
    [InlineData("xor", "--key", "3141592653")]
    [InlineData("aes", "--key-env", "NVX_TEST_BUNDLE_KEY")]
    public void Bundlepack_obscures_a_bundle_that_reads_back_unchanged_and_never_prints_the_key(string kind, string option, string value)
    {
        var bundle = new BundleBuilder("b").AddFile("x.bin", [1, 2, 3, 4, 5]).Build();
        string input = Path.Combine(DataDir, "in.nvx"), output = Path.Combine(DataDir, "out.nvx");
        File.WriteAllBytes(input, bundle);
        // Set for every row, but used only by the one that passes --key-env. There, value is the
        // variable's name, so the key itself needs its own check against the output.
        Environment.SetEnvironmentVariable("NVX_TEST_BUNDLE_KEY", "FromTheEnv");

        var run = Run("obscure", input, output, "--kind", kind, option, value);

        Assert.Equal(0, run.Code);
        Assert.DoesNotContain(value, run.Out + run.Err);
        Assert.DoesNotContain("FromTheEnv", run.Out + run.Err);
        byte[] stored = File.ReadAllBytes(output);
        // Each kind is undone in its own way. A requested header of 112 puts the bundle at offset
        // 128, AES output is cut to the bundle's length to drop the trailing zeros, and the XOR
        // key is the given number plus an offset, wrapping on overflow.
        byte[] back = kind switch
        {
            "header" => stored[128..],
            "aes" => BundleObscuring.AesDecrypt(stored, option == "--key" ? value : "FromTheEnv")[..bundle.Length],
            _ => Xored(stored, unchecked(uint.Parse(value) + BundleObscuring.XorKeyOffset)),
        };
        Assert.Equal(bundle, back);
        Assert.NotEqual(bundle, stored);
        if (kind == "header") Assert.All(stored[..128], b => Assert.Equal(0, b));
    }

    static byte[] Xored(byte[] data, uint key)
    {
        // Xor changes its buffer in place, so a copy keeps the caller's data intact. Applying the
        // same key twice restores the input, so this both obscures and reveals.
        var copy = (byte[])data.Clone();
        BundleObscuring.Xor(copy, 0, BundleObscuring.XorStreamKey(key));
        return copy;
    }

    [Theory]
    [InlineData("xor", "--key", "not-a-number")]
    [InlineData("aes", "--key-env", "NVX_TEST_UNSET_VARIABLE")]
    [InlineData("rot13", "--key", "1")]
    [InlineData("header", "--header", "-3")]
    public void Bundlepack_obscure_refuses_bad_options_without_writing(string kind, string option, string value)
    {
        string input = Path.Combine(DataDir, "in.nvx"), output = Path.Combine(DataDir, "out.nvx");
        File.WriteAllBytes(input, [1, 2, 3]);

        var run = Run("obscure", input, output, "--kind", kind, option, value);

        // Unparsable key, unset variable, unknown kind and negative header all end with code 2,
        // and the missing output shows that options are checked before writing.
        Assert.Equal(2, run.Code);
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void Bundlepack_obscures_every_file_of_a_folder_under_the_same_names()
    {
        string folder = Directory.CreateDirectory(Path.Combine(DataDir, "original")).FullName;
        File.WriteAllBytes(Path.Combine(folder, "dll.bytes"), [9, 8, 7]);
        File.WriteAllBytes(Path.Combine(folder, "w_1.0_main.scene"), [1, 2, 3, 4, 5, 6]);
        string output = Path.Combine(DataDir, "crypted");

        var run = Run("obscure", folder, output, "--kind", "xor", "--key", "7");

        Assert.Equal(0, run.Code);
        // Directory listings have no guaranteed order, so the names are sorted before comparing.
        Assert.Equal(["dll.bytes", "w_1.0_main.scene"], Directory.GetFiles(output).Select(Path.GetFileName).Order());
        Assert.Equal([9, 8, 7], Xored(File.ReadAllBytes(Path.Combine(output, "dll.bytes")), 7 + BundleObscuring.XorKeyOffset));
    }
}
