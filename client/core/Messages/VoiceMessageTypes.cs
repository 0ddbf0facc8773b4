/// <summary>Commands of the voice-room glue to the voice engine; the message data is given per member.</summary>
public enum VRVoiceModelEventType
{
    VRVoiceReEnterRoomEvent = 0,
    /// <summary>Data: true.</summary>
    VRVoiceExitEvent = 1,
    /// <summary>Data: a <see cref="VRVoiceInitConfig"/>.</summary>
    VRVoiceInitEvent = 2,
    /// <summary>Data: the volume step just applied.</summary>
    VRVoiceSetMicVolEvent = 3,
    /// <summary>Data: the microphone muted by the user.</summary>
    VRVoiceSetMicMultEvent = 4,
    /// <summary>Data: the microphone muted for the moment.</summary>
    VRVoiceSetMicMulttempEvent = 5,
    /// <summary>Data: the loudspeaker muted by the user.</summary>
    VRVoiceSetSpeakMultEvent = 6,
    /// <summary>Data: the loudspeaker muted for the moment.</summary>
    VRVoiceSetSpeakMulttempEvent = 7,
    /// <summary>Data: the volume step just applied.</summary>
    VRVoiceSetSpeakVolEvent = 8,
}

/// <summary>Requests to the voice-room glue and to the voice engine's other listeners.</summary>
public enum VoiceDispMessageType
{
    GmemMicOn = 0,
    GmeMicOff = 1,
    GmeMicEnalbe = 2,
    GmeMicDisable = 3,
    ConnectVoiceExRoom = 4,
    ExitVoiceRoom = 5,
    OnStreamingSpeechComplete = 6,
    OnStreamingRecisRunning = 7,
    VoiceStartRecoding = 8,
    VoiceStopRecoding = 9,
    SetVRVoiceRange = 10,
}
