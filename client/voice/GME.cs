using System.Globalization;
using Cloud_Render;
using NorvexVR.Engine;

/// <summary>
/// The client's side of the voice room: the user's microphone and loudspeaker switches and volumes, the room's
/// right to speak, the icons and labels, and a named command to the voice engine for every change.
/// </summary>
public class GME : Behaviour
{
    public const int MaxSpeakerVolume = 200, MinStepVolume = 10;
    public const string SDKSetMICEnabled = "SDKSetMICEnabled";
    public const float LevelBarFull = 150f;

    public SceneObject? speakon, speakoff;
    public SceneObject? micon, micoff;
    public SceneObject? UIMic, UIMicOn, UIMicOff;
    public Image? ImgMicOnValue;
    public Text? speaktxt, mictxt;
    public int VoiceRange = 20;
    public int nowMicVolume;
    public int nowSpeakerVolume;
    public bool isMicon;
    public bool isSpeakon = true;
    public bool MicEnabled = true;
    public bool SpeakEnabled = true;
    public int MaxMicVol = 200;

    static GME? _i;

    /// <summary>The live glue, or none.</summary>
    public static GME? I => IsAlive(_i) ? _i : null;

    bool listening;

    protected override void Awake() => _i = this;

    protected override void Start()
    {
        if (listening) return;
        listening = true;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomDisConnected), OnRoomDisConnected, true);
        MessageDispatcher.AddListener(nameof(VoiceDispMessageType.GmemMicOn), OnGmemMicOn, true);
        MessageDispatcher.AddListener(nameof(VoiceDispMessageType.GmeMicOff), OnGmeMicOff, true);
        MessageDispatcher.AddListener(nameof(VoiceDispMessageType.GmeMicEnalbe), OnGmeMicEnalbe, true);
        MessageDispatcher.AddListener(nameof(VoiceDispMessageType.GmeMicDisable), OnGmeMicDisable, true);
        MessageDispatcher.AddListener(nameof(VoiceDispMessageType.ConnectVoiceExRoom), OnConnectVoiceExRoom, true);
        MessageDispatcher.AddListener(nameof(VoiceDispMessageType.ExitVoiceRoom), OnExitVoiceRoom, true);
        MessageDispatcher.AddListener(nameof(VoiceDispMessageType.SetVRVoiceRange), OnSetVRVoiceRange, true);
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            MessageDispatcher.RemoveListener(nameof(VrDispMessageType.RoomDisConnected), OnRoomDisConnected, true);
            MessageDispatcher.RemoveListener(nameof(VoiceDispMessageType.GmemMicOn), OnGmemMicOn, true);
            MessageDispatcher.RemoveListener(nameof(VoiceDispMessageType.GmeMicOff), OnGmeMicOff, true);
            MessageDispatcher.RemoveListener(nameof(VoiceDispMessageType.GmeMicEnalbe), OnGmeMicEnalbe, true);
            MessageDispatcher.RemoveListener(nameof(VoiceDispMessageType.GmeMicDisable), OnGmeMicDisable, true);
            MessageDispatcher.RemoveListener(nameof(VoiceDispMessageType.ConnectVoiceExRoom), OnConnectVoiceExRoom, true);
            MessageDispatcher.RemoveListener(nameof(VoiceDispMessageType.ExitVoiceRoom), OnExitVoiceRoom, true);
            MessageDispatcher.RemoveListener(nameof(VoiceDispMessageType.SetVRVoiceRange), OnSetVRVoiceRange, true);
            listening = false;
        }
        if (ReferenceEquals(_i, this)) _i = null;
    }

    protected override void Update()
    {
        if (ImgMicOnValue is null || !IsAlive(ImgMicOnValue)) return;
        if (mStaticThings.I is { } things && things.MicEnabled && MicEnabled)
            ImgMicOnValue.fillAmount = things.nowMicVol / LevelBarFull;
    }

    void OnRoomDisConnected(IMessage m)
    {
        if (isMicon) MultMicTemp(false);
        if (isSpeakon) MultSpeakerTemp(false);
    }

    void OnGmemMicOn(IMessage m)
    {
        if (!isMicon && mStaticThings.I is { nowRoomVoiceUpEnabled: true }) MultMicTemp(false);
    }

    void OnGmeMicOff(IMessage m)
    {
        if (!isMicon) MultMicTemp(true);
    }

    void OnGmeMicEnalbe(IMessage m) => SetMICEnabled(true);

    void OnGmeMicDisable(IMessage m) => SetMICEnabled(false);

    void OnConnectVoiceExRoom(IMessage m)
    {
    }

    void OnExitVoiceRoom(IMessage m) => ExitRoom();

    void OnSetVRVoiceRange(IMessage m) => VoiceRange = (int)m.Data!;

    /// <summary>The member may open the microphone: the room grants it, or the member is an admin.</summary>
    public static bool Allowed => mStaticThings.I is { } t && (t.nowRoomVoiceUpEnabled || t.isAdmin || t.sadmin);

    static bool IsCloudRenderBuild => VRPublishSettingController.I?.publishNetworkState == NetworkState.Cloud_Render;

    void Command(VRVoiceModelEventType type, object data) => MessageDispatcher.Post(type.ToString(), this, data, 0f);

    /// <summary>Starts the voice room.</summary>
    public void InitGME(string appID, string roomID, string appKey, bool initPTT)
    {
        if (VRPublishSettingController.I is { bMultiInstance: true })
            Directory.CreateDirectory(Application.persistentDataPath + "/" + VRPublishSettingController.nowMultiID + "/");
        Command(VRVoiceModelEventType.VRVoiceInitEvent, new VRVoiceInitConfig
        {
            appid = appID,
            appkey = appKey,
            roomid = roomID,
            userid = mStaticThings.I?.mAvatarID,
            initPTT = initPTT,
        });
    }

    /// <summary>Starts the voice room again with the room's values, when the room has a voice app.</summary>
    public void ReInitGME()
    {
        if (mStaticThings.I is not { } t || string.IsNullOrEmpty(t.nowRoomGMEappID)) return;
        InitGME(t.nowRoomGMEappID, (t.nowRoomGMEroomID ?? "") + t.nowRoomGMEroomExID, t.nowRoomGMEappKey ?? "", t.nowRoomGMETxtEnabled);
    }

    /// <summary>The user's microphone switch; <paramref name="mul"/> true mutes.</summary>
    public void MultMic(bool mul)
    {
        bool cloud = IsCloudRenderBuild;
        if (cloud && CloudRenderManager.Instance is { } cr)
            cr.SendMsg((uint)(mul ? CR_MsgEnum.CloseMicState : CR_MsgEnum.OpenMicState), "");
        if (!mul && !Allowed) return;
        Command(VRVoiceModelEventType.VRVoiceSetMicMultEvent, mul);
        if (cloud)
        {
            isMicon = !mul;
            MicEnabled = !mul;
        }
        MultMicTemp(mul);
        if (cloud) Setmikstatus();
    }

    /// <summary>The momentary microphone state; opening needs the right to speak.</summary>
    public void MultMicTemp(bool mul)
    {
        if (!mul && !Allowed) return;
        MessageDispatcher.Post(nameof(VRVoiceModelEventType.VRVoiceSetMicMulttempEvent), I ?? this, mul, 0f);
    }

    /// <summary>Grants or withdraws the room's right to speak; withdrawing closes the microphone at once.</summary>
    public void SetMICEnabled(bool en)
    {
        if (mStaticThings.I is { } t) t.nowRoomVoiceUpEnabled = en;
        MessageDispatcher.Post(SDKSetMICEnabled, this, en, 0f);
        if (!en) MultMicTemp(true);
        else if (isMicon) MultMicTemp(false);
    }

    /// <summary>Adds a step to the microphone volume, kept within 10 and <see cref="MaxMicVol"/>.</summary>
    public void SetAddMicVolume(int vol)
    {
        if (!Allowed) return;
        long v = (long)nowMicVolume + vol;
        if (v > MaxMicVol) v = MaxMicVol;
        if (v < MinStepVolume) v = MinStepVolume;
        nowMicVolume = (int)v;
        Prefs.SetInt("SetMicVolume", nowMicVolume);
        Command(VRVoiceModelEventType.VRVoiceSetMicVolEvent, vol);
    }

    /// <summary>Sets the microphone volume, kept within 0 and <see cref="MaxMicVol"/>; nothing is posted.</summary>
    public void SetMicVolume(int vol)
    {
        if (!Allowed) return;
        nowMicVolume = Math.Clamp(vol, 0, Math.Max(0, MaxMicVol));
        Prefs.SetInt("SetMicVolume", nowMicVolume);
    }

    /// <summary>The user's loudspeaker switch; <paramref name="mul"/> true mutes.</summary>
    public void MultSpeaker(bool mul)
    {
        isSpeakon = !mul;
        MultSpeakerTemp(mul);
        Command(VRVoiceModelEventType.VRVoiceSetSpeakMultEvent, mul);
    }

    /// <summary>The momentary loudspeaker state.</summary>
    public void MultSpeakerTemp(bool mul)
    {
        Command(VRVoiceModelEventType.VRVoiceSetSpeakMulttempEvent, mul);
        setspekstatus();
    }

    /// <summary>Adds a step to the loudspeaker volume, kept within 10 and 200.</summary>
    public void SetAddSpeakerVolume(int vol)
    {
        long v = (long)nowSpeakerVolume + vol;
        if (v > MaxSpeakerVolume) v = MaxSpeakerVolume;
        if (v < MinStepVolume) v = MinStepVolume;
        nowSpeakerVolume = (int)v;
        Prefs.SetInt("SetSpeakerVolume", nowSpeakerVolume);
        setspekstatus();
        isSpeakon = true;
        Command(VRVoiceModelEventType.VRVoiceSetSpeakVolEvent, vol);
    }

    /// <summary>Leaves the voice room.</summary>
    public void ExitRoom()
    {
        Setmikstatus();
        setspekstatus();
        Command(VRVoiceModelEventType.VRVoiceExitEvent, true);
    }

    public void ExitPTT()
    {
        if (mStaticThings.I is { PTTconected: true } t) t.PTTconected = false;
    }

    /// <summary>Shows the microphone icons and label for the current state.</summary>
    public void Setmikstatus()
    {
        if (mStaticThings.I is { } t) t.MicEnabled = MicEnabled;
        Show(micon, MicEnabled);
        Show(UIMicOn, MicEnabled);
        Show(micoff, !MicEnabled);
        Show(UIMicOff, !MicEnabled);
        if (mictxt is not null && IsAlive(mictxt)) mictxt.text = (nowMicVolume / 2).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the loudspeaker icons and label for the current state.</summary>
    public void setspekstatus()
    {
        Show(speakon, SpeakEnabled);
        Show(speakoff, !SpeakEnabled);
        if (speaktxt is not null && IsAlive(speaktxt)) speaktxt.text = (nowSpeakerVolume / 2).ToString(CultureInfo.InvariantCulture);
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o is not null && IsAlive(o)) o.SetActive(on);
    }
}
