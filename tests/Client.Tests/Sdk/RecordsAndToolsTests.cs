/*
 * Checks the SDK's plain data records and static helpers by calling one at a time and comparing
 * the result: disposal of a web response, JSON fields, enum listing, text encoding and the filling
 * in of media records. The panorama test differs in that it works on a static reference, which it
 * has to clear itself.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using QBVR_Panorama;
using QuenbySDK;
using QuenbySDK.Data;
using SdkTools = QuenbySDK.Tools;

namespace NorvexVR.Tests.Sdk;

public sealed class RecordsAndToolsTests : SdkTest
{
    enum Three { A, B, C }
    enum Signed { Low = -1, Zero = 0, High = 5 }

    /// <summary>
    /// Computes the expected signature independently of the helper under test, as lower-case hex
    /// over the UTF-8 bytes.
    /// </summary>
    static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    [Fact]
    public void NewWebResponseHasAnEmptyUrlAndDisposeForgetsOnlyThePath()
    {
        var img = new Texture2D(1, 1);
        var r = new WebResponseData();
        Assert.Equal("", r.Url);
        Assert.Null(r.Error);
        Assert.Null(r.sign);
        Assert.Null(r.localpath);

        r.Url = "u"; r.Error = "e"; r.sign = "s"; r.localpath = "/tmp/x"; r.img = img;
        r.Dispose();

        Assert.Equal(("u", "e", "s"), (r.Url, r.Error, r.sign));
        Assert.Same(img, r.img);
        Assert.Null(r.localpath);
    }

    [Fact]
    public void FlightInfoSerialisesItsFieldsInOrder()
    {
        var json = JsonCodec.ToJson(new FlightInfo { IsStartFlightMode = true, maxPosY = 10, minPosY = 0.5f });

        var obj = JObject.Parse(json);
        Assert.Equal(["IsStartFlightMode", "maxPosY", "minPosY"], obj.Properties().Select(p => p.Name));
        Assert.True((bool)obj["IsStartFlightMode"]!);
        var back = JsonCodec.ToObject<FlightInfo>(json)!;
        Assert.Equal((true, 10f, 0.5f), (back.IsStartFlightMode, back.maxPosY, back.minPosY));
    }

    [Fact]
    public void EnumToListGivesValuesUnsignedOrderedAndNoneForOtherTypes()
    {
        Assert.Null(SdkTools.EnumToList(typeof(string)));
        Assert.Equal([0, 1, 2], SdkTools.EnumToList(typeof(Three)));
        // The order is by unsigned value: -1 has all bits set and so counts as the largest, which
        // puts it after 5 although it is declared first.
        Assert.Equal([0, 5, -1], SdkTools.EnumToList(typeof(Signed)));
    }

    [Fact]
    public void GetBytesUsesTheNamedEncoding()
    {
        // This character takes two bytes in GB2312 but three in UTF-8, so ignoring the encoding
        // name would show.
        Assert.Equal(new byte[] { 0xC4, 0xE3 }, SdkTools.GetBytes("你", "gb2312"));
        Assert.Equal(Encoding.UTF8.GetBytes("é"), SdkTools.GetBytes("é", "utf-8"));
        Assert.ThrowsAny<ArgumentException>(() => SdkTools.GetBytes("a", "no-such-encoding"));
    }

    /// <summary>
    /// The name is what follows the last slash, with the query cut off: "files/dir/a.png?x=1" gives
    /// "a.png". Text without a slash is taken whole.
    /// </summary>
    [Theory]
    [InlineData("files/dir/a.png?x=1", "a.png")]
    [InlineData("files/dir/", "")]
    [InlineData("plain", "plain")]
    [InlineData(null, "")]
    public void MediaRecordGetsNameTimeAndSign(string? url, string name)
    {
        var f = new WsMediaFile { url = url };

        SdkTools.FormatMediaFileData(f);

        Assert.Equal(name, f.name);
        Assert.Equal("", f.mtime);
        // The signature covers url, name and time joined by underscores. The url goes in complete,
        // query included; "plain" is hashed as "plain_plain_".
        Assert.Equal(Md5((url ?? "") + "_" + name + "_"), f.fileMd5);
        var again = (f.name, f.mtime, f.fileMd5);
        // Formatting a record again must change nothing, so callers need not track whether it was
        // done.
        SdkTools.FormatMediaFileData(f);
        Assert.Equal(again, (f.name, f.mtime, f.fileMd5));
    }

    [Fact]
    public void FilledMediaFieldsStay()
    {
        var f = new WsMediaFile { url = "a/b.mp4", name = "movie", mtime = "7", fileMd5 = "given" };
        SdkTools.FormatMediaFileData(f);
        Assert.Equal(("movie", "7", "given"), (f.name, f.mtime, f.fileMd5));

        // The missing name is derived before the signature is computed, so "b.mp4" is already part
        // of the hashed text.
        var g = new WsMediaFile { url = "a/b.mp4", mtime = "7" };
        SdkTools.FormatMediaFileData(g);
        Assert.Equal(Md5("a/b.mp4_b.mp4_7"), g.fileMd5);
    }

    [Fact]
    public void TheLastPanoramaManagerIsTheInstance()
    {
        var mat = new Material(Shader.Find("Shader.Unlit"));
        var first = new SceneObject("p1").AddComponent<PanoramaManager>();
        first.material_pano = mat;
        Assert.Same(first, PanoramaManager.Instance);
        Assert.Same(mat, first.GetPanoramaMaterial());
        Assert.Null(first.GetShaderFadeAway());

        // The newest component takes over the static reference even while the first still exists.
        var second = new SceneObject("p2").AddComponent<PanoramaManager>();

        Assert.Same(second, PanoramaManager.Instance);
        // The reference is static and would otherwise outlive this test.
        PanoramaManager.Instance = null;
    }
}
