using NorvexVR.Engine;

/// <summary>Two independent choices: enable or disable the microphone, then switch it on or off.</summary>
public class SetVRMicEnabled : PostingAction
{
    public SharedBool SendMicEnabled = new();
    public SharedBool SendMicDisabled = new();
    public SharedBool SendMicOn = new();
    public SharedBool SendMicOff = new();

    public override void OnEnter()
    {
        if (SendMicEnabled.Value) SendBare(VoiceDispMessageType.GmeMicEnalbe);
        else if (SendMicDisabled.Value) SendBare(VoiceDispMessageType.GmeMicDisable);
        if (SendMicOn.Value) SendBare(VoiceDispMessageType.GmemMicOn);
        else if (SendMicOff.Value) SendBare(VoiceDispMessageType.GmeMicOff);
        Finish();
    }
}
