using System.Globalization;
using FrameWork;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;

/// <summary>
/// Publishes the own compact avatar frame to the room as GUI message 807, at a rate that follows the user:
/// fast while a headset is worn or a desktop user moves, slow while the headset is off or the user idles,
/// faster while drawing, fixed by an operator or adaptive to the measured room delay. Rate values count
/// 0.02 s steps (a value fr sends every fr × 0.02 s); 0 selects the adaptive interval. In third person it
/// also feeds the own frame to the own avatar.
/// </summary>
public class OvrAvatarWSSender : Behaviour
{
    /// <summary>Shortest and longest send interval in seconds, whatever the rate value or the probe say.</summary>
    public const float MinInterval = 0.02f, MaxInterval = 10f;

    /// <summary>Frame rate assumed while none has been measured (start-up, a stall).</summary>
    const float FallbackFps = 60f;

    /// <summary>Seconds over which the send counter is read for the log.</summary>
    const float CountWindow = 2f;

    public bool ismounted = true;
    public float nowframesend = 2.5f;
    public float nowphoneframesend = 2.5f;
    public float sendtime;
    public float phoneframe = 25f;
    public float drawframe = 1.5f;
    public CharacterController? fpscontroller;
    public float myselfhighframe = 2f;
    public float myselflowframe = 25f;
    public float myselfnowframe;
    public int waitSendSelfFrameCount = 20;
    public int waitSendSelfFrame;
    public WsAvatarFrameJian? lastframe;
    public int cnt;

    /// <summary>Own frames posted to the room since start.</summary>
    public long SentFrames { get; private set; }

    float windowStart;
    long windowSent;
    long lastWindowCount = -1;
    bool listening;

    static IOwnAvatarSources Sources => OwnAvatar.Sources;

    static SelfAvatarFrameData Frames => OwnAvatar.FrameData;

    protected override void Start()
    {
        fpscontroller = Sources.DesktopRigController;
        mStaticThings? things = mStaticThings.I;
        SetInvokeSend(things is null || things.isVRApp ? nowframesend : phoneframe);
        MessageDispatcher.AddListener(nameof(CommonVREventType.HMDMounted), HMDMounted, immediate: true);
        MessageDispatcher.AddListener(nameof(CommonVREventType.HMDUnmounted), HMDUnmounted, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispSocketioEvent.GetDelayTime), GetDelayTime, immediate: true);
        listening = true;
        lastframe = Frames.GetDefaultAvatarFrameJian();
        Sources.AddViewModeChangeHandle(OnViewModeChange);
        windowStart = Time.time;
    }

    protected override void OnDestroy()
    {
        if (!listening)
            return;
        MessageDispatcher.RemoveListener(nameof(CommonVREventType.HMDMounted), HMDMounted, immediate: true);
        MessageDispatcher.RemoveListener(nameof(CommonVREventType.HMDUnmounted), HMDUnmounted, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispSocketioEvent.GetDelayTime), GetDelayTime, immediate: true);
        Sources.RemoveViewModeChangeHandle(OnViewModeChange);
    }

    protected override void Update()
    {
        WatchMotion();
        CountSends();
    }

    protected override void FixedUpdate()
    {
        if (!Sources.IsThirdPersionMode)
            return;
        if (mStaticThings.I is { isfpsmoving: true })
        {
            SendToSelf();
        }
        else if (waitSendSelfFrame >= 1)
        {
            waitSendSelfFrame--;
            SendToSelf();
        }
    }

    /// <summary>Restarts the repeating send at the interval of the rate value, the first send at once.</summary>
    public void SetInvokeSend(float fr) => SetInvokeSend(fr, 0f);

    void SetInvokeSend(float fr, float firstDelay)
    {
        sendtime = Interval(fr);
        CancelInvoke(nameof(InvokeSend));
        InvokeRepeating(nameof(InvokeSend), firstDelay, sendtime);
        if (mStaticThings.I is { isVRApp: false })
            nowphoneframesend = fr;
    }

    /// <summary>
    /// The send interval of a rate value: fr × 0.02 s, or for 0 half the last probe time but at least two
    /// rendered frames; always within [<see cref="MinInterval"/>, <see cref="MaxInterval"/>].
    /// </summary>
    public float Interval(float fr)
    {
        float interval;
        if (fr != 0f)
        {
            interval = fr * 0.02f;
        }
        else
        {
            float half = GameDataManager.socketIOData.delaytime * 0.5f;
            float fps = GameManager.instance?.showFPS?.f_Fps ?? 0f;
            if (!(fps > 0f) || !float.IsFinite(fps))
                fps = FallbackFps;
            float frames = 2f / fps;
            interval = half >= frames ? Math.Min(half, MaxInterval) : frames;
        }
        return float.IsNaN(interval) ? MaxInterval : Math.Clamp(interval, MinInterval, MaxInterval);
    }

    /// <summary>One send tick: the own pen point, then the own frame while the room lists the own avatar.</summary>
    public void InvokeSend()
    {
        Sources.DrawselfLine();
        if (mStaticThings.I is not { WsAvatarIsReady: true })
            return;
        Post(NextOwnFrame(ismounted));
    }

    public void HMDMounted(IMessage message)
    {
        ismounted = true;
        SetInvokeSend(nowframesend);
    }

    /// <summary>The headset is off: one neutral frame now, then neutral frames at the slow rate.</summary>
    public void HMDUnmounted(IMessage message)
    {
        // Cleared before anything is sent, so no tracked frame of the taken-off headset leaves.
        ismounted = false;
        if (mStaticThings.I is { WsAvatarIsReady: true })
            Post(NextOwnFrame(false));
        SetInvokeSend(phoneframe, Interval(phoneframe));
    }

    public void GetDelayTime(IMessage message)
    {
        if (nowframesend == 0f && ismounted && !tempFrameSend)
            SetInvokeSend(0f);
    }

    /// <summary>The operator's rate value: 0 for adaptive, else at least 1.</summary>
    public void SetFrameSend(float fr) => DosetFrameSend(fr);

    public void DosetFrameSend(float fr)
    {
        if (float.IsNaN(fr) || fr < 0f || (fr > 0f && fr < 1f))
        {
            Debug.LogWarning("OvrAvatarWSSender refused the frame rate value " + fr.ToString(CultureInfo.InvariantCulture) + ": it must be 0 or at least 1");
            return;
        }
        SetInvokeSend(fr);
        nowframesend = fr;
        string text = fr != 0f
            ? LanguageDataBase.GetLanguageString("VRController_Avatar", "OvrAvatarWSSender_1") + (50f / fr).ToString(CultureInfo.InvariantCulture) + " fps"
            : LanguageDataBase.GetLanguageString("VRController_Avatar", "OvrAvatarWSSender_0");
        Sources.InfoLog(text, InfoColor.black, 3f);
    }

    /// <summary>A rate for a while (the pen's drawing rate) without changing the normal one.</summary>
    public void SetTempFrameSend(float fr)
    {
        tempFrameSend = true;
        SetInvokeSend(fr);
    }

    public void SetBackFrameSend()
    {
        tempFrameSend = false;
        SetInvokeSend(nowframesend);
    }

    // A temporary rate (a pen stroke) holds until it is set back: the idle watch does not slow it down.
    bool tempFrameSend;

    /// <summary>Restarts the repeating feed of the own avatar at the interval of the rate value, the first at once.</summary>
    public void SetInvokeMySelf(float fr)
    {
        myselfnowframe = fr;
        CancelInvoke(nameof(SendToSelf));
        InvokeRepeating(nameof(SendToSelf), 0f, Interval(fr));
    }

    public void SendToSelf() => RoomServices.Avatars.RecieveWsAvatar(NextOwnFrame(true));

    // Own frames cycle through three records: the own avatar keeps the latest two, and the room link copies or
    // encodes a frame before the send returns.
    const int OwnFrameSlots = 3;
    readonly WsAvatarFrameJian[] ownFrames = [new(), new(), new()];
    readonly PoseFrameJian[] ownPoses = [new(), new(), new()];
    int nextOwnFrame;

    /// <summary>The current (or, when not <paramref name="current"/>, the neutral) own frame in the next own record.</summary>
    WsAvatarFrameJian NextOwnFrame(bool current)
    {
        int at = nextOwnFrame;
        WsAvatarFrameJian frame = current
            ? Frames.FillCurrentAvatarFrameJian(ownFrames[at], ownPoses[at])
            : Frames.FillDefaultAvatarFrameJian(ownFrames[at], ownPoses[at]);
        // an avatar refuses a frame with a number that is not finite and keeps its last two: this record serves again
        if (AvatarFrameValidator.IsFinite(frame))
            nextOwnFrame = (at + 1) % OwnFrameSlots;
        return frame;
    }

    public void OnViewModeChange(int mode)
    {
        if (Sources.ViewBodyController is { } controller && IsAlive(controller))
            fpscontroller = controller;
    }

    /// <summary>Desktop and phone users in the normal camera: fast while moving, slow while idle.</summary>
    void WatchMotion()
    {
        mStaticThings? things = mStaticThings.I;
        if (things is null || things.isVRApp || things.IsThirdCamera || tempFrameSend)
            return;
        bool third = Sources.IsThirdPersionMode;
        List<bool> marks = things.movingmarklist;
        bool moving = (IsAlive(fpscontroller) && fpscontroller!.velocity != Vector3.zero)
            || (Sources.RotateJoystickDragging && !third)
            || Sources.MoveJoystickDragging
            || (marks.Count > 0 && marks[0] && !third)
            || (marks.Count > 1 && marks[1]);
        if (moving)
        {
            // A normal rate equal to the slow one would otherwise restart the send, and send, every frame.
            if (nowphoneframesend == phoneframe && nowframesend != phoneframe)
                SetInvokeSend(nowframesend);
            things.isfpsmoving = true;
            CancelInvoke(nameof(SendToSelf));
            waitSendSelfFrame = 0;
            myselfnowframe = myselfhighframe;
        }
        else
        {
            if (nowphoneframesend != phoneframe)
                SetInvokeSend(phoneframe);
            things.isfpsmoving = false;
            if (myselfnowframe != myselflowframe)
            {
                waitSendSelfFrame = waitSendSelfFrameCount;
                SetInvokeMySelf(myselflowframe);
            }
        }
    }

    void Post(WsAvatarFrameJian frame)
    {
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendWsAvatar, frame);
        SentFrames++;
    }

    /// <summary>Logs the send rate whenever it changes from one counting window to the next.</summary>
    void CountSends()
    {
        float now = Time.time;
        if (mStaticThings.I is not { WsAvatarIsReady: true })
        {
            // Windows count only while frames may go out, so the first figure is not a partial one.
            windowStart = now;
            windowSent = SentFrames;
            return;
        }
        if (now - windowStart < CountWindow)
            return;
        long count = SentFrames - windowSent;
        float seconds = now - windowStart;
        windowStart = now;
        windowSent = SentFrames;
        if (Math.Abs(count - lastWindowCount) <= 1)
            return;
        lastWindowCount = count;
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"OvrAvatarWSSender sends {count / seconds:0.0} own frames/s to the room (interval {sendtime:0.###} s, {SentFrames} in all)"));
    }
}
