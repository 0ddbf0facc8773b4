using System.Globalization;
using Agora.Rtc;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The voice engine behind the glue's commands: voice goes as frames over the room socket. Init starts the
/// recorder and the playback of the members' frames at their avatars; the microphone's mute stops the frames;
/// the loudspeaker's mute stops the playback; the level of the own frames goes into the global state.
/// <c>--mic-on</c> opens the microphone as a room's voice starts, <c>--mic-off-after S</c> closes it S seconds later.
/// With <c>--voice rtc</c> the room talks through the voice and video engine instead (one path at a time): Init
/// joins the room's channel as the own user, the switches mute the engine's streams, and the engine's report of
/// the own level goes into the global state.
/// </summary>
public static class VoiceEngine
{
    public const string MicOnSwitch = "--mic-on";
    public const string MicOffAfterSwitch = "--mic-off-after";
    public const string MicOnMarker = "Voice engine: microphone on";
    public const string MicOffMarker = "Voice engine: microphone off";
    /// <summary>The voice range of the built-in rooms, in metres, when the room names none.</summary>
    public const int BuiltinVoiceRange = 20;
    const string MicOffLater = "HotFix_Project.VoiceEngine.MicOff";

    public const string PathSwitch = "--voice";
    static bool micMuted = true, speakerMuted;
    static IRtcEngine? rtc;

    /// <summary>True when the room talks through the voice and video engine.</summary>
    public static bool UsesRtc
    {
        get
        {
            string[] args = Application.GetCommandLineArgs();
            for (int i = 0; i + 1 < args.Length; i++)
                if (args[i] == PathSwitch) return args[i + 1] == "rtc";
            return false;
        }
    }

    /// <summary>The engine while the room talks through it.</summary>
    public static IRtcEngine? Rtc => rtc;

    /// <summary>A member's channel uid: a stable non-zero hash of the member id.</summary>
    public static uint UidOf(string? memberId)
    {
        uint h = 2166136261;
        foreach (char c in memberId ?? "")
        {
            h ^= c;
            h *= 16777619;
        }
        return h == 0 ? 1 : h;
    }

    // the dispatcher's listeners end with the world, so nothing outlives the scripts' load context
    static readonly (string Name, MessageHandler Handler)[] listeners =
    [
        (nameof(VRVoiceModelEventType.VRVoiceInitEvent), OnInit),
        (nameof(VRVoiceModelEventType.VRVoiceSetMicMulttempEvent), OnMicMult),
        (nameof(VRVoiceModelEventType.VRVoiceExitEvent), OnExit),
        (nameof(VRVoiceModelEventType.VRVoiceSetSpeakMulttempEvent), OnSpeakMult),
        (nameof(VRVoiceModelEventType.VRVoiceSetMicMultEvent), OnUserMicSwitch),
        (nameof(WsMessageType.SendVRVoice), OnFrameSent),
        (MicOffLater, OnMicOffLater),
    ];

    public static void Install()
    {
        (micMuted, speakerMuted) = (true, false);
        foreach (var (name, handler) in listeners)
        {
            MessageDispatcher.RemoveListener(name, handler, true);
            MessageDispatcher.AddListener(name, handler, true);
        }
    }

    /// <summary>
    /// The built-in rooms let every member speak: grants the right and starts the voice room unless the room
    /// connection already did.
    /// </summary>
    public static void EnterRoom(string? roomId)
    {
        if (GME.I is not { } gme) return;
        if (mStaticThings.I is { nowRoomVoiceRange: <= 0 } things) things.nowRoomVoiceRange = BuiltinVoiceRange;
        gme.SetMICEnabled(true);
        if (VRRecordVoiceMicController.Instatnce is not { micConnected: true } && rtc is null)
            gme.InitGME(mStaticThings.I?.nowRoomGMEappID ?? "", roomId ?? "", "", false);
        if (!Application.GetCommandLineArgs().Contains(MicOnSwitch)) return;
        gme.MultMic(false);
        if (RoomFlow.Switch(MicOffAfterSwitch) is { } after && float.TryParse(after, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds >= 0f)
            MessageDispatcher.Post(MicOffLater, null, null, seconds);
    }

    public static void LeaveRoom()
    {
        if (GME.I is { } gme && (VRRecordVoiceMicController.Instatnce is { micConnected: true } || rtc is { })) gme.ExitRoom();
    }

    /// <summary>The panel's microphone switch: opens a closed microphone, closes an open one.</summary>
    public static void ToggleMic()
    {
        if (GME.I is { } gme) gme.MultMic(gme.isMicon);
    }

    /// <summary>The panel's loudspeaker switch.</summary>
    public static void ToggleSpeaker()
    {
        if (GME.I is { } gme) gme.MultSpeaker(gme.isSpeakon);
    }

    sealed class RtcEvents : IRtcEngineEventHandler
    {
        public override void OnJoinChannelSuccess(RtcConnection connection, int elapsed) =>
            Debug.Log($"Voice engine: in channel {connection.channelId} as {connection.localUid}");

        public override void OnLeaveChannel(RtcConnection connection, RtcStats stats) => Debug.Log("Voice engine: left the channel");
    }

    static void StartRtc(VRVoiceInitConfig? config)
    {
        StopRtc();
        string channel = config?.roomid is { Length: > 0 } r ? r : mStaticThings.I?.nowRoomChID ?? "room";
        var engine = RtcEngine.CreateAgoraRtcEngine();
        engine.Initialize(new RtcEngineContext(config?.appid ?? ""));
        var handler = new AgoraEventHandleController(new RtcEvents())
        {
            // the own level arrives as uid 0
            AudioVolumeIndication = (uid, volume) =>
            {
                if (uid == 0 && mStaticThings.I is { } things) things.nowMicVol = micMuted ? 0 : (int)(volume * GME.LevelBarFull / 255);
            },
        };
        engine.InitEventHandler(handler);
        engine.EnableAudioVolumeIndication(200, 3, false);
        engine.MuteLocalAudioStream(micMuted);
        engine.MuteAllRemoteAudioStreams(speakerMuted);
        engine.JoinChannel("", channel, "", UidOf(config?.userid ?? mStaticThings.I?.mAvatarID));
        rtc = engine;
        if (AgoraScreenShareControllerForPC.Instance is { } holder) holder.AgoraEngine = engine;
        Debug.Log("Voice engine: the room's voice starts through the voice and video engine");
    }

    static void StopRtc()
    {
        if (rtc is null) return;
        if (AgoraScreenShareControllerForPC.Instance is { } holder && ReferenceEquals(holder.AgoraEngine, rtc)) holder.AgoraEngine = null;
        rtc.LeaveChannel();
        rtc.Dispose();
        rtc = null;
    }

    static void OnInit(IMessage m)
    {
        if (UsesRtc)
        {
            StartRtc(m.Data as VRVoiceInitConfig);
            return;
        }
        if (VRRecordVoiceMicController.Instatnce is not { } rec) return;
        rec.SourceFor = MemberVoiceSources.For;
        rec.IsMaxNumAudioOn = !micMuted;
        rec.PlaySound = !speakerMuted;
        rec.Init();
        rec.Begin();
        Debug.Log("Voice engine: the room's voice starts over the room socket");
    }

    static void OnMicMult(IMessage m)
    {
        if (m.Data is not bool muted) return;
        if (muted != micMuted) Debug.Log(muted ? MicOffMarker : MicOnMarker);
        micMuted = muted;
        rtc?.MuteLocalAudioStream(muted);
        if (VRRecordVoiceMicController.Instatnce is { } rec) rec.IsMaxNumAudioOn = !muted;
        if (muted && mStaticThings.I is { } things) things.nowMicVol = 0;
        if (GME.I is { } gme)
        {
            gme.MicEnabled = !muted;
            gme.Setmikstatus();
        }
    }

    // outside a cloud-render build the scripts keep the user's switch
    static void OnUserMicSwitch(IMessage m)
    {
        if (m.Data is bool muted && GME.I is { } gme) gme.isMicon = !muted;
    }

    static void OnSpeakMult(IMessage m)
    {
        if (m.Data is not bool muted) return;
        speakerMuted = muted;
        rtc?.MuteAllRemoteAudioStreams(muted);
        if (VRRecordVoiceMicController.Instatnce is { } rec) rec.PlaySound = !muted;
    }

    static void OnMicOffLater(IMessage m)
    {
        if (GME.I is { } gme) gme.MultMic(true);
    }

    static void OnFrameSent(IMessage m)
    {
        if (m.Sender is VRRecordVoiceMicController rec && mStaticThings.I is { } things)
            things.nowMicVol = micMuted ? 0 : (int)(rec.level * GME.LevelBarFull);
    }

    static void OnExit(IMessage m)
    {
        StopRtc();
        if (VRRecordVoiceMicController.Instatnce is not { } rec) return;
        rec.Stop();
        rec.Uninit();
        rec.PlaySound = false;
    }
}
