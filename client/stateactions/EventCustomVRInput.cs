using NorvexVR.Engine;

/// <summary>
/// Raises <see cref="InputEvent"/> on every message of <see cref="InputType"/>; stick axes then go to
/// <see cref="Rcieved2DAxis"/>, trigger and grab axes to <see cref="Rcieved1DAxis"/> (after the raise).
/// </summary>
public class EventCustomVRInput : MessageListenerAction
{
    public CommonVREventType InputType;
    public StateEvent InputEvent = new();
    public SharedVector2 Rcieved2DAxis = new();
    public SharedFloat Rcieved1DAxis = new();

    string? listened;

    public override void OnEnter()
    {
        listened = InputType.ToString();
        AddListener(listened, GetInput);
    }

    public override void OnExit()
    {
        if (listened is not null) RemoveListener(listened, GetInput);
    }

    void GetInput(IMessage rMessage)
    {
        Raise(InputEvent);
        switch (VRInputAxes.KindOf(InputType))
        {
            case VRInputAxes.Kind.Stick:
                if (rMessage.Data is Vector2 v) Rcieved2DAxis.Value = v;
                else IgnoreData(rMessage, "a 2D vector");
                break;
            case VRInputAxes.Kind.Trigger:
                if (rMessage.Data is float f) Rcieved1DAxis.Value = f;
                else IgnoreData(rMessage, "a float");
                break;
        }
    }
}
