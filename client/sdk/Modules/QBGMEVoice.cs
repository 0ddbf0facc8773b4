using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBGMEVoice
{
    /// <summary>Stores the range in the global state, then asks the voice-room glue to use it.</summary>
    public static void SetVoiceRange(int range, float delay)
    {
        if (mStaticThings.I is { } state) state.nowRoomVoiceRange = range;
        MessageDispatcher.Post(nameof(VoiceDispMessageType.SetVRVoiceRange), null, range, delay);
    }

    static GME Glue => GameManager.Instance?.GMEController is { } g && EngineObject.IsAlive(g) ? g
        : GME.I ?? throw new InvalidOperationException("The voice-room glue does not exist.");

    public static void SetAddVoiceLoudSpeakerVolume(int addvolume) => Glue.SetAddSpeakerVolume(addvolume);

    public static void SetMinusVoiceLoudSpeakerVolume(int minusvolume) => Glue.SetAddSpeakerVolume(-minusvolume);

    public static void SetAddMicrophoneVolume(int addvolmue) => Glue.SetAddMicVolume(addvolmue);

    public static void SetMinusMicrophoneVolume(int minusvolume) => Glue.SetAddMicVolume(-minusvolume);

    /// <summary>The user has the microphone on.</summary>
    public static bool IsVoiceMicrophoneOn() => (GME.I ?? throw new InvalidOperationException("The voice-room glue does not exist.")).isMicon;

    /// <summary>The user has the loudspeaker on.</summary>
    public static bool IsVoiceLoudSpeakerOn() => (GME.I ?? throw new InvalidOperationException("The voice-room glue does not exist.")).isSpeakon;

    /// <summary>The room lets the member speak.</summary>
    public static bool IsVoiceMicrophoneEnable() =>
        (mStaticThings.I ?? throw new InvalidOperationException("The global state does not exist.")).nowRoomVoiceUpEnabled;
}
