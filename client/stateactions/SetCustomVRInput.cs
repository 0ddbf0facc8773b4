/// <summary>Raises an input event as if the device gave it: vibration carries <see cref="vibinfo"/>, every other input true.</summary>
public class SetCustomVRInput : PostingAction
{
    public CommonVREventType InputType;
    public Vibrationinfo vibinfo = new();

    public override void OnEnter()
    {
        Send(InputType, InputType == CommonVREventType.ControllerVibration ? vibinfo : true);
        Finish();
    }
}
