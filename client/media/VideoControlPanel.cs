using NorvexVR.Engine;

/// <summary>
/// The shared video player's control panel: play, pause, volume down and up, and a loop switch. Each press
/// goes through the player's room controls, so it acts on every member when the room echoes it. Labels come
/// from the language table; the loop switch names the player's present setting.
/// </summary>
public class VideoControlPanel : Behaviour
{
    public const string LanguageGroup = "VideoPanel";

    /// <summary>The player the buttons drive; found above the panel, else in the scene, when not set.</summary>
    public VRUniVideoPlayerController? player;
    public Button? play, pause, volumeDown, volumeUp, loop;

    bool shownLoop;
    LanguageType? shownLanguage;

    VRUniVideoPlayerController? Player => IsAlive(player) ? player : null;

    protected override void Start()
    {
        if (!IsAlive(player)) player = GetComponentInParent<VRUniVideoPlayerController>() ?? VRUniVideoPlayerController.I;
        On(play, () => Player?.WsPlay());
        On(pause, () => Player?.WsPause());
        On(volumeDown, () => Player?.WsVoldown());
        On(volumeUp, () => Player?.WsVolup());
        On(loop, () =>
        {
            if (Player is not { } p) return;
            if (p.isloop) p.WsSetVideoNoLoop();
            else p.WsSetVideoLoop();
        });
        Relabel();
    }

    static void On(Button? button, Action press)
    {
        if (IsAlive(button)) button!.onClick.AddListener(() => press());
    }

    protected override void Update()
    {
        // the loop setting changes when the room echoes a switch, the language from the menus
        bool looping = Player?.isloop ?? false;
        var language = mStaticThings.I?.NowLanguageType;
        if (looping != shownLoop || language != shownLanguage) Relabel();
    }

    void Relabel()
    {
        shownLoop = Player?.isloop ?? false;
        shownLanguage = mStaticThings.I?.NowLanguageType;
        Label(play, "Play");
        Label(pause, "Pause");
        Label(volumeDown, "VolumeDown");
        Label(volumeUp, "VolumeUp");
        Label(loop, shownLoop ? "LoopOn" : "LoopOff");
    }

    static void Label(Button? button, string id)
    {
        if (IsAlive(button) && button!.GetComponentInChildren<Text>() is { } text)
            text.text = LanguageDataBase.GetLanguageString(LanguageGroup, id);
    }
}
