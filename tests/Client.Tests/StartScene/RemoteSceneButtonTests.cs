/*
 * Checks one row of a remote scene list: which picture address it uses, how rows share a picture
 * download, and how it follows messages about its own scene. The constructor swaps the static
 * download hooks for fakes that log the address and hold the callback, so a test decides when a
 * download ends. Item builds a row with its widgets but leaves Init to the test, and messages then
 * reach the row through Host.Step. The hooks and the file cache are static and outlive a test, so
 * Dispose puts them back before the base class cleans up.
 */
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Tests.StartScene;

public class RemoteSceneButtonTests : CoreStateTest
{
    readonly mStaticThings st = NewStaticThings();
    readonly List<string> fetched = new();
    readonly Dictionary<string, WebRequest.WebResponseCallback> pending = new();

    public RemoteSceneButtonTests()
    {
        st.now_ServerURL = "http://127.0.0.1:9000";
        VRRemoteSceneButtonMark.GetLocalPath = (url, _, sign, done) =>
        {
            fetched.Add(url);
            // The sign is entered in the cache dictionary while the download is still open, so a
            // second row asking for the same picture can find it there.
            VRLoadAssetsData.CachedFileDic[sign] = url;
            pending[sign] = done;
            return null;
        };
        // Answers inside the call and with an error, so a finished download leads straight to the
        // failed-picture path.
        VRRemoteSceneButtonMark.GetImg = (_, done) => done(new WebResponse { Error = "not a picture" });
    }

    public override void Dispose()
    {
        VRLoadAssetsData.CachedFileDic.Clear();
        VRRemoteSceneButtonMark.GetLocalPath = (url, name, sign, done) => LocalFileCache.GetLocalPath(url, name, sign, done, null, false, false, false, false, 0);
        VRRemoteSceneButtonMark.GetImg = (url, done) => WebRequest.GetImg(url, done);
        base.Dispose();
    }

    /// <summary>
    /// The bar and the enter button start hidden, so a later check that they are active proves a
    /// change. Each row gets its own default splash, which Assert.Same can tell from the authored
    /// texture.
    /// </summary>
    VRRemoteSceneButtonMark Item(string id, string icon, string label, Texture? authored)
    {
        var o = new SceneObject("item " + id);
        var item = o.AddComponent<VRRemoteSceneButtonMark>();
        item.rscene = new WsRemoteScene { id = id, icon = icon, name = label };
        item.Splash = new SceneObject("splash").AddComponent<RawImage>();
        item.Splash.texture = authored;
        item.SceneName = new SceneObject("label").AddComponent<Text>();
        item.SceneName.text = label;
        item.Process_Scroll = new SceneObject("bar").AddComponent<Scrollbar>();
        item.Process_Scroll.sceneObject.SetActive(false);
        item.BT_Download = new SceneObject("dl");
        item.BT_Update = new SceneObject("up");
        item.BT_In = new SceneObject("in");
        item.BT_In.SetActive(false);
        item.defaultsplash = new Texture2D(2, 2);
        return item;
    }

    /// <summary>
    /// In the second case the server replaces the first at sign, the text before it stays in front,
    /// and the second at sign with "old" is dropped. An address without an at sign passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("@/img/a.png", "http://127.0.0.1:9000/img/a.png")]
    [InlineData("x@/img/a.png@old", "xhttp://127.0.0.1:9000/img/a.png")]
    [InlineData("http://127.0.0.1/b.png", "http://127.0.0.1/b.png")]
    public void Icons_with_an_at_sign_point_at_the_main_server(string icon, string url) =>
        Assert.Equal(url, VRRemoteSceneButtonMark.PictureUrl(icon, "http://127.0.0.1:9000"));

    [Fact]
    public void Two_items_with_the_same_picture_fetch_it_once_and_a_bad_picture_shows_the_default()
    {
        var authored = new Texture2D(1, 1);
        var first = Item("s1", "@/img/a.png", "Hall", authored);
        var second = Item("s2", "@/img/a.png", "Hall", authored);
        first.Init();
        second.Init();
        Assert.Equal(["http://127.0.0.1:9000/img/a.png"], fetched);
        // Single throws unless exactly one callback is waiting. The call runs through the failing
        // image hook at once, so no step is needed before the checks.
        pending.Values.Single()(new WebResponse { localpath = "/tmp/a.png" });
        Assert.Same(first.defaultsplash, first.Splash!.texture);
        // The second row started no download, so it gets no result and keeps its authored picture.
        Assert.Same(authored, second.Splash!.texture);
        // An icon that is not an address leaves the picture as authored.
        var third = Item("s3", "local.png", "Yard", authored);
        third.Init();
        Assert.Single(fetched);
        Assert.True(third.ison);
    }

    [Fact]
    public void The_item_follows_its_own_scene_download()
    {
        var item = Item("s1", "", "Hall", null);
        var other = Item("s2", "", "Yard", null);
        item.Init();
        other.Init();
        // The message name ends in the scene id, so the row for s2 must not react to progress 0.5
        // of s1.
        MessageDispatcher.Post(nameof(VrDispMessageType.DownloadingRemoteScene) + "s1", this, 0.5f, 0f);
        Host.Step();
        Assert.Equal(0.5f, item.Process_Scroll!.size, 3);
        Assert.True(item.Process_Scroll.sceneObject.activeSelf);
        Assert.False(item.BT_Download!.activeSelf || item.BT_Update!.activeSelf);
        Assert.False(other.Process_Scroll!.sceneObject.activeSelf);

        var row = new WsRemoteScene { id = "s1", version = "2" };
        MessageDispatcher.Post(nameof(VrDispMessageType.DownloadDoneRemoteScene) + "s1", this, row, 0f);
        Host.Step();
        // The row takes over the very record sent with the message, so version 2 replaces the one
        // it was built with.
        Assert.Same(row, item.rscene);
        Assert.True(item.BT_In!.activeSelf);
        Assert.False(item.Process_Scroll.sceneObject.activeSelf);

        MessageDispatcher.Post(nameof(VrDispMessageType.DownloadErrorRemoteScene) + "s1", this, row, 0f);
        Host.Step();
        Assert.True(item.BT_Update!.activeSelf);

        // A listener left behind would go on calling into a destroyed row, so both the flag and
        // the registration are checked.
        EngineObject.Destroy(item.sceneObject);
        Host.Step();
        Assert.False(item.ison);
        Assert.False(MessageDispatcher.HasListener(nameof(VrDispMessageType.DownloadingRemoteScene) + "s1"));
    }
}
