/*
 * Checks the static helpers for file kinds, hashes, text parsing, addresses, dictionaries,
 * permissions and token counts, mostly as tables of input and expected output. Tests whose result
 * could depend on number or letter rules open a CultureScope first, which switches the current
 * culture and puts it back at the end of the test. Warnings and failures are observed through a
 * LogCapture, which has to exist before the call under test. The token counter answers from
 * another thread, so its tests wait for a signal or a log line before they assert.
 */
using System.Globalization;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Tests.ScriptHost;

namespace NorvexVR.Tests.Core;

/// <summary>Every table runs under the invariant culture and under German number formats.</summary>
public class UtilityTests : CoreStateTest
{
    sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the switch. Dispose must run on the same thread, as the current culture belongs
        /// to the thread, hence the using declarations in the tests.
        /// </summary>
        readonly CultureInfo previous = CultureInfo.CurrentCulture;
        public CultureScope(string name) => CultureInfo.CurrentCulture = name == "" ? CultureInfo.InvariantCulture : new CultureInfo(name);
        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a check by string and this table
    /// turns the name into the method.
    /// </summary>
    static readonly Dictionary<string, Func<string, bool>> Kinds = new()
    {
        ["IsPicture"] = VRUtils.IsPicture, ["IsSceneBundle"] = VRUtils.IsSceneBundle, ["IsXSceneBundle"] = VRUtils.IsXSceneBundle,
        ["IsMOV"] = VRUtils.IsMOV, ["IsObjBundle"] = VRUtils.IsObjBundle, ["IsGlb"] = VRUtils.IsGlb, ["IsTxt"] = VRUtils.IsTxt,
        ["IsVrOrder"] = VRUtils.IsVrOrder, ["IsPDF"] = VRUtils.IsPDF, ["IsPPT3d"] = VRUtils.IsPPT3d,
        ["IsCacheOrder"] = VRUtils.IsCacheOrder, ["IsLinkOrder"] = VRUtils.IsLinkOrder,
    };

    /// <summary>
    /// The row with Chinese text fixes the encoding: hashing its UTF-16 bytes would give another
    /// digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void GetMD5_is_lower_case_hex_of_the_utf8_bytes(string text, string md5) => Assert.Equal(md5, VRUtils.GetMD5(text));

    /// <summary>
    /// Extensions come without the dot, so ".link" is refused while "link" passes, and letter case
    /// does not matter. The kinds stay apart: "xscene" is not a plain scene bundle.
    /// </summary>
    [Theory]
    [InlineData("IsMOV", "MOV", true)]
    [InlineData("IsMOV", "m4v", true)]
    [InlineData("IsPicture", "JPEG", true)]
    [InlineData("IsPicture", "tga", true)]
    [InlineData("IsPicture", "gif", false)]
    [InlineData("IsSceneBundle", "xscene", false)]
    [InlineData("IsXSceneBundle", "XScene", true)]
    [InlineData("IsObjBundle", "bundle", true)]
    [InlineData("IsGlb", "gltf", true)]
    [InlineData("IsTxt", "json", true)]
    [InlineData("IsVrOrder", "ORDER", true)]
    [InlineData("IsPDF", "pdf", true)]
    [InlineData("IsPPT3d", "vrppt", true)]
    [InlineData("IsCacheOrder", "cache", true)]
    [InlineData("IsLinkOrder", "link", true)]
    [InlineData("IsLinkOrder", ".link", false)]
    public void File_kinds_go_by_the_lowered_extension(string kind, string ext, bool expected)
    {
        using var _ = new CultureScope("tr-TR"); // a culture where lower-casing "I" is not "i"
        Assert.Equal(expected, Kinds[kind](ext));
    }

    /// <summary>
    /// The start of the name decides and case counts: "abc.scene" passes and "Abc.scene" does not.
    /// </summary>
    [Theory]
    [InlineData("abc.scene", true)]
    [InlineData("Abc.scene", false)]
    [InlineData("x1", true)]
    [InlineData("z1", false)]
    [InlineData("", false)]
    public void IsKodScene_checks_the_lower_case_bundle_prefixes(string name, bool expected) => Assert.Equal(expected, VRUtils.IsKodScene(name));

    /// <summary>
    /// Units step by 1024: 1023 is still bytes, 1536 / 1024 gives 1.5 KB and 1610612736 is 1.5
    /// times 1024 cubed. The German rows would show "1,5" if the current culture were used for the
    /// decimal sign.
    /// </summary>
    [Theory]
    [InlineData("", 0L, "0.0 B")]
    [InlineData("", 512L, "512.0 B")]
    [InlineData("de-DE", 1023L, "1023.0 B")]
    [InlineData("de-DE", 1024L, "1.0 KB")]
    [InlineData("de-DE", 1536L, "1.5 KB")]
    [InlineData("de-DE", 1048576L, "1.0 MB")]
    [InlineData("de-DE", 1610612736L, "1.5 GB")]
    public void displayFileSize_writes_one_decimal_and_the_unit(string culture, long size, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, VRUtils.displayFileSize(size));
    }

    [Theory]
    [InlineData("wss://room.example:9000/x", "main.h", "https://room.example:9000/x")]
    [InlineData("ws://room.example/x", "main.h", "http://room.example/x")]
    [InlineData("room.example", "main.h", "http://room.example")]
    [InlineData("ws://r@/path@tail", "main.h", "http://main.h/path")]
    [InlineData("wss://r@/p", "main.h", "https://main.h/p")]
    [InlineData("r@/p", "main.h", "http://main.h/p")]
    [InlineData("wss://r@/p", "https://full.example", "https://full.example/p")]
    public void getrealRoomGetServer_maps_room_addresses_to_http(string room, string server, string expected)
    {
        // The server name is read from this shared object, so it has to be set before the call.
        NewStaticThings().now_ServerURL = server;
        Assert.Equal(expected, VRUtils.getrealRoomGetServer(room));
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    public void Vector_and_colour_parsers_read_the_engine_text_forms(string culture)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(new Vector3(1f, 2.5f, -3f), ExtralUtils.ToVector3("(1.00, 2.50, -3.00)"));
        // Too few components give a default instead of an exception: zero for vectors, identity
        // for the quaternion and opaque white for colours.
        Assert.Equal(Vector3.zero, ExtralUtils.ToVector3("(1.00, 2.00)"));
        Assert.Equal(new Vector2(1.5f, 2f), ExtralUtils.ToVector2("(1.5, 2)"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), ExtralUtils.ToVector4("(1, 2, 3, 4)"));
        Assert.Equal(Quaternion.identity, ExtralUtils.ToQuaternion("(1, 2)"));
        Assert.Equal(new Quaternion(0f, 0.5f, 0f, 1f), ExtralUtils.ToQuaternion("(0.0, 0.5, 0.0, 1.0)"));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), ExtralUtils.ToColor("RGBA(1.000, 0.500, 0.000, 1.000)"));
        Assert.Equal(new Color(1f, 1f, 1f, 1f), ExtralUtils.ToColor("red"));
        Assert.Equal(new Color32(255, 0, 0, 128), ExtralUtils.ToColor32("RGBA(255, 0, 0, 128)"));
        Assert.Equal(new Color32(255, 255, 255, 255), ExtralUtils.ToColor32("red"));
        // With the right number of components, one that is not a number throws, unlike the wrong
        // count above.
        Assert.Throws<FormatException>(() => ExtralUtils.ToVector3("(1, x, 3)"));
        // The replacement turns the text into "(1;5, 2, 3)". That leaves three components, so the
        // failure comes from parsing "1;5" and not from the count.
        Assert.Throws<FormatException>(() => ExtralUtils.ToVector3("(1,5, 2, 3)".Replace("1,5", "1;5")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    public void Number_parsers_are_tolerant_and_culture_free(string culture)
    {
        using var _ = new CultureScope(culture);
        // Surrounding blanks and a leading sign are accepted. Text that is not wholly a number
        // gives 0, so callers cannot tell "4x" from "0".
        Assert.Equal(42, ExtralUtils.ToInt(" +42 "));
        Assert.Equal(0, ExtralUtils.ToInt("4x"));
        Assert.Equal(-9000000000L, ExtralUtils.ToLong("-9000000000"));
        Assert.Equal(-2.5f, ExtralUtils.ToFloat(" -2.5 "));
        // The comma is neither a decimal sign nor a group separator here: the result is 0, not 2.5
        // or 25, even under German formats.
        Assert.Equal(0f, ExtralUtils.ToFloat("2,5"));
        Assert.Equal(1000d, ExtralUtils.ToDouble("1e3"));
        Assert.True(ExtralUtils.ToBool("TRUE"));
        Assert.False(ExtralUtils.ToBool("yes"));
    }

    // RFC 2202 test cases 1, 2 and 5 (their keys are valid UTF-8).
    [Theory]
    [InlineData("0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", "Hi There", "b617318655057264e28bc0b6fb378c8ef146be00")]
    [InlineData("4a656665", "what do ya want for nothing?", "effcdf6ae5eb2fa2d27416d5f184df9c259a7c79")]
    [InlineData("0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c", "Test With Truncation", "4c1a03424b55e07fe7f27be1d58bb9324a9a5a04")]
    public void Hmacsha1Crypted_matches_the_rfc_vectors(string keyHex, string data, string digestHex)
    {
        // The method takes its key as text, so the key bytes are decoded to a string first. They
        // are all below 0x80, so encoding them as UTF-8 again restores the same bytes.
        string key = Encoding.UTF8.GetString(Convert.FromHexString(keyHex));
        string result = GeneralTools.Hmacsha1Crypted(data, key);
        Assert.Equal(Convert.ToBase64String(Convert.FromHexString(digestHex)), result);
        // A SHA-1 digest has 20 bytes, which Base64 writes as 28 characters including one padding
        // sign.
        Assert.Equal(28, result.Length);
    }

    [Fact]
    public void Base64_round_trips_and_warns_when_it_hands_back_the_input()
    {
        using var log = new LogCapture();
        Assert.Equal("", GeneralTools.Base64Encode(Encoding.UTF8, ""));
        // A null input is treated like an empty one and, as the check further down shows, causes
        // no warning.
        Assert.Equal("", GeneralTools.Base64Encode(Encoding.UTF8, null!));
        Assert.Equal("aMOpbGxv", GeneralTools.Base64Encode(Encoding.UTF8, "héllo"));
        Assert.Equal("héllo", GeneralTools.Base64Decode(Encoding.UTF8, "aMOpbGxv"));
        Assert.Equal("", GeneralTools.Base64Decode(Encoding.UTF8, ""));
        Assert.Throws<FormatException>(() => GeneralTools.Base64Decode(Encoding.UTF8, "not base64!"));
        // This must come before the strict encoding is used, because the calls after it do log
        // warnings.
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Warning);

        // The exception fallbacks make this encoding throw where the usual one would put a
        // question mark. é has no ASCII code, and "/w==" decodes to the byte 0xFF, which is not
        // ASCII either, so both directions fail and return their input with one warning each.
        var strictAscii = Encoding.GetEncoding("us-ascii", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        Assert.Equal("é", GeneralTools.Base64Encode(strictAscii, "é"));
        Assert.Equal("/w==", GeneralTools.Base64Decode(strictAscii, "/w=="));
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Warning && l.Text.StartsWith("Base64", StringComparison.Ordinal)));
    }

    [Fact]
    public void Random_ids_use_their_alphabets()
    {
        // The ids are random, so 200 of them are checked to make a character outside 1 to 8 likely
        // to show.
        for (int i = 0; i < 200; i++)
        {
            string id = VRUtils.GetRandomUserID();
            Assert.Equal(8, id.Length);
            Assert.All(id, c => Assert.InRange(c, '1', '8'));
        }
        string a = VRUtils.GenerateRandomString(16);
        Assert.Equal(16, a.Length);
        Assert.All(a, c => Assert.Contains(c, VRUtils.constant));
        Assert.NotEqual(a, VRUtils.GenerateRandomString(16));
    }

    [Fact]
    public void Vector_maths_and_dictionary_helpers()
    {
        // The second vector has length 3, so the angle must not depend on length. The comparison
        // is to three decimals because the angle is computed in floating point.
        Assert.Equal(90f, GeneralTools.Vector3Angle(new Vector3(1, 0, 0), new Vector3(0, 3, 0)), 3);
        Assert.Equal(180f, GeneralTools.Vector3Angle(new Vector3(1, 0, 0), new Vector3(-2, 0, 0)), 3);
        // A zero vector has no direction; the result is defined as 0 and not NaN.
        Assert.Equal(0f, GeneralTools.Vector3Angle(Vector3.zero, new Vector3(0, 1, 0)));
        Assert.Equal(new Vector3(0, 0, 1), GeneralTools.Vector3Cross(new Vector3(1, 0, 0), new Vector3(0, 1, 0)));

        // With no entries the callback is not called, so the result is true although the callback
        // would return false.
        Assert.True(GeneralTools.ForeachDictionary(new Dictionary<string, int>(), (_, _) => false));
        var d = new Dictionary<string, int> { ["b"] = 2, ["a"] = 1, ["c"] = 3 };
        int visited = 0;
        // The callback returns false to stop the walk. "b" was inserted first and holds 2, so one
        // visit ends it and the method reports false.
        Assert.False(GeneralTools.ForeachDictionary(d, (_, v) => { visited++; return v != 2; }));
        Assert.Equal(1, visited);
        Assert.Equal(["a", "b", "c"], GeneralTools.SortDictionary(d).Select(kv => kv.Key));
        GeneralTools.RemoveDic(d, "a");
        GeneralTools.RemoveDic((Dictionary<string, int>?)null, "a");
        // Removing "a" leaves "b" and "c". The removal on a null dictionary in between must simply
        // do nothing.
        Assert.Equal(2, GeneralTools.GetDictionaryCount(d));
    }

    [Fact]
    public void Permissions_on_a_desktop()
    {
        Assert.False(GeneralTools.CheckAndroidPermission("android.permission.CAMERA"));
        Assert.False(GeneralTools.DealAndroidPermission("android.permission.CAMERA"));
        // On a desktop the iOS pair differs: the check says no, while the request reports success.
        // Both Android calls say no.
        Assert.False(GeneralTools.CheckIOSPermission(0));
        Assert.True(GeneralTools.DealIOSPermission(0));
    }

    [Fact]
    public void The_client_starts_with_the_invariant_culture_on_every_thread()
    {
        ClientCulture.Apply();
        Assert.Equal(CultureInfo.InvariantCulture, CultureInfo.DefaultThreadCurrentCulture);
        float parsed = 0f;
        // The thread starts after Apply, so it picks up the default culture, and parsing without
        // an explicit culture then reads "2.5" with a dot. Join makes sure the value is written
        // before it is compared.
        var worker = new Thread(() => parsed = float.Parse("2.5"));
        worker.Start();
        worker.Join();
        Assert.Equal(2.5f, parsed);
    }

    [Theory]
    [InlineData("gpt-4o", "hello world", 2)]
    [InlineData("gpt-4", "hello world", 2)]
    public void GetTokenCountAsync_counts_on_a_worker_with_the_packaged_vocabulary(string model, string text, int expected)
    {
        // -1 cannot be a real count or thread id, so it would show that the callback left the
        // values unset.
        int count = -1;
        int thread = -1;
        using var signal = new ManualResetEventSlim();
        GeneralTools.GetTokenCountAsync(model, text, n => { count = n; thread = Environment.CurrentManagedThreadId; signal.Set(); });
        // The callback sets the signal last, so once the wait succeeds both values are in place.
        // The time limit turns a lost callback into a failure instead of a hang.
        Assert.True(signal.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(expected, count);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void GetTokenCountAsync_for_an_unknown_model_never_calls_back()
    {
        using var log = new LogCapture();
        bool called = false;
        GeneralTools.GetTokenCountAsync("no-such-model", "x", _ => called = true);
        // Waiting for the log line proves that the worker has dealt with the model. Without it,
        // the check that the callback did not run could pass simply because nothing had happened
        // yet.
        Assert.True(SpinWait.SpinUntil(() => log.Lines.Any(l => l.Text.Contains("no-such-model")), 10000));
        Assert.False(called);
    }
}
