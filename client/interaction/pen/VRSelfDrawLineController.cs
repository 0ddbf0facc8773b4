/*
 * Turns the right trigger and grip into pen strokes of the local user. Each Update passes both
 * readings to StrokeTick, which opens a stroke by giving nowpenname a new name and SendLaserWidth
 * a width, and closes it through EndStroke. Start hooks DrawselfLine into the avatar sources, and
 * there each call reads that name and width and passes one point to VRLaserPainterController. The
 * two paths meet only in these shared fields, so a width of 0 stops points even while a name is
 * still set.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Interaction;
using NorvexVR.Engine;

/// <summary>
/// The own laser pen: decides when a stroke starts and ends and with what width, and adds the own point on
/// every send tick of the own avatar frame. The laser reports to it where its beam ends.
/// </summary>
public class VRSelfDrawLineController : Behaviour, ILaserPenFlags
{
    /// <summary>
    /// Master switch: while false, StrokeTick and DrawselfLine both refuse to draw, whatever
    /// IsLaserwidthenable or the grip says.
    /// </summary>
    public bool IsLaserDrawActived = true;
    public bool IsLaserwidthenable;
    int sendLaserWidth;
    public int SelfLaserWidth = 1;
    bool laserOnSystemMenu;
    public bool islaserOnPanorama { get; set; }
    public SceneObject? BT_open;
    public SceneObject? BT_close;
    public SceneObject? BT_root;
    /// <summary>
    /// Empty means no stroke is open; a new one can start only from that state.
    /// </summary>
    public string nowpenname = "";
    public bool controllerpass;
    public bool drawwhilegrabe;

    /// <summary>Width of the stroke in progress, 0 when not drawing; the own avatar frame carries it.</summary>
    public int SendLaserWidth
    {
        get => sendLaserWidth;
        // Assign through this property, not the field, or the width in the avatar sources goes
        // stale; PlaceholderPenStrokes ends a member's stroke on any width below 1.
        set
        {
            sendLaserWidth = value;
            if (OwnAvatar.Sources is OwnAvatarSources sources)
                sources.LaserWidth = value;
        }
    }

    /// <summary>The beam ends on a system-menu control.</summary>
    public bool isLaserOnSystemMenu
    {
        get => laserOnSystemMenu;
        set
        {
            laserOnSystemMenu = value;
            if (OwnAvatar.Sources is OwnAvatarSources sources)
                sources.LaserOnSystemMenu = value;
        }
    }

    static GameManager? Hub => GameManager.instance;

    static VRPlayceporterController? Teleporter =>
        Hub?.playceporterController is { } t && IsAlive(t) ? t : EngineObject.FindObjectOfType<VRPlayceporterController>();

    static VRSelectorController? SelectorController => EngineObject.FindObjectOfType<VRSelectorController>();

    static OvrAvatarWSSender? Sender => Hub?.ovrAvatarWSSender;

    protected override void Awake()
    {
        if (IsAlive(Hub))
            Hub!.SelfDrawLineController = this;
    }

    protected override void Start()
    {
        if (mStaticThings.I is { } things)
            things.isdrawingon = false;
        VRSelector? selector = Hub?.selector is { } own && IsAlive(own) ? own : EngineObject.FindObjectOfType<VRSelector>();
        if (selector is not null)
            selector.penFlags = this;
        if (OwnAvatar.Sources is OwnAvatarSources sources)
            sources.DrawLine = DrawselfLine;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetAdmin), OnSetAdmin, immediate: true);
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SetAdmin), OnSetAdmin, immediate: true);
        // Delegates are equal when target and method match, so a hook set by another instance
        // stays in place.
        if (OwnAvatar.Sources is OwnAvatarSources sources && sources.DrawLine == DrawselfLine)
            sources.DrawLine = null;
    }

    void OnSetAdmin(IMessage message)
    {
        if (message.Data is true)
            setactivepen(true);
    }

    public void SetLaserwidthenable(bool en)
    {
        IsLaserwidthenable = en;
        BT_open?.SetActive(!en);
        BT_close?.SetActive(en);
        if (mStaticThings.I is { } things)
            things.isdrawingon = en;
    }

    public void DrawSelfLaserLine()
    {
        SetLaserwidthenable(true);
        SelectorController?.OpenLaser(true);
    }

    /// <summary>
    /// Draws from the hand instead of the beam: with SelectorEnabled false, DrawselfLine takes the
    /// RightHand position. The menu flag is cleared at the end because a leftover true would block
    /// every stroke.
    /// </summary>
    public void DrawSelfSpaceLine()
    {
        SetLaserwidthenable(true);
        VRSelectorController? selector = SelectorController;
        selector?.OpenLaser(false);
        selector?.GetComponent<VRSelector>()?.ToggleDisplay(false);
        if (mStaticThings.I is { } things)
            things.SelectorEnabled = false;
        MessageDispatcher.Post(nameof(VrDispMessageType.SelectorPointerStatusChange), this, false);
        isLaserOnSystemMenu = false;
    }

    /// <summary>
    /// Takes effect with the next stroke, since StrokeTick copies the width only when a stroke
    /// starts.
    /// </summary>
    public void SetPenWidth(int wd) => SelfLaserWidth = wd;

    public void setactivepen(bool en)
    {
        IsLaserDrawActived = en;
        BT_root?.SetActive(en);
        if (!en && mStaticThings.I is { } things)
            things.isdrawingon = false;
    }

    public void AdminsetOtherEnable(bool en) =>
        Hub?.orderController?.CommitWsEnumOrder(en ? VROrderName.openp : VROrderName.closep, true, true);

    public void AdminSetOtherActive(bool en) =>
        Hub?.orderController?.CommitWsEnumOrder(en ? VROrderName.activep : VROrderName.deactivep, true, false);

    public void AdminSetClearDrawings() =>
        Hub?.orderController?.CommitWsEnumOrder(VROrderName.clearp, true, true);

    protected override void Update()
    {
        CommonVREventController? input = CommonVREventController.I;
        // Without an input controller the trigger reads 0, which also ends an open stroke.
        StrokeTick(input?.GetVR_RightTriggerAxis() ?? 0f, input?.GetrightGranStatus() ?? 0);
    }

    /// <summary>One frame of stroke control for the right trigger value and grip state.</summary>
    public void StrokeTick(float trigger, int rightGrab)
    {
        if (isLaserOnSystemMenu)
        {
            SendLaserWidth = 0;
            if (nowpenname.Length > 0)
                EndStroke();
            return;
        }
        // Holding the grip allows drawing even with IsLaserwidthenable off, unless a teleport is
        // being aimed; a missing teleporter counts as 0.
        controllerpass = drawwhilegrabe && rightGrab == 1 && (Teleporter?.teleAllTrigger ?? 0) == 0;
        if (!IsLaserDrawActived || (!controllerpass && !IsLaserwidthenable))
        {
            // The name is kept here, so if drawing is allowed again with the trigger still held,
            // no stroke starts until the trigger has gone back to 0.
            SendLaserWidth = 0;
            return;
        }
        // Start and end thresholds differ: a stroke opens above 0.1 but closes only at exactly 0,
        // so easing off to 0.05 keeps it going.
        if (trigger > 0.1f && nowpenname.Length == 0)
        {
            // The painter keeps one line per pen name, so the random suffix keeps a new stroke
            // from being joined to the previous one.
            nowpenname = (mStaticThings.I?.mAvatarID ?? "") + "_" + VRUtils.GenerateRandomString(6);
            Sender?.SetTempFrameSend(Sender.drawframe);
            mStaticThings? things = mStaticThings.I;
            bool laserShown = things?.SelectorEnabled ?? false;
            // On a panorama the width is 30 times larger: a SelfLaserWidth of 2 becomes 60, which
            // the painter scales by 0.01 to 0.6 instead of 0.02.
            if (laserShown)
                SendLaserWidth = islaserOnPanorama ? SelfLaserWidth * 30 : SelfLaserWidth;
            else if (things?.isVRApp ?? false)
                SendLaserWidth = SelfLaserWidth;
            else
                EndStroke();
        }
        else if (trigger == 0f && nowpenname.Length > 0)
        {
            EndStroke();
        }
    }

    /// <summary>
    /// Undoes the SetTempFrameSend made at the start of the stroke; points already drawn stay in
    /// the painter.
    /// </summary>
    void EndStroke()
    {
        nowpenname = "";
        SendLaserWidth = 0;
        Sender?.SetBackFrameSend();
    }

    /// <summary>Adds the own point to the stroke in progress; called on every send tick.</summary>
    public void DrawselfLine()
    {
        VRPlayceporterController? teleporter = Teleporter;
        if (teleporter is null || isLaserOnSystemMenu
            || teleporter.PlaycePortTrigger == 1 || teleporter.teleSingleTrigger == 1 || teleporter.teleAllTrigger == 1)
        {
            // Only a stroke start sets the width again, so a stroke cut off by teleporting gains
            // no more points after the teleport ends.
            SendLaserWidth = 0;
            return;
        }
        if (!IsLaserDrawActived || (!IsLaserwidthenable && !controllerpass) || SendLaserWidth < 1)
            return;
        mStaticThings? things = mStaticThings.I;
        Renderer? ball = SelectorController?.localball;
        Color color = ball?.sharedMaterial?.GetColor("_Color") ?? Color.white;
        Vector3 point;
        // The beam's ball gives the point while the selector is on; otherwise the right hand does,
        // in VR only. With neither, this tick adds nothing and the stroke stays open.
        if (things?.SelectorEnabled == true && IsAlive(ball))
            point = ball!.transform.position;
        else if (things?.isVRApp == true && IsAlive(things.RightHand))
            point = things.RightHand!.position;
        else
            return;
        VRLaserPainterController.I?.Draw(nowpenname, point.x, point.y, point.z, SendLaserWidth, color.r, color.g, color.b, color.a);
    }
}
