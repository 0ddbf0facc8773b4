namespace NorvexVR.Engine;

/// <summary>Writes <see cref="Text"/> to the log (as an error with <see cref="AsError"/>), then finishes.</summary>
public sealed class LogMessage : StateAction
{
    public SharedString Text = new();
    public bool AsError;

    public override void OnEnter()
    {
        if (AsError) LogError(Text.Value ?? "");
        else Debug.Log(Text.Value ?? "");
        Finish();
    }
}
