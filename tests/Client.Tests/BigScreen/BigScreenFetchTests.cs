/*
 * Checks how the big screen fetches pictures and movies by comparing hits on the local servers,
 * posted messages and the sign the screen holds for its current file. A test asks for a file with
 * Show or Movie and pumps until the expected state is reached; where nothing may happen, it steps
 * a few frames and checks that the counts stood still. Addresses with gate=1 are held at the
 * server until the test releases its gate, which leaves time to act during a running download.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.BigScreen;

/// <summary>Pictures and movies reach the screen through the file cache, once per sign.</summary>
public sealed class BigScreenFetchTests(CacheHttpServer server, PictureServer pictures) : BigScreenTest(server, pictures)
{
    [Fact]
    public void A_picture_is_fetched_once_announced_and_shown_and_asking_again_does_nothing()
    {
        string url = Pictures.NewPicture(64, 32, "00ff00");
        Show(Picture(url));
        Assert.True(Pump(() => Shown is not null && Shown.width == 64));
        Assert.Equal(1, Pictures.HitsOf(PathOf(url)));
        var announced = Assert.Single(PostsOf("BigScreenShowImage"));
        Assert.Same(Shown, announced.Data);
        Assert.StartsWith(LocalFileCachePathRoot, (string)announced.Sender!);
        // The picture is 64 by 32, a ratio of 2, so the canvas keeps its full width of 3840 and
        // gets 3840 / 2 = 1920 as height.
        Assert.Equal(new Vector2(3840, 1920), Screen.CanvasSize);
        // The sign stays set after a successful fetch, and the same picture asked again below
        // leads to neither a post nor a request.
        Assert.NotEmpty(Screen.NowScreenImgSign);
        Assert.Equal(url, Screen.nowImgUrl!.url);

        Show(Picture(url));
        // There is no event to wait for when nothing should happen, so a few frames give a wrong
        // second post the chance to appear.
        for (int i = 0; i < 5; i++) Host.Step();
        Assert.Single(PostsOf("BigScreenShowImage"));
        Assert.Equal(1, Pictures.HitsOf(PathOf(url)));
    }

    string LocalFileCachePathRoot => NorvexVR.Caches.LocalFileCache.RootDirectory;

    [Fact]
    public void A_second_picture_silently_cancels_the_first_download()
    {
        string slow = Pictures.NewPicture(16, 16, "ff0000", "&gate=1"), fast = Pictures.NewPicture(48, 48, "0000ff");
        Show(Picture(slow));
        // Waits for the server hit so that the first download is really under way when the second
        // picture is asked for.
        Assert.True(Pump(() => Pictures.HitsOf(PathOf(slow)) == 1));
        var first = Screen.NowScreenImgDownloadRequest;
        Assert.NotNull(first);

        Show(Picture(fast));
        Assert.True(Pump(() => Shown is not null && Shown.width == 48));
        // The held answer is let go only after the second picture is shown; if the cancelled fetch
        // were still alive, it would now post again or bring back the width of 16.
        Pictures.Gate.Release();
        for (int i = 0; i < 5; i++) Host.Step();
        Assert.Single(PostsOf("BigScreenShowImage"));
        Assert.DoesNotContain(InfoLines(), l => l.Colour == (int)InfoColor.red);
        Assert.Equal(48, Shown!.width);
    }

    [Fact]
    public void An_update_picture_only_announces_itself_and_keeps_the_running_fetch()
    {
        string shown = Pictures.NewPicture(40, 20), slow = Pictures.NewPicture(16, 16, "ff0000", "&gate=1");
        Show(Picture(shown));
        Assert.True(Pump(() => Shown is not null));
        var onScreen = Shown;
        Show(Picture(slow));
        // The slow picture is now held at the server, so the sign and request read next belong to
        // a fetch that is still running while the update arrives.
        Assert.True(Pump(() => Pictures.HitsOf(PathOf(slow)) == 1));
        string sign = Screen.NowScreenImgSign;
        var running = Screen.NowScreenImgDownloadRequest;

        string update = Pictures.NewPicture(8, 8, "ffff00");
        Show(Picture(update, update: true));
        Assert.True(Pump(() => PostsOf("BigScreenUpdateImage").Count == 1));
        Assert.Same(onScreen, Shown);
        Assert.Equal(sign, Screen.NowScreenImgSign);
        Assert.Same(running, Screen.NowScreenImgDownloadRequest);
        Assert.Same(Screen.updatebigscreentexture, PostsOf("BigScreenUpdateImage")[0].Data);
        Assert.Single(PostsOf("BigScreenShowImage"));
        // Once released, the slow picture still arrives and makes the second post, which proves
        // that the update did not cancel it.
        Pictures.Gate.Release();
        Assert.True(Pump(() => PostsOf("BigScreenShowImage").Count == 2));
    }

    [Fact]
    public void A_picture_of_12000_pixels_is_announced_but_not_shown_and_one_of_11999_is_shown()
    {
        // Puts a small picture on the screen first, so there is something that must stay when the
        // oversized one is refused.
        Show(Picture(Pictures.NewPicture(100, 100)));
        Assert.True(Pump(() => Shown is not null));
        var before = Shown;

        Show(Picture(Pictures.NewPicture(12000, 800)));
        Assert.True(Pump(() => PostsOf("BigScreenShowImage").Count == 2, 60));
        // The announcement carries the full 12000 pixel texture although the screen keeps the old
        // one; the width limit applies to showing only.
        Assert.Equal(12000, ((Texture2D)PostsOf("BigScreenShowImage")[1].Data!).width);
        Assert.Same(before, Shown);

        Show(Picture(Pictures.NewPicture(11999, 800)));
        Assert.True(Pump(() => Shown is { width: 11999 }, 60));
        Assert.Equal(3840f, Screen.CanvasSize.x);
    }

    [Fact]
    public void A_picture_beyond_the_decoder_cap_fails_with_the_load_warning()
    {
        Show(Picture(Pictures.NewPicture(16385, 2)));
        Assert.True(Pump(() => LogLines.Texts(LogType.Warning).Any(t => t.StartsWith("Load file Faild:'", StringComparison.Ordinal)), 60));
        Assert.Empty(PostsOf("BigScreenShowImage"));
        Assert.Equal("", Screen.NowScreenImgSign);
        // Passes with an empty screen as well as with another picture; only a shown texture of the
        // refused width would fail.
        Assert.Null(Shown?.width == 16385 ? Shown : null);
    }

    [Fact]
    public void A_failed_picture_download_is_silent_and_clears_the_fetch()
    {
        Show(Picture(Pictures.BaseUrl + "/missing/a.png"));
        // An empty sign can also mean that no fetch has begun, so the hit is awaited before the
        // sign.
        Assert.True(Pump(() => Pictures.HitsOf("/missing/a.png") == 1));
        Assert.True(Pump(() => Screen.NowScreenImgSign == ""));
        Assert.DoesNotContain(InfoLines(), l => l.Colour == (int)InfoColor.red);
    }

    [Fact]
    public void A_movie_not_yet_cached_is_stored_but_plays_only_when_asked_again()
    {
        string url = NewFile(4000);
        Movie(new WsMediaFile { url = url, name = "m.mp4" });
        // Outside direct mode the sign clears when the file is stored, and no prepare message
        // follows; the frames after this give a late one time to show up.
        Assert.True(Pump(() => Screen.NowScreenMovieSign == "" && Server.HitsOf(PathOf(url)) == 1));
        for (int i = 0; i < 3; i++) Host.Step();
        Assert.Empty(PostsOf("BigScreenPrepareVideo"));

        Movie(new WsMediaFile { url = url, name = "m.mp4" });
        Assert.True(Pump(() => PostsOf("BigScreenPrepareVideo").Count == 1));
        // The count is still one, so the second request was answered from the stored file, whose
        // path is the data of the post.
        Assert.Equal(1, Server.HitsOf(PathOf(url)));
        Assert.True(File.Exists((string)PostsOf("BigScreenPrepareVideo")[0].Data!));
    }

    [Fact]
    public void In_direct_mode_a_downloaded_movie_plays_and_asking_again_does_nothing_until_the_sign_clears()
    {
        Screen.moveloadDirect = true;
        string url = NewFile(3000);
        var f = new WsMediaFile { url = url, name = "d.mp4" };
        Movie(f);
        Assert.True(Pump(() => PostsOf("BigScreenPrepareVideo").Count == 1));
        Assert.Same(Screen, PostsOf("BigScreenPrepareVideo")[0].Sender);
        // In direct mode the sign outlives the download, unlike the stored movie above, and so
        // blocks the repeat that follows.
        Assert.NotEmpty(Screen.NowScreenMovieSign);

        // A new record with the same address and name is ignored too, so the comparison goes by
        // content and not by object.
        Movie(new WsMediaFile { url = url, name = "d.mp4" });
        for (int i = 0; i < 5; i++) Host.Step();
        Assert.Single(PostsOf("BigScreenPrepareVideo"));

        // Cancelling empties the sign within the post, after which the same movie is accepted
        // again and prepared a second time.
        MessageDispatcher.Post(nameof(VrDispMessageType.CancelAllDownload), null, null, 0f);
        Assert.Equal("", Screen.NowScreenMovieSign);
        Movie(new WsMediaFile { url = url, name = "d.mp4" });
        Assert.True(Pump(() => PostsOf("BigScreenPrepareVideo").Count == 2));
    }

    [Fact]
    public void A_cancelled_movie_download_is_silent_and_a_failed_one_shows_red_for_six_seconds()
    {
        Movie(new WsMediaFile { url = NewFile(5000, 1, "&gate=1"), name = "slow.mp4" });
        Assert.True(Pump(() => Screen.NowScreenMovieDownloadReqest is not null));
        // The second movie replaces the gated one and then breaks off at the server, so one
        // cancelled and one failed download end in the same test.
        Movie(new WsMediaFile { url = NewFile(6000, 1, "&abort=1"), name = "broken.mp4" });
        Assert.True(Pump(() => Screen.NowScreenMovieSign == ""));
        Server.Gate.Release();
        var red = InfoLines().Where(l => l.Colour == (int)InfoColor.red).ToList();
        var line = Assert.Single(red);
        Assert.Contains("broken.mp4", line.Text);
        Assert.Equal(6f, line.Seconds);
        Assert.DoesNotContain(red, l => l.Text.Contains("slow.mp4"));
    }

    [Fact]
    public void Leaving_the_room_destroys_the_picture_and_a_scene_change_hides_the_screen_and_keeps_it()
    {
        Show(Picture(Pictures.NewPicture(20, 10)));
        Assert.True(Pump(() => Shown is not null));
        var tex = Screen.bigscreentexture!;
        // A level other than 1 makes the reset by the scene change visible.
        Screen.textruelevel = 3;
        MessageDispatcher.Post(nameof(VrDispMessageType.SceneChanged), null, null, 0f);
        Assert.False(Screen.ScreenRoot!.activeSelf);
        Assert.Equal(1, Screen.textruelevel);
        Assert.Same(tex, Screen.bigscreentexture);

        MessageDispatcher.Post(nameof(VrDispMessageType.VRUserLeaveChanel), null, null, 0f);
        Host.Step();
        Assert.Null(Screen.bigscreentexture);
        Assert.False(EngineObject.IsAlive(tex));
        Assert.Null(Screen.screenimg!.sprite);
    }

    [Fact]
    public void Fifty_pictures_in_turn_leave_the_live_texture_count_where_it_started()
    {
        // The mirror displays the pictures as well, which makes it a second user of each texture
        // that has to let go when the next one comes.
        var mirror = new SceneObject("Mirror").AddComponent<VRImageShow>();
        mirror.Screens = [Primitives.Create(PrimitiveType.Quad)];
        Host.Step();
        // Unused assets are dropped before the baseline is read, so that leftovers do not count as
        // part of the start.
        ContentBundle.UnloadUnusedAssets();
        Host.Step();
        int start = GpuCounts.Live.Textures;
        string[] colours = ["ff0000", "00ff00", "0000ff", "ffff00", "00ffff"];
        for (int i = 0; i < 50; i++)
        {
            // A for loop shares one variable among its closures; the copy ties the condition to
            // this turn. Widths run from 64 to 113, so the previous picture cannot satisfy it.
            int n = i;
            Show(Picture(Pictures.NewPicture(64 + i, 32, colours[i % colours.Length])));
            Assert.True(Pump(() => Shown is { } t && t.width == 64 + n));
            // Recorded posts carry the texture as data, so the list is emptied to drop those
            // references.
            Posted.Clear();
        }
        // The last picture stays on the screen and the mirror; every earlier one is gone.
        Show(Picture(Pictures.NewPicture(10, 10)));
        Assert.True(Pump(() => Shown is { width: 10 }));
        Host.Step();
        // The baseline was taken before any picture was shown. The last one adds a single texture,
        // because screen and mirror share it.
        Assert.Equal(start + 1, GpuCounts.Live.Textures);
    }
}
