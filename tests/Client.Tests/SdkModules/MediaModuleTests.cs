/*
 * Exercises the media, model-control, music-video and pointer calls of the facade in both
 * directions. Outgoing calls are checked through Posted, which holds the messages named in Record,
 * in the order they were made. Incoming answers are imitated by posting to the dispatcher, which
 * either completes a pending request callback or raises a script event. Request callbacks are used
 * up by their first fitting answer. Host.Step lets the host advance where a result is not read
 * straight after the call.
 */
using NorvexVR.Engine;
using QuenbySDK;
using QuenbySDK.Enume;

namespace NorvexVR.Tests.SdkModules;

/// <summary>The media-controller, model-control, music-video and pointer modules: their posts, their notices and their one-shot requests.</summary>
public sealed class MediaModuleTests : ModuleTest
{
    [Fact]
    public void Posts_carry_their_sender_and_data_as_the_orders_say()
    {
        var pdf = new SceneObject("pdf");
        var tv = new SceneObject("tv");
        var f = VEVuzezo.Instance;
        Record("SendPDFTexture", "PlayVideo", "StopAndSaveGif", "PlayMediaPlayer", "StopSelfMediaPlayerByOhter", "StartTransformController",
            "StopTransformController", "SendMovingObj", "SeekVideo", "SDKDestroyObject");
        // The assertions below pick posts by index, so a call added or moved here shifts the
        // numbers after it.
        f.ShowPdfRenderPlayerPage(pdf, 3, 0f);
        f.PlayVideo(tv, VideoPlayerKind.Ffmpeg, 0f);
        f.SeekVideoPos(tv, VideoPlayerKind.VideoPlayer, 12.5f, 0f);
        f.StopAndSaveRecordGif(0f);
        f.PlayMusicVedio("http://u/a.mp3", true, 0f);
        f.SetStopSelfMediaPlayerByOhter(2.5f);
        f.StartSceneObjectTransformController(tv, TransformControlType.Scale, 0f);
        f.StopSceneObjectTransformController(tv, 0f);
        f.SDKDestroyMainObject(tv, 0f);
        foreach (var mark in new[] { MovingObjectMarkType.UnUseGravity, MovingObjectMarkType.MovingObject, MovingObjectMarkType.UserGravity })
            f.SendMovingObject("box", false, mark, Vector3.one, Quaternion.identity, Vector3.one, 0f);
        Host.Step();

        var p = Posted;
        // The page number travels as the text "3", not as an int.
        Assert.Equal(("SendPDFTexture", (object?)pdf, (object?)"3"), (p[0].Name, p[0].Sender, p[0].Data));
        var play = Assert.IsType<CustomVideoPlayer>(p[1].Data);
        // A play order names just the object and the player kind; address, volume and autostart
        // keep their default values.
        Assert.Equal((tv, VideoPlayerKind.Ffmpeg, null, 0f, false), (play.ContorlObj, play.videoPlayerKind, play.url, play.vol, play.autostart));
        Assert.Equal(12.5f, Assert.IsType<CustomVideoPlayer>(p[2].Data).seekTime);
        Assert.Equal(("StopAndSaveGif", (object?)""), (p[3].Name, p[3].Data));
        JsonText.AssertMatches(new JsonText(("url", "http://u/a.mp3"), ("loop", "True")), p[4].Data);
        // The exact text is pinned as well: url comes before loop, and loop is a bare true rather
        // than a quoted word.
        Assert.Equal("""{"url":"http://u/a.mp3","loop":true}""", p[4].Data);
        // The 2.5 is the data of the message, not its delay, which stays 0.
        Assert.Equal(("StopSelfMediaPlayerByOhter", (object?)2.5f, 0f), (p[5].Name, p[5].Data, p[5].Delay));
        // The control type goes out as its number, so Scale arrives as 2.
        Assert.Equal(("StartTransformController", (object?)tv, (object?)2), (p[6].Name, p[6].Sender, p[6].Data));
        // Stopping puts the object into the data and "" into the sender, the reverse of starting,
        // where the object is the sender.
        Assert.Equal(("StopTransformController", (object?)"", (object?)tv), (p[7].Name, p[7].Sender, p[7].Data));
        Assert.Equal(("SDKDestroyObject", (object?)tv), (p[8].Name, p[8].Data));
        var moves = p.Skip(9).Select(m => Assert.IsType<WsMovingObj>(m.Data)).ToList();
        // The marks follow the order of the loop above: UnUseGravity gives "i", MovingObject "s"
        // and UserGravity "e".
        Assert.Equal(["i", "s", "e"], moves.Select(m => m.mark));
        // The id is not among the arguments of SendMovingObject, so the module has to fill it in
        // itself.
        Assert.All(moves, m => Assert.Equal("me", m.id));
    }

    /// <summary>
    /// The answer's sender decides whom it belongs to. The one for b leaves the request open, 2.0
    /// for a completes it, and 3.0 then finds nothing waiting.
    /// </summary>
    [Fact]
    public void A_time_request_takes_the_first_answer_of_its_own_object_only_once()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var got = new List<(SceneObject?, double)>();
        Record("SendCurrentTimeVideo");
        VEVuzezo.Instance.RequestVideoCurrentTime(a, VideoPlayerKind.Ffmpeg, (o, t) => got.Add((o, t)), 0f);
        MessageDispatcher.Post("GetCurrentTimeVideo", b, 1.0, 0f);
        Assert.Empty(got);
        MessageDispatcher.Post("GetCurrentTimeVideo", a, 2.0, 0f);
        MessageDispatcher.Post("GetCurrentTimeVideo", a, 3.0, 0f);
        Host.Step();
        Assert.Equal([(a, 2.0)], got);
        Assert.Single(Posted);
    }

    [Fact]
    public void Two_info_requests_complete_on_one_answer_and_a_null_callback_only_posts()
    {
        var a = new SceneObject("A");
        int calls = 0;
        var info = new CustomVideoPlayer();
        Record("SendVideoPlayerInfo");
        // A call counts only when the callback gets the posted info object itself, so a copy or a
        // null would leave the total short.
        VEVuzezo.Instance.RequestVideoInfo(a, VideoPlayerKind.Ffmpeg, (o, r) => { if (ReferenceEquals(r, info)) calls++; }, 0f);
        VEVuzezo.Instance.RequestVideoInfo(a, VideoPlayerKind.Ffmpeg, (o, r) => { if (ReferenceEquals(r, info)) calls++; }, 0f);
        VEVuzezo.Instance.RequestVideoInfo(a, VideoPlayerKind.Ffmpeg, null, 0f);
        MessageDispatcher.Post("GetVideoPlayerInfo", a, info, 0f);
        MessageDispatcher.Post("GetVideoPlayerInfo", a, info, 0f);
        Host.Step();
        // The first answer completes both waiting requests and the second finds none, which makes
        // 2 and not 4. The request with a null callback is still posted, hence three posts.
        Assert.Equal(2, calls);
        Assert.Equal(3, Posted.Count);
    }

    /// <summary>
    /// The text sender is no scene object and the requested one is destroyed, so both sides count
    /// as no object and match. The callback's exception stays inside Post, and the request is gone
    /// afterwards although its callback failed.
    /// </summary>
    [Fact]
    public void A_request_for_a_destroyed_object_takes_an_answer_without_an_object_and_a_failing_callback_is_not_called_again()
    {
        var a = new SceneObject("A");
        int calls = 0;
        VEVuzezo.Instance.RequestVideoTexture(a, VideoPlayerKind.Ffmpeg, (o, t) => { calls++; throw new InvalidOperationException("script fault"); }, 0f);
        // The step after Destroy lets the destruction take effect before the answers come in.
        EngineObject.Destroy(a);
        Host.Step();
        using var log = new LogCapture();
        MessageDispatcher.Post("GetVideoTexture", "not an object", "not a texture", 0f);
        MessageDispatcher.Post("GetVideoTexture", null, null, 0f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// This request has no object to match, so the first report completes it and the second is left
    /// without a taker.
    /// </summary>
    [Fact]
    public void The_music_video_request_takes_the_next_report_whatever_it_is()
    {
        var got = new List<string?>();
        VEVuzezo.Instance.RequestMusicVedioInfo(got.Add, 0f);
        MessageDispatcher.Post("Res_AgoraMediaPlayerInfo", null, "first", 0f);
        MessageDispatcher.Post("Res_AgoraMediaPlayerInfo", null, "second", 0f);
        Assert.Equal(["first"], got);
    }

    [Fact]
    public void Marking_an_object_movable_twice_adds_one_mark_and_unmarking_takes_it_away()
    {
        var box = new SceneObject("box");
        VEVuzezo.Instance.MarkObjectCanMove(box, true);
        // The second call must find the existing mark instead of adding another component.
        VEVuzezo.Instance.MarkObjectCanMove(box, true);
        var mark = Assert.Single(box.GetComponents<MovingObjectMark>());
        Assert.True(mark.isSending);
        Assert.Same(box, mark.MovingObj);
        VEVuzezo.Instance.MarkObjectCanMove(box, false);
        // Removal is not checked until the host has stepped, since a destroyed component may still
        // be listed before that.
        Host.Step();
        Assert.Empty(box.GetComponents<MovingObjectMark>());
        // Unmarking an object that has no mark, or marking null, must simply do nothing; the test
        // passes if neither call throws.
        VEVuzezo.Instance.MarkObjectCanMove(new SceneObject("plain"), false);
        VEVuzezo.Instance.MarkObjectCanMove(null, true);
    }

    [Fact]
    public void Pointer_and_answer_notices_reach_scripts_with_none_for_wrong_data()
    {
        var raised = ListenerTableTests.SubscribeAll(VEVuzezo.Instance);
        var obj = new SceneObject("pointed");
        MessageDispatcher.Post("VRPointClick", null, obj, 0f);
        // Text in place of an object does not suppress the event; its argument arrives as null.
        MessageDispatcher.Post("VRPointEnter", null, "no object", 0f);
        MessageDispatcher.Post("GetPDFTotalPageCount", obj, 12, 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.SetGifSaveProgress), null, 55f, 0f);
        Assert.Equal(["OnEventPointClickHandler", "OnEventPointEnterHandler", "OnEventReceivePdfPageCount", "OnEventReceiveGifProgress"], raised.Select(r => r.Event));
        Assert.Same(obj, raised[0].Args[0]);
        Assert.Null(raised[1].Args[0]);
        Assert.Equal([obj, 12], raised[2].Args);
        Assert.Equal(55f, raised[3].Args[0]);
    }

    [Fact]
    public void A_listener_reference_taken_twice_adds_and_removes_the_media_listeners_once()
    {
        var module = VEVuzezo.Instance.Modules.OfType<QBMediaController>().Single();
        // The count is taken as found instead of assumed to be 1, so other listeners on this
        // message don't matter. The module already holds one request, which is why only the second
        // remove lowers the count.
        int before = MessageDispatcher.ListenerCount("GetCurrentTimeVideo");
        module.AddEventListener();
        Assert.Equal(before, MessageDispatcher.ListenerCount("GetCurrentTimeVideo"));
        module.RemoveEventListener();
        Assert.Equal(before, MessageDispatcher.ListenerCount("GetCurrentTimeVideo"));
        module.RemoveEventListener();
        Assert.Equal(before - 1, MessageDispatcher.ListenerCount("GetCurrentTimeVideo"));
    }
}
