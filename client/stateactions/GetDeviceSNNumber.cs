using NorvexVR.Engine;

/// <summary>The device serial number into <see cref="DeviceSNnumber"/>.</summary>
public class GetDeviceSNNumber : MessageListenerAction
{
    public SharedString DeviceSNnumber = new();

    public override void OnEnter()
    {
        if (GlobalState is not { } g) return;
        DeviceSNnumber.Value = g.DeviceSNnumber;
        Finish();
    }
}
