/*
 * Runs one media player from two inputs: dispatcher messages, which load or stop a movie and
 * deliver change commands, and the player's own events. The control methods post a command word
 * with an optional number, and ChangeCommand applies it to the player, bars, buttons and
 * microphone when it arrives. A movie passes through PrepareVideo, then OnPrepared, which leaves
 * it paused, then the play word, and ends in VideoStop. Meanwhile OnImageReady receives the
 * pictures, and the flags sendedfirsttrigger, stopped and sendlastframetrigger decide whether each
 * goes out as a still, as running video or not at all.
 */
using System.Globalization;
using NorvexVR.Engine;

/// <summary>
/// The room's shared video player. Every control is sent to the room as a change command and acts on every
/// member, the sender included, when it comes back; only pausing, and the stored volume of the volume steps,
/// change at once on the sender. Frames go to the big screen's image and are announced for other screens.
/// </summary>
public class VRUniVideoPlayerController : Behaviour
{
    /// <summary>
    /// Send writes these words into a command and ChangeCommand compares them exactly, so members
    /// of one room must agree on their text.
    /// </summary>
    public const string PlayWord = "wsvideoPlay", StopWord = "wsvideoStop", PauseFrameWord = "wsvideoPauseFrame",
        PlayFrameWord = "wsvideoPlayFrame", VolumeWord = "wsvideoVolume", VolonWord = "wsvideoVolon", VoloffWord = "wsvideoVoloff",
        ResetMicWord = "WsResetSpeakerandMic", MultMicWord = "WsMultSpeakerandMic", LoopWord = "WsSetVideoLoop", NoLoopWord = "WsSetVideoNoLoop";

    static VRUniVideoPlayerController? instance;

    public MediaPlayer? univideoPlayer;
    public Image? screenimg;
    public Texture2D? videoimgBlack, videoimgLoading;
    public SceneObject[]? videocontrols;
    public List<Scrollbar> videoscrolls = [];
    public List<Text> videonames = [];
    public List<Scrollbar> videovolume = [];
    /// <summary>
    /// On a scale up to 100, as the player's Volume takes it; the bars take a fraction, so 90 gives
    /// a size of 0.9.
    /// </summary>
    public float lastvol = 90f;
    public SceneObject? BT_volon, BT_voloff;
    public SceneObject? BT_gmeon, BT_gmeoff;
    /// <summary>
    /// Kept apart from the player's own Loop so that the setting outlasts a movie: PrepareVideo
    /// copies it to the player, and loop commands change both.
    /// </summary>
    public bool isloop = true;
    /// <summary>
    /// True from PrepareVideo until the next picture, which OnImageReady then announces as a still
    /// even while stopped is true.
    /// </summary>
    public bool sendedfirsttrigger;
    public bool sendlastframetrigger;
    /// <summary>
    /// Both refer to the texture the player delivered, not to a copy, so their content changes when
    /// the player draws into it again.
    /// </summary>
    public Texture2D? firstframe, lastframe;
    /// <summary>
    /// Cleared by OnPrepared and set again by VideoStop; while true, pictures after the first are
    /// not passed on as running video.
    /// </summary>
    public bool stopped = true;

    /// <summary>The big screen whose canvas is fitted to the movie; found above the player when not set.</summary>
    public BigScreenController? bigScreen;

    /// <summary>
    /// Keeps each delegate because removal needs the same one that was added, and the lambdas in
    /// Start have no other reference.
    /// </summary>
    readonly List<(string Name, MessageHandler Handler)> listeners = [];
    Sprite? shownSprite;
    Texture? spriteOf;

    public static VRUniVideoPlayerController? I => IsAlive(instance) ? instance : null;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Listen(nameof(VrDispMessageType.BigScreenPrepareVideo), m => { if (m.Data is string path) PrepareVideo(path); });
        Listen(nameof(VrDispMessageType.BigScreenRecieveRTSP), _ => VideoStop());
        Listen(nameof(VrDispMessageType.BigScreenShowImage), _ => VideoStop());
        Listen(nameof(WsMessageType.RecieveChangeObj), m => { if (m.Data is WsChangeInfo c) ChangeCommand(c); });
        Listen(nameof(VrDispMessageType.RoomDisConnected), _ => VideoStop());
        Listen(nameof(VrDispMessageType.SceneChanged), _ =>
        {
            if (IsAlive(univideoPlayer)) VideoStop();
            else ResetControls();
        });
        foreach (var bar in videovolume) if (IsAlive(bar)) bar.size = lastvol / 100f;
        univideoPlayer ??= GetComponent<MediaPlayer>() ?? sceneObject.AddComponent<MediaPlayer>();
        bigScreen ??= GetComponentInParent<BigScreenController>() ?? FindObjectOfType<BigScreenController>();
        univideoPlayer.EndReached += OnEndReached;
        univideoPlayer.PositionChanged += OnPositionChanged;
        univideoPlayer.Prepared += OnPrepared;
        univideoPlayer.ImageReady += OnImageReady;
        univideoPlayer.Volume = lastvol;
    }

    protected override void OnDestroy()
    {
        foreach (var (name, handler) in listeners) MessageDispatcher.RemoveListener(name, handler, immediate: true);
        listeners.Clear();
        // The player may be destroyed before this component, and its events are then left alone.
        if (IsAlive(univideoPlayer))
        {
            univideoPlayer!.EndReached -= OnEndReached;
            univideoPlayer.PositionChanged -= OnPositionChanged;
            univideoPlayer.Prepared -= OnPrepared;
            univideoPlayer.ImageReady -= OnImageReady;
        }
        // A newer controller may have taken the place in its Awake; only the own reference is
        // cleared.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void Listen(string name, MessageHandler handler)
    {
        MessageDispatcher.AddListener(name, handler, immediate: true);
        listeners.Add((name, handler));
    }

    // ---- controls: sent to the room, acted on when they come back ----

    public void WsPlay() => Send(PlayWord, null);
    public void WsStop() => Send(StopWord, null);

    public void WsPause()
    {
        // Pausing comes before the position is read, so the number sent is the place where the
        // sender halted, and the other members seek to it.
        univideoPlayer?.Pause();
        Send(PauseFrameWord, Number(CurrentPosition));
    }

    public void WsBack1() => Step(-0.01f);
    public void WsBack2() => Step(-0.05f);
    public void WsForward1() => Step(0.01f);
    public void WsForward2() => Step(0.05f);

    public void WsVolup()
    {
        // Storing the new value at once lets quick presses add up before the first echo: 90 gives
        // 95, then 100, where the clamp holds it.
        lastvol = Math.Clamp(lastvol + 5f, 10f, 100f);
        Send(VolumeWord, Number(lastvol));
    }

    public void WsVoldown()
    {
        // The clamp ends at 10, so stepping down never silences the movie.
        lastvol = Math.Clamp(lastvol - 5f, 10f, 100f);
        Send(VolumeWord, Number(lastvol));
    }

    public void WsVolon() => Send(VolonWord, null);
    public void WsVoloff() => Send(VoloffWord, null);
    public void WsResetSpeakerandMic() => Send(ResetMicWord, null);
    public void WsMultSpeakerandMic() => Send(MultMicWord, null);
    public void WsSetVideoLoop() => Send(LoopWord, null);
    public void WsSetVideoNoLoop() => Send(NoLoopWord, null);

    float CurrentPosition => IsAlive(univideoPlayer) ? univideoPlayer!.Position : 0f;

    /// <summary>
    /// Sends the target as an absolute fraction of the movie, so members land on the same place
    /// even if their playback differs. Near the end the clamp applies: 0.98 + 0.05 is sent as 1.
    /// </summary>
    void Step(float by) => Send(PlayFrameWord, Number(Math.Clamp(CurrentPosition + by, 0f, 1f)));

    /// <summary>
    /// The invariant culture keeps the decimal point on every system, which TryNumber expects when
    /// it reads the value back.
    /// </summary>
    static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    void Send(string word, string? value) =>
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeObj), this, new WsChangeInfo { id = mStaticThings.I?.mAvatarID, a = word, b = value }, 0f);

    // ---- loading and stopping ----

    void PrepareVideo(string path)
    {
        var p = univideoPlayer;
        if (!IsAlive(p)) return;
        // Must come before the steps below, since VideoStop empties the names and hides the
        // controls that they fill and show.
        if (p!.IsPlaying || p.IsReady) VideoStop();
        sendedfirsttrigger = true;
        p.Path = path;
        p.Loop = isloop;
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole path;
        // "a/b/film.mp4" gives "film.mp4".
        string name = path[(path.LastIndexOf('/') + 1)..];
        foreach (var t in videonames) if (IsAlive(t)) t.text = name;
        foreach (var bar in videoscrolls) if (IsAlive(bar)) bar.size = 0f;
        ShowControls(true);
        ShowOnScreen(videoimgLoading);
        p.Prepare();
    }

    void OnPrepared(int width, int height)
    {
        // The cast avoids integer division: 1920 by 1080 gives about 1.78 instead of 1. A height
        // of 0 leaves the screen as it is.
        if (height > 0 && IsAlive(bigScreen)) bigScreen!.SetBigscreenWidth(width / (float)height);
        // Holds the movie at its start until a play command arrives.
        univideoPlayer?.Pause();
        stopped = false;
    }

    /// <summary>Hides the controls, gives the microphone back and stops the movie; its last frame is announced.</summary>
    public void VideoStop()
    {
        foreach (var bar in videoscrolls) if (IsAlive(bar)) bar.size = 0f;
        ShowControls(false);
        ResetMic();
        foreach (var t in videonames) if (IsAlive(t)) t.text = "";
        var p = univideoPlayer;
        // The resets above run even with no movie ready; only announcing and stopping need one.
        if (IsAlive(p) && p!.IsReady)
        {
            // the picture shown now is the last one; it is announced once, then frames stop
            if (p.Texture is { } last) AnnounceLast(last);
            sendlastframetrigger = false;
            // Set before Stop, so that a picture arriving from then on does not count as running
            // video.
            stopped = true;
            p.Stop();
        }
    }

    /// <summary>
    /// Clears the same displays as VideoStop but touches neither the player nor the microphone;
    /// used on a scene change when the player is gone.
    /// </summary>
    void ResetControls()
    {
        foreach (var bar in videoscrolls) if (IsAlive(bar)) bar.size = 0f;
        ShowControls(false);
        foreach (var t in videonames) if (IsAlive(t)) t.text = "";
    }

    void ShowControls(bool on)
    {
        if (videocontrols is null) return;
        foreach (var c in videocontrols) if (IsAlive(c)) c.SetActive(on);
    }

    void OnEndReached()
    {
        // A looping movie simply goes on. Otherwise each member stops by itself, without a command
        // to the room.
        if (IsAlive(univideoPlayer) && !univideoPlayer!.Loop) VideoStop();
    }

    void OnPositionChanged(float f)
    {
        foreach (var bar in videoscrolls) if (IsAlive(bar)) bar.size = f;
    }

    void OnImageReady(Texture2D t)
    {
        if (sendedfirsttrigger)
        {
            firstframe = t;
            MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowVideoFrame), this, t, 0f);
            ShowOnScreen(t);
            sendedfirsttrigger = false;
        }
        else if (!stopped)
        {
            ShowOnScreen(t);
            MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowVideo), this, t, 0f);
        }
        if (sendlastframetrigger) AnnounceLast(t);
    }

    void AnnounceLast(Texture2D t)
    {
        lastframe = t;
        ShowOnScreen(t);
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowVideoFrame), this, t, 0f);
        sendlastframetrigger = false;
    }

    void ShowOnScreen(Texture? t)
    {
        // With no texture the picture already on the screen stays.
        if (!IsAlive(screenimg) || t is null) return;
        // the movie's texture is reused frame after frame: one sprite per texture
        if (!ReferenceEquals(spriteOf, t) || shownSprite is null)
        {
            shownSprite = Sprite.Create(t);
            spriteOf = t;
        }
        screenimg!.sprite = shownSprite;
    }

    // ---- microphone ----

    void MultMickTemp()
    {
        GME.I?.MultMicTemp(true);
        if (IsAlive(BT_gmeon)) BT_gmeon!.SetActive(true);
        if (IsAlive(BT_gmeoff)) BT_gmeoff!.SetActive(false);
    }

    void ResetMic()
    {
        // The voice call is made only while the microphone is on, but the two buttons are put back
        // in either case.
        if (GME.I is { isMicon: true } g) g.MultMicTemp(false);
        if (IsAlive(BT_gmeon)) BT_gmeon!.SetActive(false);
        if (IsAlive(BT_gmeoff)) BT_gmeoff!.SetActive(true);
    }

    // ---- change commands, as they come back from the room ----

    /// <summary>Acts on one change command; words of other components are ignored.</summary>
    public void ChangeCommand(WsChangeInfo r)
    {
        // These words come before the player check because they must work without a player; a loop
        // setting received then is used by the next PrepareVideo.
        switch (r.a)
        {
            case ResetMicWord: ResetMic(); break;
            case MultMicWord: MultMickTemp(); break;
            case LoopWord: isloop = true; break;
            case NoLoopWord: isloop = false; break;
        }
        var p = univideoPlayer;
        if (!IsAlive(p)) return;
        switch (r.a)
        {
            case LoopWord: p!.Loop = true; break;
            case NoLoopWord: p!.Loop = false; break;
            case PlayFrameWord:
                if (!TryNumber(r.b, out float at)) return;
                p!.Position = at;
                foreach (var bar in videoscrolls) if (IsAlive(bar)) bar.size = at;
                break;
            case PlayWord:
                // A movie that is not ready is only prepared here; OnPrepared leaves it paused,
                // and a later play command starts it.
                if (!p!.IsReady)
                {
                    p.Prepare();
                    return;
                }
                if (p.VideoHeight > 0 && IsAlive(bigScreen)) bigScreen!.SetBigscreenWidth(p.VideoWidth / (float)p.VideoHeight);
                p.Play();
                MultMickTemp();
                break;
            case PauseFrameWord:
                p!.Pause();
                // An unreadable number skips only the seek; the pause and the microphone reset
                // still happen.
                if (TryNumber(r.b, out float pos)) p.Position = pos;
                ResetMic();
                break;
            case StopWord: VideoStop(); break;
            case VolumeWord:
                // An unreadable number leaves the stored volume, the player and the bars
                // unchanged.
                if (!TryNumber(r.b, out float vol)) return;
                lastvol = vol;
                p!.Volume = lastvol;
                foreach (var bar in videovolume) if (IsAlive(bar)) bar.size = lastvol / 100f;
                break;
            case VolonWord:
                p!.Volume = lastvol;
                if (IsAlive(BT_voloff)) BT_voloff!.SetActive(true);
                if (IsAlive(BT_volon)) BT_volon!.SetActive(false);
                // The microphone follows the sound only while the movie runs; for a paused one the
                // play word does it.
                if (p.IsPlaying) MultMickTemp();
                break;
            case VoloffWord:
                // Leaves lastvol and the bars untouched, so the volon word can bring back the
                // earlier volume, for example 90.
                p!.Volume = 1f;
                if (IsAlive(BT_voloff)) BT_voloff!.SetActive(false);
                if (IsAlive(BT_volon)) BT_volon!.SetActive(true);
                ResetMic();
                break;
        }
    }

    // "NaN" and "Infinity" parse as floats but are no place and no volume.
    static bool TryNumber(string? text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
