/*
 * Tests avatar list entries from icon address to shown picture, using a real cache and a local web
 * server. IconServer chooses its answer by the start of the file name: "bad" gives bytes that are
 * no picture, "held" waits at Gate, and other names give the PNG. A test sets now_ServerURL,
 * builds an entry, calls Init and pumps the engine until the wanted state is reached. The server
 * is shared by the tests of the class, so those that count or hold requests use fresh file names.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarPreview;

/// <summary>Serves a 3×2 PNG, a file that is no picture and a picture held until the test lets it go.</summary>
public sealed class IconServer : IAsyncLifetime
{
    WebApplication? app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// Request handlers write this while the test reads it from its own thread, hence the
    /// concurrent dictionary.
    /// </summary>
    public ConcurrentDictionary<string, int> Hits { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts with no permits, so a held request waits until Release is called, and one Release
    /// lets one request through.
    /// </summary>
    public SemaphoreSlim Gate { get; } = new(0);

    public static byte[] Png { get; } = MakePng();

    static byte[] MakePng()
    {
        // The size of 3 by 2 sets the served picture apart from the 1 by 1 fallback. Six pixels
        // fill it.
        var t = new Texture2D(3, 2);
        t.SetPixels(Enumerable.Repeat(Color.red, 6).ToArray());
        return t.EncodeToPNG();
    }

    public async Task InitializeAsync() =>
        (app, BaseUrl) = await LoopbackKestrel.StartAsync(a => a.MapGet("/icon/{name}", async (HttpContext c, string name) =>
        {
            // The hit is counted before the wait at Gate, so a test can see that a download has
            // begun while it is still held.
            Hits.AddOrUpdate(name, 1, (_, n) => n + 1);
            // Waiting with the request's own token ends the handler if the client goes away
            // without a Release.
            if (name.StartsWith("held", StringComparison.Ordinal))
                await Gate.WaitAsync(c.RequestAborted);
            byte[] body = name.StartsWith("bad", StringComparison.Ordinal) ? "not a picture"u8.ToArray() : Png;
            await c.Response.Body.WriteAsync(body, c.RequestAborted);
        }));

    public async Task DisposeAsync()
    {
        if (app is not null)
            await app.DisposeAsync();
    }
}

/// <summary>Avatar list entries against a real file cache and a loopback picture server.</summary>
public sealed class AvatarListItemTests(CacheHttpServer cache, IconServer icons) : CacheTest(cache), IClassFixture<IconServer>
{
    readonly Texture2D fallback = new(1, 1);

    VRAvatarButtonMark Entry(JObject entry)
    {
        var so = new SceneObject("entry");
        VRAvatarButtonMark mark = so.AddComponent<VRAvatarButtonMark>();
        mark.lavatar = entry;
        // The icon starts without a texture, so a texture that is not null tells the tests that
        // the entry has settled on a picture or the default.
        mark.icon = new SceneObject("icon").AddComponent<RawImage>();
        mark.avatarname = new SceneObject("name").AddComponent<Text>();
        mark.defalticon = fallback;
        return mark;
    }

    static JObject Avatar(string icon, string name = "Robin") => new()
    {
        ["vr_avatars_id"] = "a1",
        ["vr_avatars_icon"] = icon,
        ["vr_avatars_name"] = name,
    };

    /// <summary>
    /// A fresh name avoids a copy left in the cache and a count left in Hits by another test.
    /// </summary>
    string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N") + ".png";

    /// <summary>
    /// The text is cut at the at signs: the part before the first stays in front, the server
    /// address takes the sign's place, and what follows a second sign is dropped. An address
    /// without the sign is unchanged.
    /// </summary>
    [Theory]
    [InlineData("@/img/a.png", "http://127.0.0.1:9/img/a.png")]
    [InlineData("x@/img/a.png@old", "xhttp://127.0.0.1:9/img/a.png")]
    [InlineData("https://127.0.0.1/b.png", "https://127.0.0.1/b.png")]
    public void An_icon_address_with_an_at_sign_points_at_the_main_server(string icon, string address) =>
        Assert.Equal(address, VRAvatarButtonMark.IconAddress(icon, "http://127.0.0.1:9"));

    public static TheoryData<string, JObject, bool, string> Cases => new()
    {
        // case, entry, shows the served picture, name shown
        { "no avatar", new JObject { ["vr_avatars_id"] = null }, false, LanguageDataBase.GetLanguageString("VRController_Avatar", "VRAvatarButtonMark_0") },
        { "address that is no web address", Avatar("icons/a.png"), false, "Robin" },
        { "picture on the main server", Avatar("@/icon/ok.png"), true, "Robin" },
        { "file that is no picture", Avatar("@/icon/bad.png"), false, "Robin" },
        { "missing file", Avatar("@/missing/x.png"), false, "Robin" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_entry_shows_the_name_and_the_icon_or_the_default(string name, JObject entry, bool picture, string shown)
    {
        // The server address has to be set before Init, which turns the at sign in the icon text
        // into that address.
        NewStaticThings().now_ServerURL = icons.BaseUrl;
        VRAvatarButtonMark mark = Entry(entry);
        mark.Init();
        Assert.True(Pump(() => mark.icon!.texture is not null), name);
        Assert.Equal(shown, mark.avatarname!.text);
        Assert.True(mark.isen);
        if (picture)
            Assert.Equal((3, 2), (mark.icon!.texture!.width, mark.icon.texture.height));
        else
            Assert.Same(fallback, mark.icon!.texture);
    }

    [Fact]
    public void Two_entries_with_the_same_icon_and_name_fetch_it_once()
    {
        NewStaticThings().now_ServerURL = icons.BaseUrl;
        string file = Unique("held");
        VRAvatarButtonMark first = Entry(Avatar("@/icon/" + file));
        VRAvatarButtonMark second = Entry(Avatar("@/icon/" + file));
        first.Init();
        second.Init();
        // A single permit is released. A second request for the same file would be counted in Hits
        // and break the count of 1 below.
        icons.Gate.Release();
        Assert.True(Pump(() => first.icon!.texture is not null));
        Assert.Equal(1, icons.Hits[file]);
        Assert.Null(second.icon!.texture);
    }

    [Fact]
    public void An_entry_destroyed_while_its_icon_downloads_is_not_touched()
    {
        NewStaticThings().now_ServerURL = icons.BaseUrl;
        string file = Unique("held");
        VRAvatarButtonMark mark = Entry(Avatar("@/icon/" + file));
        mark.Init();
        // Waiting for the hit makes sure that the entry is destroyed during the download and not
        // before it began.
        Assert.True(Pump(() => icons.Hits.ContainsKey(file)));
        // The reference is taken before the destroy. Only the mark component goes, so the icon
        // lives on and can be checked for a late write.
        RawImage icon = mark.icon!;
        EngineObject.Destroy(mark);
        Host.Step();
        Assert.False(mark.isen);
        icons.Gate.Release();
        // The pump waits for the cache's list of files to empty after the release, and five more
        // frames give a late callback the chance to run.
        Assert.True(Pump(() => VRLoadAssetsData.CachedFileDic.Count == 0));
        Host.Step(5);
        Assert.Null(icon.texture);
    }
}
