/*
 * Checks the pieces that fetch and open a scene: the XOR stream over bundle files, key derivation,
 * parsing of a scene description, masking of logged replies, the signed request body, the rule for
 * sending credentials and the bundle file name. The stream tests write real files in the data
 * directory and read them back. The others call static methods directly, and those that depend on
 * configuration set the shared state first.
 */
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Tests.SceneLoading;

public class SceneDescriptionTests : CoreStateTest
{
    [Fact]
    public void A_read_at_file_position_6_into_array_offset_3_uses_key_bytes_2_3_0_1()
    {
        string path = Path.Combine(DataDir, "x.bin");
        // The values run from 0 to 217 without wrapping, so all 32 bytes differ and a read from
        // the wrong position cannot pass unnoticed.
        var plain = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray();
        uint key = 0x44332211;
        var stored = (byte[])plain.Clone();
        BundleObscuring.Xor(stored, 0, BundleObscuring.XorStreamKey(key));
        File.WriteAllBytes(path, stored);

        using var stream = new EncryptionStream(path, FileMode.Open, FileAccess.Read, key);
        // The key byte is picked by file position modulo 4, not by array offset. Position 6 gives
        // index 2, so the five bytes use 0x33, 0x44, 0x11, 0x22 and 0x33. Starting at array offset
        // 3 must not shift that.
        stream.Position = 6;
        var into = new byte[10];
        Assert.Equal(5, stream.Read(into, 3, 5));

        // The key's lowest byte comes first: 0x44332211 becomes 11, 22, 33, 44.
        Assert.Equal(new byte[] { 0x11, 0x22, 0x33, 0x44 }, stream.EncryKey);
        Assert.Equal(new byte[] { 0, 0, 0 }, into[..3]);
        Assert.Equal(plain[6..11], into[3..8]);
        Assert.Equal(stored[6] ^ 0x33, into[3]);
        // Span reads and seeks go through the same de-obscuring.
        stream.Seek(-3, SeekOrigin.End);
        // The seek lands at 29 of 32, where the key index is 1, so this read also starts in the
        // middle of the key.
        Span<byte> tail = stackalloc byte[3];
        Assert.Equal(3, stream.Read(tail));
        Assert.Equal(plain[^3..], tail.ToArray());
    }

    [Fact]
    public void Writing_with_K_reads_back_with_K_plus_the_offset_and_not_with_K()
    {
        string src = Path.Combine(DataDir, "plain.bin"), dst = Path.Combine(DataDir, "xor.bin");
        var plain = new byte[5000];
        // The fixed seed gives the same 5000 bytes on each run.
        new Random(3).NextBytes(plain);
        File.WriteAllBytes(src, plain);

        StreamEncryption.EcryptAssetBundle(src, dst, 1234567890);

        // Writing adds StreamEncryption.shift to the key it is given, so a reader must add it too.
        // The sum is unchecked because it may wrap around the uint range.
        using (var right = new EncryptionStream(dst, FileMode.Open, FileAccess.Read, unchecked(1234567890u + StreamEncryption.shift)))
        {
            var back = new byte[plain.Length];
            right.ReadExactly(back);
            Assert.Equal(plain, back);
        }
        using var wrong = new EncryptionStream(dst, FileMode.Open, FileAccess.Read, 1234567890u);
        var bad = new byte[plain.Length];
        wrong.ReadExactly(bad);
        Assert.NotEqual(plain, bad);
    }

    [Fact]
    public void Two_passwords_with_the_same_md5_of_md5_prefix_give_the_same_key()
    {
        // The key depends only on the 16 characters; equal passwords stand in for a prefix collision.
        Assert.Equal(AES.DeriveKey("abc"), AES.DeriveKey("abc"));
        Assert.NotEqual(AES.DeriveKey("abc"), AES.DeriveKey("abd"));
        // The key has 16 characters even when the password is longer than that.
        Assert.Equal(16, AES.DeriveKey("a much longer password than sixteen").Length);
    }

    /// <summary>
    /// Builds a new object on each call, so a test may remove or change fields freely. The load
    /// icon has an ftp address on purpose: it is not accepted, and the parser falls back to
    /// vr_scenes_icon.
    /// </summary>
    static JObject Element() => new()
    {
        ["vr_scenes_name"] = "Hall", ["vr_scenes_path"] = "https://cdn/", ["vr_scenes_version"] = "1.10", ["vr_scenes_intro"] = "i",
        ["vr_scenes_loadicon"] = "ftp://x.png", ["vr_scenes_icon"] = "https://icon.png", ["vr_scenes_bundle"] = "scenemain.scene",
        ["vr_scenes_crypt"] = "112", ["vr_scenes_ckind"] = "1",
    };

    /// <summary>
    /// A null field leaves the description whole, while a null value removes the named field. Kind,
    /// cipher text and intro make parsing fail when bad or absent; a missing bundle only yields an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("vr_scenes_ckind", "1", true)]
    [InlineData("vr_scenes_ckind", "x1", false)]
    [InlineData("vr_scenes_crypt", null, false)]
    [InlineData("vr_scenes_intro", null, false)]
    [InlineData("vr_scenes_bundle", null, true)]
    public void A_description_needs_every_required_field_and_a_decimal_kind(string? field, string? value, bool parses)
    {
        var element = Element();
        if (field is not null)
        {
            if (value is null) element.Remove(field);
            else element[field] = value;
        }

        var pre = SceneAssetManager.ParseDescription(element, "s1", update: true);

        Assert.Equal(parses, pre is not null);
        if (pre is null) return;
        Assert.Equal(("s1", "Hall", "1.10", 1, "112", true), (pre.id, pre.mname, pre.version, pre.ckind, pre.crypt, pre.update));
        Assert.Equal("https://icon.png", pre.icon);
        Assert.Equal(field == "vr_scenes_bundle" ? "" : "scenemain.scene", pre.bundle);
    }

    [Fact]
    public void The_kind_may_be_a_json_number_and_an_http_load_icon_is_taken()
    {
        var element = Element();
        // Set as a number rather than text; both forms must parse. The http load icon now wins
        // over the ordinary icon.
        element["vr_scenes_ckind"] = 3;
        element["vr_scenes_loadicon"] = "http://load.png";
        var pre = SceneAssetManager.ParseDescription(element, "s1", false)!;
        Assert.Equal((3, "http://load.png"), (pre.ckind, pre.icon));
    }

    [Fact]
    public void The_logged_reply_masks_cipher_and_token_fields_at_any_depth()
    {
        // Places the hidden values at the top level, inside an array and in a nested object, under
        // names that merely contain "token" or "crypt".
        string reply = """{"info":"ok","token":"T0","data":[{"vr_scenes_name":"Hall","vr_scenes_crypt":"Passw0rd10","nested":{"apitoken":"T1","cryptAPI":"K"}}]}""";

        string logged = SceneAssetManager.MaskReply(reply);

        foreach (string secret in new[] { "T0", "Passw0rd10", "T1", "\"K\"" }) Assert.DoesNotContain(secret, logged);
        Assert.Contains("\"vr_scenes_name\":\"Hall\"", logged);
        // A reply that cannot be parsed cannot be masked by field, so only its length is logged:
        // "{oops" has 5 characters.
        Assert.Equal("(unreadable reply of 5 characters)", SceneAssetManager.MaskReply("{oops"));
    }

    [Fact]
    public void The_signed_body_orders_its_members_and_signs_the_timestamp_with_the_configured_secret()
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { SceneRequestAppId = "ABCDEFGHIJKLMNOP", SceneRequestSecret = "QRSTUVWXYZABCDEF" };

        // The whole text is compared, so member order counts. The token is the MD5 hex of the
        // configured secret followed directly by the decimal timestamp.
        string body = SceneAssetManager.CacheSceneBody("s 1", 1700000000123);

        Assert.Equal(
            "{\"prefix\":\"w\",\"token\":\"" + SceneAssetManager.Md5Hex("QRSTUVWXYZABCDEF1700000000123")
            + "\",\"appid\":\"ABCDEFGHIJKLMNOP\",\"timestamp\":1700000000123,\"sceneid\":\"s 1\"}", body);
    }

    [Theory]
    [InlineData("https://", "main.example", "main.example", true)]
    [InlineData("https://", "other.example", "main.example", false)]
    [InlineData("http://", "main.example", "main.example", false)]
    [InlineData("http://", "127.0.0.1:9000", "127.0.0.1:9000", true)]
    [InlineData("https://", "MAIN.example", "main.example", true)]
    public void Credentials_go_only_to_the_main_server_and_not_over_plain_http(string scheme, string host, string main, bool carries)
    {
        // The host must equal the configured server, ignoring case, and the scheme must be https.
        // The accepted plain http row is the one with a loopback address.
        NewStaticThings().now_ServerURL = main;
        Assert.Equal(carries, SceneAssetManager.CarriesCredentials(scheme + host + "/api3/getscenebyid?sceneid=x", host));
    }

    [Fact]
    public void The_bundle_file_name_joins_prefix_engine_version_and_bundle()
    {
        var things = NewStaticThings();
        things.now_ScenePrefix = "a";
        things.now_EngineVersion = "2019.2.9";
        Assert.Equal("a_2019.2.9_scenemain.scene", SceneAssetManager.BundleFileName("scenemain.scene"));
    }
}
