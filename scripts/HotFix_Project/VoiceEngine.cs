using System.Globalization;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The voice engine behind the glue's commands: voice goes as frames over the room socket. Init starts the
/// recorder and the playback of the members' frames at their avatars; the microphone's mute stops the frames;
/// the loudspeaker's mute stops the playback; the level of the own frames goes into the global state.
/// <c>--mic-on</c> opens the microphone as a room's voice starts, <c>--mic-off-after S</c> closes it S seconds later.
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

    static bool micMuted = true, speakerMuted;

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
        if (VRRecordVoiceMicController.Instatnce is not { micConnected: true })
            gme.InitGME(mStaticThings.I?.nowRoomGMEappID ?? "", roomId ?? "", "", false);
        if (!Application.GetCommandLineArgs().Contains(MicOnSwitch)) return;
        gme.MultMic(false);
        if (RoomFlow.Switch(MicOffAfterSwitch) is { } after && float.TryParse(after, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds >= 0f)
            MessageDispatcher.Post(MicOffLater, null, null, seconds);
    }

    public static void LeaveRoom()
    {
        if (GME.I is { } gme && VRRecordVoiceMicController.Instatnce is { micConnected: true }) gme.ExitRoom();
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

    static void OnInit(IMessage m)
    {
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
        if (VRRecordVoiceMicController.Instatnce is not { } rec) return;
        rec.Stop();
        rec.Uninit();
        rec.PlaySound = false;
    }
}
