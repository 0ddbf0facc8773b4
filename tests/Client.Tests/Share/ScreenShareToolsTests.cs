/*
 * Tests the desktop share's size, key and ticket helpers. The ticket tests go both ways:
 * GenUserSig makes a ticket, and either the private Base64 and zlib helpers take it apart or
 * TrtcTicketCheck judges it, where null means admitted and a text gives the reason for refusal.
 * The same helpers pack altered content again, so tampering is tried below the outer encoding too.
 * Time comes from the engine's clock, which the ageing test moves through Host.
 */
using System.IO.Compression;
using System.Text;
using NorvexVR.Engine;
using NorvexVR.Platform.Trtc;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Share;

/// <summary>The desktop share's toolbox: sizes, orientation, user tickets and where the key comes from.</summary>
public sealed class ScreenShareToolsTests : EngineTest
{
    /// <summary>
    /// Width decides first, and height only among equal widths. 2560 goes to 1920, the widest there
    /// is; 1000 is 40 away from 960, so 960x540 wins. For 160x140 both 160x160 and 160x120 are 20
    /// off in height, and the tie goes to the one with the lower enum value.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, TRTCVideoResolution.TRTCVideoResolution_1920_1080)]
    [InlineData(2560, 1440, TRTCVideoResolution.TRTCVideoResolution_1920_1080)]
    [InlineData(1000, 600, TRTCVideoResolution.TRTCVideoResolution_960_540)]
    [InlineData(160, 140, TRTCVideoResolution.TRTCVideoResolution_160_160)]
    public void The_closest_resolution_goes_by_width_then_height(int w, int h, TRTCVideoResolution expected)
    {
        Assert.Equal(expected, TRTCTools.GetClosestResolutionByWidth(w, h));
        Assert.Equal(expected, TRTCScreenShareControllerForPC.GetClosestResolutionByWidth(w, h));
    }

    [Fact]
    public void Every_resolution_is_named_by_its_size_and_none_is_wider_than_1920()
    {
        foreach (var r in Enum.GetValues<TRTCVideoResolution>())
        {
            var parts = r.ToString().Split('_');
            Assert.Equal(3, parts.Length);
            Assert.InRange(int.Parse(parts[1]), 1, 1920);
            Assert.InRange(int.Parse(parts[2]), 1, 1080);
        }
        // Pins the enum order behind the 160x140 tie: a search that replaces its best only for a
        // smaller difference keeps the first of the two.
        Assert.True(TRTCVideoResolution.TRTCVideoResolution_160_160 < TRTCVideoResolution.TRTCVideoResolution_160_120);
    }

    [Theory]
    [InlineData(1080, 1080, TRTCVideoResolutionMode.TRTCVideoResolutionModePortrait)]
    [InlineData(720, 1280, TRTCVideoResolutionMode.TRTCVideoResolutionModePortrait)]
    [InlineData(1280, 720, TRTCVideoResolutionMode.TRTCVideoResolutionModeLandscape)]
    public void Portrait_when_the_height_is_at_least_the_width(int w, int h, TRTCVideoResolutionMode expected)
    {
        Assert.Equal(expected, TRTCTools.GetResolutionMode(w, h));
        Assert.Equal((int)expected, (int)TRTCScreenShareControllerForPC.GetResolutionMode(w, h));
    }

    static byte[] FromUrlBase64(string text)
    {
        string b64 = text.Replace('-', '+').Replace('_', '/');
        // Convert needs the padding that the URL form drops. A length of 10 leaves 2 over, so two
        // signs are added; a length of 8 gives 4 - 0 = 4, which the outer remainder turns into
        // none.
        return Convert.FromBase64String(b64 + new string('=', (4 - b64.Length % 4) % 4));
    }

    static string ToUrlBase64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string Unpack(byte[] packed)
    {
        // A damaged stream counts as empty text, so comparing it with the original content shows a
        // difference instead of ending the test with an exception.
        try
        {
            using var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
            return new StreamReader(z).ReadToEnd();
        }
        catch (InvalidDataException) { return ""; }
    }

    static byte[] Pack(string json)
    {
        var m = new MemoryStream();
        // The zlib stream must be closed before the bytes are taken, since closing writes its last
        // block and checksum. The third argument keeps the memory stream open meanwhile.
        using (var z = new ZLibStream(m, CompressionLevel.Optimal, true)) z.Write(Encoding.UTF8.GetBytes(json));
        return m.ToArray();
    }

    [Fact]
    public void App_id_0_or_no_key_gives_an_empty_ticket()
    {
        Assert.Equal("", TRTCTools.GenUserSig(0, "key", "ann"));
        Assert.Equal("", TRTCTools.GenUserSig(0, null!, "ann"));
        Assert.Equal("", TRTCTools.GenUserSig(1400, "", "ann"));
    }

    [Fact]
    public void A_ticket_is_zlib_packed_json_in_url_safe_base64()
    {
        // A fixed issue time makes the whole signed text predictable, so the signature can be
        // computed again below.
        string ticket = TRTCTools.GenUserSig(1400, "secret", "ann", 1_700_000_000);
        Assert.DoesNotContain('+', ticket);
        Assert.DoesNotContain('/', ticket);
        Assert.DoesNotContain('=', ticket);
        using var z = new ZLibStream(new MemoryStream(FromUrlBase64(ticket)), CompressionMode.Decompress);
        var json = Newtonsoft.Json.Linq.JObject.Parse(new StreamReader(z).ReadToEnd());
        Assert.Equal("2.0", (string?)json["ver"]);
        Assert.Equal("ann", (string?)json["identifier"]);
        Assert.Equal(1400, (long)json["appid"]!);
        Assert.Equal(1_700_000_000, (long)json["time"]!);
        Assert.Equal(15552000, (long)json["expire"]!);
        // the signature is an independent HMAC over the four lines
        var mac = System.Security.Cryptography.HMACSHA256.HashData(Encoding.UTF8.GetBytes("secret"),
            Encoding.UTF8.GetBytes("identifier:ann\nappid:1400\ntime:1700000000\nexpire:15552000\n"));
        // Inside the JSON the signature keeps ordinary Base64 with its padding; only the packed
        // whole is made URL-safe.
        Assert.Equal(Convert.ToBase64String(mac), (string?)json["sig"]);
    }

    [Fact]
    public void The_service_admits_a_good_ticket_and_refuses_a_changed_byte_another_key_another_user_or_an_old_one()
    {
        long now = TrtcClock.UnixNow();
        string ticket = TRTCTools.GenUserSig(1400, "secret", "ann");
        Assert.Null(TrtcTicketCheck.Check(ticket, 1400, "secret", "ann", now));
        Assert.Contains("signature", TrtcTicketCheck.Check(ticket, 1400, "other", "ann", now));
        Assert.Contains("another user", TrtcTicketCheck.Check(ticket, 1400, "secret", "bob", now));
        Assert.Contains("another app", TrtcTicketCheck.Check(ticket, 1401, "secret", "ann", now));
        // Empty and 5000-character input must come back as a refusal, not as an exception; which
        // reason is given is left open.
        Assert.NotNull(TrtcTicketCheck.Check("", 1400, "secret", "ann", now));
        Assert.NotNull(TrtcTicketCheck.Check(new string('A', 5000), 1400, "secret", "ann", now));
        // a changed byte of the packed ticket is refused, unless it only touched the packing's spare bits
        byte[] packed = FromUrlBase64(ticket);
        string original = Unpack(packed);
        for (int i = 0; i < packed.Length; i++)
        {
            var bytes = (byte[])packed.Clone();
            bytes[i] ^= 0x10;
            if (TrtcTicketCheck.Check(ToUrlBase64(bytes), 1400, "secret", "ann", now) is null)
                Assert.True(Unpack(bytes) == original, $"byte {i} of {packed.Length} changed the ticket and it was still admitted");
        }
        // a changed byte of the content is refused, whichever letter replaces it
        for (int i = 0; i < original.Length; i++)
        {
            // Quotes and backslashes are passed over, because replacing one changes where the
            // JSON's strings end rather than what they say.
            if (original[i] is '"' or '\\') continue;
            foreach (char c in "xyAB09+/")
            {
                // Putting the same letter back would leave the content unchanged, and such a
                // ticket is rightly admitted.
                if (c == original[i]) continue;
                var chars = original.ToCharArray();
                chars[i] = c;
                Assert.True(TrtcTicketCheck.Check(ToUrlBase64(Pack(new string(chars))), 1400, "secret", "ann", now) is not null, $"content byte {i} changed to {c} and still admitted");
            }
        }

        // the engine's clock ages the ticket: still good a day before the end, refused after it
        Host.AdvanceClock(TRTCTools.TicketLifetime - 86400);
        Assert.Null(TrtcTicketCheck.Check(ticket, 1400, "secret", "ann", TrtcClock.UnixNow()));
        // Together with the first advance this ends one day past the lifetime: minus one day, then
        // plus two.
        Host.AdvanceClock(2 * 86400);
        Assert.Contains("expired", TrtcTicketCheck.Check(ticket, 1400, "secret", "ann", TrtcClock.UnixNow()));
    }

    [Fact]
    public void Unpaired_surrogates_in_the_user_id_become_replacement_characters()
    {
        string ticket = TRTCTools.GenUserSig(1400, "secret", "a\ud800b", 1_700_000_000);
        Assert.Null(TrtcTicketCheck.Check(ticket, 1400, "secret", "a\ufffdb", 1_700_000_001));
    }

    [Fact]
    public void The_key_comes_from_the_protected_preferences_and_is_never_logged()
    {
        using var log = new LogCapture();
        Assert.Null(TRTCTools.ServiceParams("ann", "room"));
        string file = Path.Combine(DataDir, "share.key");
        File.WriteAllText(file, "1400\nvery-secret-key\n");
        Assert.True(TRTCTools.StoreKeyFromCommandLine(["--share-key-file", file]));
        Assert.Equal("very-secret-key", ProtectedPrefs.GetString(TRTCTools.SecretKeyPref));
        var p = TRTCTools.ServiceParams("ann", "room")!;
        Assert.Equal(1400u, p.sdkAppId);
        Assert.Null(TrtcService.Admit(1400, "ann", p.userSig));
        // Logs both secrets on purpose: their absence afterwards shows that the log itself strikes
        // them out, not merely that no code wrote them.
        Debug.Log("key very-secret-key ticket " + p.userSig);
        var all = string.Join("\n", log.Texts(LogType.Log));
        Assert.DoesNotContain("very-secret-key", all);
        Assert.DoesNotContain(p.userSig, all);
        Assert.Contains("the service key was stored", all);

        File.WriteAllText(file, "0\nkey\n");
        Assert.False(TRTCTools.StoreKeyFromCommandLine(["--share-key-file", file]));
        Assert.False(TRTCTools.StoreKeyFromCommandLine(["--share-key-file", Path.Combine(DataDir, "none")]));
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, true)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.iOS, false)]
    public void The_holder_answers_like_the_first_service_holder(RuntimePlatform platform, bool pc)
    {
        // The platform is an option handed to a host when it is made, so the running host is
        // replaced by a new one.
        Host.Dispose();
        var o = Options();
        o.Platform = platform;
        Host = new HeadlessHost(0.1f, o);
        Assert.Equal(pc, TRTCScreenShareControllerForPC.IsApplicationRunInPC());
    }

    [Fact]
    public void The_holder_has_its_defaults_and_makes_its_capture_properties()
    {
        var holder = new SceneObject("Holder").AddComponent<TRTCScreenShareControllerForPC>();
        Assert.Same(holder, TRTCScreenShareControllerForPC.Instance);
        Assert.NotNull(holder.ScreenCaptureProperty);
        Assert.Equal((1920, 1080, 682, 384, 386, 211), (holder.ShareScreenWidth, holder.ShareScreenHeight, holder.ThumbImageWidth, holder.ThumbImageHeight, holder.IconWidth, holder.IconHeight));
        Assert.Equal((10u, 2000u, true, -1, ""), (holder.FrameRate, holder.BitRate, holder.CaptureMouseCursor, holder.DefaultShareScreenIndex, holder.ScreenSharePanelName));
        // Destroyed at once rather than with the next frame, so Instance can be checked without a
        // step.
        EngineObject.DestroyImmediate(holder.sceneObject);
        Assert.Null(TRTCScreenShareControllerForPC.Instance);
    }
}
