using NorvexVR.Engine;

/// <summary>Tells the system a text input was clicked: sender the widget, data its text.</summary>
public class SetVRInputField : PostingAction
{
    public InputField? input;

    public override void OnEnter()
    {
        if (input is null || !EngineObject.IsAlive(input)) WarnOnce("input", "no input widget set; nothing posted");
        else SendFrom(VrDispMessageType.InputFildClicked, input, input.text);
        Finish();
    }
}
