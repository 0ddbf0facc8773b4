/*
 * Tests the player that a script message sets up, the folder check of MediaPlayer, the controller
 * that announces video frames, and LoadTexture.ResizeTexture. The constructor listens for both
 * frame messages and records them in order in a list, which the frame test reads. Components get a
 * Host.Step to start before a test relies on them, and Until steps on until decoding has caught
 * up. Listeners and GameManager.instance are static state, so each is removed or cleared when its
 * test ends.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Video;

/// <summary>The script-made player, the frame-feeding player and the picture loader's copy.</summary>
public sealed class OtherVideoPlayersTests : CoreStateTest
{
    readonly List<(string Name, object? Data)> frames = [];
    readonly MessageHandler onFrame;

    /// <summary>
    /// The handler is kept in a field because removal needs the same delegate. It stores name and
    /// data together, so a test can check the order of messages as well as which texture each one
    /// carried.
    /// </summary>
    public OtherVideoPlayersTests()
    {
        onFrame = m => frames.Add((m.Type, m.Data));
        MessageDispatcher.AddListener(nameof(VrDispMessageType.BigScreenShowVideo), onFrame, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.BigScreenShowVideoFrame), onFrame, immediate: true);
    }

    /// <summary>
    /// Removal uses the same names and the same immediate flag as the registration. A handler left
    /// behind would go on filling the list of a finished test.
    /// </summary>
    public override void Dispose()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.BigScreenShowVideo), onFrame, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.BigScreenShowVideoFrame), onFrame, immediate: true);
        base.Dispose();
    }

    /// <summary>
    /// Decoding takes real time, so each turn runs a frame and then sleeps briefly. The deadline
    /// turns a picture that never comes into a named failure.
    /// </summary>
    void Until(Func<bool> ready, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!ready())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited for " + what);
            Host.Step();
            Thread.Sleep(5);
        }
    }

    [ToolFact("ffmpeg")]
    public void A_script_made_player_reuses_the_objects_player_and_without_autostart_only_prepares()
    {
        new SceneObject("sdk players").AddComponent<VRSDKVideoPlayerController>();
        var target = new SceneObject("tv");
        var existing = target.AddComponent<MediaPlayer>();
        // The old path points to nothing, so a first picture can appear only if the message really
        // replaces it.
        existing.Path = "/nowhere/old.mp4";
        var surface = new SceneObject("surface");
        surface.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
        surface.AddComponent<MeshRenderer>().material = new Material(Shader.Find("Unlit/Texture"));
        // Runs a frame so the controller has started before the message is posted.
        Host.Step();
        string movie = TestMovies.Make(DataDir);
        MessageDispatcher.Post(nameof(VrDispMessageType.InitVideoPlayer), null,
            new CustomVideoPlayer { ContorlObj = target, url = movie, vol = 40, isloop = true, autostart = false, RenderObj = [surface] }, 0f);
        Until(() => existing.IsReady, "the first picture");
        // The message must set up the player already on the object and not add a second one beside
        // it.
        Assert.Single(target.GetComponents<MediaPlayer>());
        Assert.Equal((movie, 40f, true), (existing.Path, existing.Volume, existing.Loop));
        // Without autostart the player is ready but does not run: the first picture is decoded,
        // put on the surface's material, and still frame 0.
        Assert.False(existing.IsPlaying);
        Assert.Same(existing.Texture, surface.GetComponent<MeshRenderer>()!.material!.mainTexture);
        Assert.Equal(0, TestMovies.FrameNumber(existing.Texture!));
    }

    [ToolFact("ffmpeg")]
    public void A_file_outside_the_apps_folders_is_refused_with_an_error_event()
    {
        // A fresh temporary directory lies outside the folders the app may play from. The base
        // class does not know of it, so the finally block deletes it.
        string outside = Directory.CreateTempSubdirectory("nvx-outside-").FullName;
        try
        {
            string movie = TestMovies.Make(outside);
            var player = new SceneObject("tv").AddComponent<MediaPlayer>();
            string? error = null;
            // Subscribed before the path is set, because the refusal is checked right after Play
            // without running a frame.
            player.Failed += e => error = e;
            using var log = new LogCapture();
            player.Path = movie;
            player.Play();
            Assert.Contains("only from the app's data, persistent-data and cache folders", error);
            Assert.False(player.IsPlaying);
        }
        finally { Directory.Delete(outside, true); }
    }

    [ToolFact("ffmpeg")]
    public void The_first_frame_after_preparing_is_announced_as_a_copy_and_later_frames_live()
    {
        var so = new SceneObject("youtube");
        var media = so.AddComponent<MediaPlayer>();
        var feeder = so.AddComponent<VRYoutubePlayerController>();
        feeder.screenimg = new SceneObject("img").AddComponent<Image>();
        Host.Step();
        media.Path = TestMovies.Make(DataDir);
        media.Play();
        Until(() => frames.Count >= 1, "the first frame");
        Assert.Equal(nameof(VrDispMessageType.BigScreenShowVideoFrame), frames[0].Name);
        var first = Assert.IsType<Texture2D>(frames[0].Data);
        // The announced picture must be a separate texture. The player's own one changes as the
        // movie goes on, while a copy keeps showing frame 0.
        Assert.NotSame(media.Texture, first);
        Assert.Equal(0, TestMovies.FrameNumber(first));
        // Play is called again after the first announcement. From the second entry on, each
        // message must be the live kind and carry the player's own texture.
        media.Play();
        Until(() => frames.Count >= 3, "later frames");
        Assert.All(frames.Skip(1), f => Assert.Equal((nameof(VrDispMessageType.BigScreenShowVideo), (object?)media.Texture), (f.Name, f.Data)));
    }

    [Fact]
    public void The_frame_feeder_takes_its_image_from_the_extra_data_on_the_live_hub()
    {
        NorvexVR.Client.Shell.ClientShell.WireLateHubParts();
        var hubObject = new SceneObject("GameManager");
        var hub = hubObject.AddComponent<GameManager>();
        GameManager.instance = hub;
        try
        {
            var image = new SceneObject("feed").AddComponent<Image>();
            // The image belongs to the third entry, index 2. The two empty entries before it show
            // that the feeder picks by position and not the first one it finds.
            hubObject.AddComponent<HFExtralData>().ExtralDatas = [new ExtralData(), new ExtralData(), new ExtralData { Target = image.transform }];
            var feeder = new SceneObject("youtube").AddComponent<VRYoutubePlayerController>();
            Host.Step();
            Assert.Same(image, feeder.screenimg);

            // a hub that is gone gives no image
            EngineObject.DestroyImmediate(hubObject);
            var late = new SceneObject("late").AddComponent<VRYoutubePlayerController>();
            Host.Step();
            // The static instance is cleared in the finally block that follows, so a failed check
            // here cannot leave this hub to later tests.
            Assert.Null(late.screenimg);
        }
        finally { GameManager.instance = null; }
    }

    /// <summary>
    /// The size asked for equals the source's own 4 by 2, the case where handing back the source
    /// itself would be tempting. A null source gives null.
    /// </summary>
    [Fact]
    public void ResizeTexture_gives_an_independent_copy()
    {
        var source = new Texture2D(4, 2, TextureFormat.RGBA32, false);
        source.SetPixels32([.. Enumerable.Repeat(new Color32(10, 200, 30, 255), 8)]);
        source.Apply();
        var copy = LoadTexture.ResizeTexture(source, 4, 2)!;
        Assert.NotSame(source, copy);
        // Destroying the source and running a frame proves the independence: the copy must stay
        // alive and keep its colour, checked on pixel 5 of 8.
        EngineObject.Destroy(source);
        Host.Step();
        Assert.True(EngineObject.IsAlive(copy));
        Assert.Equal(new Color32(10, 200, 30, 255), copy.GetPixels32()[5]);
        Assert.Null(LoadTexture.ResizeTexture(null, 4, 2));
    }
}
