/*
 * Checks how LocalFileCache.GetLocalAvatar keeps avatar models on disk and as rows in
 * LocalCacheDB. Model makes a file on the test server and splits its address, Request turns the
 * parts into a LocalAvatar, and Fetch runs the download to its end and hands back the response.
 * The tests then compare the bytes on disk, the row or the leftover files after a new version, a
 * broken transfer and an empty cached file. The last test needs no transfer and checks only how
 * AvatarUrl joins an address.
 */
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Tests.Caches;

public class AvatarCacheTests(CacheHttpServer server) : CacheTest(server)
{
    (string Base, string Glb) Model(int size, int version, string query = "")
    {
        // Cuts after the last slash, so the base keeps its slash and the name keeps the query;
        // joining the two gives the address back unchanged.
        string url = NewFile(size, version, query);
        int slash = url.LastIndexOf('/');
        return (url[..(slash + 1)], url[(slash + 1)..]);
    }

    LocalAvatar Request(string id, string version, (string Base, string Glb) model, string? localpath = null) => new()
    {
        id = id, version = version, path = model.Base, glb = model.Glb, glbkind = "1",
        localpath = localpath ?? LocalFileCache.AvatarDirectory + id + ".glb",
    };

    WebResponse Fetch(LocalAvatar request, int timeout = 0)
    {
        WebResponse? done = null;
        string? localpath = null;
        // localpath is copied inside the callback and put back after the transfers settle, so the
        // tests see the value the callback saw even if the response is changed afterwards.
        LocalFileCache.GetLocalAvatar("unused", request, r => { done = r; localpath = r.localpath; }, null, true, false, timeout);
        Assert.True(Pump(() => done is not null));
        SettleTransfers();
        done!.localpath = localpath;
        return done;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_new_version_replaces_the_model_once_complete_and_the_same_version_is_served_from_disk(bool samePlace, bool deleteOld)
    {
        LocalFileCache.DeleteOldAvatar = deleteOld;
        var v1 = Model(2000, 1);
        var first = Fetch(Request("av", "1", v1));
        Assert.Null(first.Error);
        string oldPlace = LocalFileCache.AvatarDirectory + "av.glb";
        Assert.Equal(oldPlace, first.localpath);

        // The server holds version 9 bytes here, but the request still says version 1; finding the
        // version 1 bytes on disk proves that the model was not replaced.
        var hit = Fetch(Request("av", "1", Model(2000, 9)));
        Assert.True(hit.islocalfile);
        Assert.Equal(CacheHttpServer.Content(2000, 1), File.ReadAllBytes(oldPlace));

        var v2 = Model(3000, 2);
        string newPlace = samePlace ? oldPlace : LocalFileCache.AvatarDirectory + "av-2.glb";
        var second = Fetch(Request("av", "2", v2, newPlace));

        Assert.Null(second.Error);
        Assert.False(second.islocalfile);
        Assert.Equal(newPlace, second.localpath);
        Assert.Equal(CacheHttpServer.Content(3000, 2), File.ReadAllBytes(newPlace));
        // Of the three data rows only (false, true) expects the old file to be gone: the new model
        // lies elsewhere and deletion is on.
        Assert.Equal(samePlace || !deleteOld, File.Exists(oldPlace));
        var row = LocalCacheDB.GetLocalAvatar("av")!;
        Assert.Equal(("2", newPlace, null, null), (row.version, row.path, row.glb, row.name));
    }

    [Theory]
    [InlineData("abort")]
    [InlineData("stall")]
    public void A_killed_download_of_a_new_version_leaves_the_old_model_and_its_row(string how)
    {
        Assert.Null(Fetch(Request("k", "1", Model(1500, 1))).Error);
        string place = LocalFileCache.AvatarDirectory + "k.glb";

        WebResponse? done = null;
        LocalFileCache.GetLocalAvatar("unused", Request("k", "2", Model(300_000, 2, "&" + how + "=1")), r => done = r, null, true, false, 2);
        if (how == "stall")
        {
            // Waits until the transfer has started writing, then lets 2.5 seconds pass to exceed
            // the limit of 2.
            Assert.True(Pump(() => AllFiles().Any(f => f.EndsWith(".part"))));
            Host.StepSeconds(2.5);
        }
        Assert.True(Pump(() => done is not null));
        SettleTransfers();

        Assert.NotNull(done!.Error);
        Assert.Equal(CacheHttpServer.Content(1500, 1), File.ReadAllBytes(place));
        Assert.Equal("1", LocalCacheDB.GetLocalAvatar("k")!.version);
        Assert.DoesNotContain(AllFiles(), f => f.EndsWith(AtomicFile.StagedSuffix));
    }

    [Fact]
    public void An_empty_cached_model_is_fetched_again_and_a_requested_path_outside_the_avatar_folder_is_kept_inside()
    {
        var model = Model(900, 1);
        string place = LocalFileCache.AvatarDirectory + "e.glb";
        // The row matches id and version, so the zero length of the file is what makes this a
        // miss.
        File.WriteAllBytes(place, []);
        LocalCacheDB.Add(new LocalAvatar { id = "e", version = "1", path = place });
        Assert.False(Fetch(Request("e", "1", model)).islocalfile);
        Assert.Equal(900, new FileInfo(place).Length);

        var outside = Fetch(Request("o", "1", Model(100, 1), Path.Combine(DataDir, "..", "escape.glb")));
        Assert.Equal(LocalFileCache.AvatarDirectory + "escape.glb", outside.localpath);
        Assert.False(File.Exists(Path.Combine(DataDir, "..", "escape.glb")));
    }

    /// <summary>
    /// Kind 0 joins the base with prefix, engine version and bundle, as in x_2022.3_scene_b, and
    /// takes the base alone when bundle is empty. Kinds 1 and 2 append glb. In the fourth row the
    /// first @ becomes main.test, and the second @ with the word after it is dropped before m.glb
    /// is added.
    /// </summary>
    [Theory]
    [InlineData("0", "scene_b", "http://cdn/av/", null, "http://cdn/av/x_2022.3_scene_b")]
    [InlineData("0", "", "http://cdn/av/whole.bundle", null, "http://cdn/av/whole.bundle")]
    [InlineData("1", null, "https://@/api/av/", "m.glb", "https://main.test/api/av/m.glb")]
    [InlineData("1", null, "https://@/api/@ignored", "m.glb", "https://main.test/api/m.glb")]
    [InlineData("2", null, "http://cdn/", "m.glb", "http://cdn/m.glb")]
    public void The_model_url_joins_base_and_name_with_the_main_server_in_place_of_the_first_at(string kind, string? bundle, string basePath, string? glb, string expected)
    {
        var things = NewStaticThings();
        things.now_ScenePrefix = "x";
        things.now_EngineVersion = "2022.3";
        things.now_ServerURL = "main.test";
        Assert.Equal(expected, LocalFileCache.AvatarUrl(new LocalAvatar { glbkind = kind, bundle = bundle, path = basePath, glb = glb }));
    }
}
