using NorvexVR.Engine;

/// <summary>Takes the text of a text file read from the cloud drive into <see cref="txtstring"/> and raises <see cref="RecieveTxtEvent"/>.</summary>
public class RecieveKODTXTString : MessageListenerAction
{
    public SharedString txtstring = new();
    public StateEvent RecieveTxtEvent = new();

    public override void OnEnter() => AddListener(VrDispMessageType.KODGetTxtString.ToString(), KODGetTxtString);

    public override void OnExit() => RemoveListener(VrDispMessageType.KODGetTxtString.ToString(), KODGetTxtString);

    void KODGetTxtString(IMessage rMessage)
    {
        txtstring.Value = rMessage.Data as string;
        Raise(RecieveTxtEvent);
    }
}
