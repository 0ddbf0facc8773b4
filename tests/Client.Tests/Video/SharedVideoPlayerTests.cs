/*
 * Tests the room's shared player through the loop a command takes. A Ws method sends a command,
 * the constructor's listener records it and, while echo is on, posts it back as if the room had
 * answered, and only then does the player act on most commands. Tests that switch echo off see
 * just the words sent, or hand commands to ChangeCommand themselves. Time is driven by hand:
 * PlayFrame moves the clock by one movie frame, while StepStanding runs a frame without moving it.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Video;

/// <summary>
/// The room's shared video player on a movie made by ffmpeg: the commands it sends, what it does when they come
/// back (a loopback stands in for the room, echoing each command to its sender), and the frames it announces.
/// </summary>
public sealed class SharedVideoPlayerTests : CoreStateTest
{
    /// <summary>
    /// The test movies have 15 frames a second, so one host step moves the movie on by exactly one
    /// frame.
    /// </summary>
    const int Fps = 15;
    readonly mStaticThings things;
    readonly GME gme;
    readonly VRUniVideoPlayerController player;
    readonly List<WsChangeInfo> sent = [];
    readonly List<(string Name, object? Data)> frames = [];
    readonly MessageHandler onSend, onFrame;
    /// <summary>
    /// When false, commands are recorded but not answered, as in a room that has not replied yet.
    /// </summary>
    bool echo = true;

    public SharedVideoPlayerTests()
    {
        Host.FrameTime = 1f / Fps;
        things = NewStaticThings();
        things.mAvatarID = "me";
        gme = new SceneObject("GME").AddComponent<GME>();
        gme.isMicon = true;
        var so = new SceneObject("VideoPlayer");
        player = so.AddComponent<VRUniVideoPlayerController>();
        player.screenimg = new SceneObject("screen").AddComponent<Image>();
        player.videoimgLoading = new Texture2D(2, 2);
        player.BT_volon = new SceneObject("volon");
        player.BT_voloff = new SceneObject("voloff");
        player.BT_gmeon = new SceneObject("gmeon");
        player.BT_gmeoff = new SceneObject("gmeoff");
        player.videocontrols = [new SceneObject("panel")];
        // The answer is delivered before the Ws call returns, so tests can read its effect on the
        // next line without running a frame.
        onSend = m =>
        {
            var c = (WsChangeInfo)m.Data!;
            sent.Add(c);
            if (echo) MessageDispatcher.Post(nameof(WsMessageType.RecieveChangeObj), null, c, 0f);
        };
        onFrame = m => frames.Add((m.Type, m.Data));
        MessageDispatcher.AddListener(nameof(WsMessageType.SendChangeObj), onSend, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.BigScreenShowVideo), onFrame, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.BigScreenShowVideoFrame), onFrame, immediate: true);
        // The first frame runs only now, with the player's fields set and the listeners in place.
        Host.Step();
    }

    /// <summary>
    /// The same delegates and flags as in the constructor are needed to take the listeners off the
    /// static dispatcher.
    /// </summary>
    public override void Dispose()
    {
        MessageDispatcher.RemoveListener(nameof(WsMessageType.SendChangeObj), onSend, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.BigScreenShowVideo), onFrame, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.BigScreenShowVideoFrame), onFrame, immediate: true);
        base.Dispose();
    }

    MediaPlayer Media => player.univideoPlayer!;

    /// <summary>
    /// Does not step the host, so a condition that depends on frames must run them itself.
    /// </summary>
    static void WaitFor(Func<bool> ready, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!ready())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited for " + what);
            Thread.Sleep(5);
        }
    }

    // Frames run with the clock standing until the player has shown a new picture.
    void UntilNewFrame()
    {
        // Compares with the count at the call, so a picture shown earlier does not count. A player
        // error ends the wait as well, leaving the checks that follow to fail without the 20
        // second delay.
        long shown = Media.FramesShown;
        WaitFor(() =>
        {
            StepStanding();
            return Media.FramesShown > shown || Media.Error is not null;
        }, "a frame");
    }

    // One frame of playing: the clock moves on, then the frame runs again, standing, once the decoder holds what is due.
    void PlayFrame()
    {
        Host.Step();
        // Waits until the queue is full, the picture due has been queued, or nothing more will
        // come. Half a frame of tolerance absorbs rounding: with the clock at 0.2 s, the frame at
        // 0.2 is enough but the one at 0.133 is not.
        if (Media.Decoder is { } d)
            WaitFor(() => d.FramesQueued >= FfmpegDecoder.QueuedFrames || d.LastQueuedPts >= d.PlayClock - 0.5 / Fps || d.PictureStreamEnded || d.Ended, "a frame");
        StepStanding();
    }

    /// <summary>
    /// A frame time of 0 lets the player take up decoded pictures without the movie moving on. The
    /// old value is put back for the next real step.
    /// </summary>
    void StepStanding()
    {
        float t = Host.FrameTime;
        Host.FrameTime = 0;
        Host.Step();
        Host.FrameTime = t;
    }

    /// <summary>
    /// Sends the path by message as the program would, then waits for the first picture. Playback
    /// is not started.
    /// </summary>
    void Load(double seconds = 2)
    {
        string path = TestMovies.Make(DataDir, seconds: seconds);
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenPrepareVideo), null, path, 0f);
        UntilNewFrame();
        Assert.True(Media.IsReady);
    }

    /// <summary>
    /// Writes each command as its word, with "=value" added only when it carries one, so a whole
    /// exchange compares as one list.
    /// </summary>
    string[] Words => [.. sent.Select(c => c.a + (c.b is null ? "" : "=" + c.b))];

    [Fact]
    public void Volume_steps_stop_at_their_bounds_and_a_received_volume_is_taken_as_it_is()
    {
        echo = false;
        // From 98 a step up is cut to 100, and from 12 a step down is cut to 10. Repeating either
        // step sends the bound again.
        player.lastvol = 98; player.WsVolup();
        player.WsVolup();
        player.lastvol = 12; player.WsVoldown();
        player.WsVoldown();
        Assert.Equal(["wsvideoVolume=100", "wsvideoVolume=100", "wsvideoVolume=10", "wsvideoVolume=10"], Words);
        Assert.All(sent, c => Assert.Equal("me", c.id));
        // The lower bound of 10 applies only to the step buttons: a received 5 is taken over
        // unchanged.
        player.ChangeCommand(new WsChangeInfo { a = "wsvideoVolume", b = "5" });
        Assert.Equal((5f, 5f), (player.lastvol, Media.Volume));
        // Values that are not finite numbers, or are missing, must be ignored, so the volume stays
        // at 5.
        foreach (var bad in new[] { "NaN", "Infinity", "-Infinity", "loud", null })
            player.ChangeCommand(new WsChangeInfo { a = "wsvideoVolume", b = bad });
        Assert.Equal(5f, player.lastvol);
    }

    [Fact]
    public void The_other_commands_send_their_words()
    {
        echo = false;
        // With no movie loaded the position counts as 0, so a step back sends 0 and a step forward
        // 0.01.
        player.WsPlay(); player.WsStop(); player.WsVolon(); player.WsVoloff(); player.WsResetSpeakerandMic();
        player.WsMultSpeakerandMic(); player.WsSetVideoLoop(); player.WsSetVideoNoLoop(); player.WsBack1(); player.WsForward1();
        Assert.Equal(["wsvideoPlay", "wsvideoStop", "wsvideoVolon", "wsvideoVoloff", "WsResetSpeakerandMic", "WsMultSpeakerandMic",
            "WsSetVideoLoop", "WsSetVideoNoLoop", "wsvideoPlayFrame=0", "wsvideoPlayFrame=0.01"], Words);
    }

    [ToolFact("ffmpeg")]
    public void Position_steps_stop_at_the_ends_of_the_movie()
    {
        Load();
        echo = false;
        player.WsBack1(); player.WsBack2();
        // Positions are fractions of the movie. The new picture is awaited so that the step
        // forward starts from 0.99 and is cut to 1.
        player.ChangeCommand(new WsChangeInfo { a = "wsvideoPlayFrame", b = "0.99" });
        UntilNewFrame();
        player.WsForward2();
        Assert.Equal(["wsvideoPlayFrame=0", "wsvideoPlayFrame=0", "wsvideoPlayFrame=1"], Words);
        player.ChangeCommand(new WsChangeInfo { a = "wsvideoPlayFrame", b = "NaN" });
        Assert.False(Media.IsPlaying);
    }

    [ToolFact("ffmpeg")]
    public void Play_waits_for_the_room_then_plays_mutes_the_microphone_and_pauses_on_the_frame_sent()
    {
        Load();
        echo = false;
        player.WsPlay();
        // Three frames without an answer show that sending alone does not start playback. Handing
        // the same command to ChangeCommand then stands for the reply.
        Host.Step(3);
        Assert.False(Media.IsPlaying, "nothing until the room echoes");
        player.ChangeCommand(sent[^1]);
        Assert.True(Media.IsPlaying);
        Assert.True(player.BT_gmeon!.activeSelf);
        for (int i = 0; i < 5; i++) PlayFrame();
        player.WsPause();
        Assert.False(Media.IsPlaying, "pausing acts at once on the sender");
        Assert.Equal("wsvideoPauseFrame", sent[^1].a);
        float at = float.Parse(sent[^1].b!, System.Globalization.CultureInfo.InvariantCulture);
        // Five frames at 15 a second are 0.333 s, or about 0.167 of the 2 s movie. The range runs
        // from 4.5 to 6.5 frames, 0.15 to 0.217, to allow for the picture being slightly off the
        // clock.
        Assert.InRange(at, 4.5 / Fps / 2, 6.5 / Fps / 2);
        // another member pauses on the same frame
        player.ChangeCommand(new WsChangeInfo { a = "wsvideoPauseFrame", b = "0.5" });
        // Half of 2 s is 1 s, which is frame 15. Reaching it proves that a received pause also
        // moves to the frame it names.
        UntilNewFrame();
        Assert.Equal(15, TestMovies.FrameNumber(Media.Texture!));
        Assert.False(player.BT_gmeon!.activeSelf);
    }

    [ToolFact("ffmpeg")]
    public void Voloff_leaves_a_volume_of_one_and_volon_brings_the_stored_one_back()
    {
        Load();
        // Muting turns the player down to 1, not 0, and must not overwrite the stored volume, here
        // still the starting 90, or switching back on could not restore it.
        player.WsVoloff();
        Assert.Equal(1f, Media.Volume);
        Assert.True(player.BT_volon!.activeSelf);
        Assert.False(player.BT_voloff!.activeSelf);
        player.WsVolon();
        Assert.Equal(90f, Media.Volume);
        Assert.True(player.BT_voloff!.activeSelf);
    }

    [ToolFact("ffmpeg")]
    public void No_loop_before_any_movie_makes_the_next_movie_stop_at_its_end()
    {
        // Sent before a movie exists, so the choice has to be remembered and applied when one is
        // loaded.
        player.WsSetVideoNoLoop();
        Assert.False(player.isloop);
        Load(seconds: 0.5);
        Assert.False(Media.Loop);
        player.WsPlay();
        // Half a second holds about 8 frames, so 12 steps reach past the end. The wait after the
        // loop leaves time for the end to be noticed.
        for (int i = 0; i < 12 && !player.stopped; i++) PlayFrame();
        WaitFor(() => { StepStanding(); return player.stopped; }, "the end");
        Assert.False(player.videocontrols![0].activeSelf);
    }

    [ToolFact("ffmpeg")]
    public void The_first_frame_and_the_last_after_a_stop_are_announced_as_frames_and_nothing_after()
    {
        Load();
        Assert.Equal([nameof(VrDispMessageType.BigScreenShowVideoFrame)], frames.Select(f => f.Name));
        player.WsPlay();
        for (int i = 0; i < 4; i++) PlayFrame();
        // Four frames were played, but a picture need not be announced in every one, so two are
        // enough. The single still frame is the one from loading.
        Assert.InRange(frames.Count(f => f.Name == nameof(VrDispMessageType.BigScreenShowVideo)), 2, 4);
        Assert.Single(frames, f => f.Name == nameof(VrDispMessageType.BigScreenShowVideoFrame));
        player.WsStop();
        Assert.Equal(nameof(VrDispMessageType.BigScreenShowVideoFrame), frames[^1].Name);
        // The count is taken after the stop's own announcement. Five more frames must add nothing,
        // or the screen would go on being refreshed after the end.
        int count = frames.Count;
        Host.Step(5);
        Assert.Equal(count, frames.Count);
        Assert.True(player.stopped);
    }
}
