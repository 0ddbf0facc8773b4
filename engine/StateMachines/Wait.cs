namespace NorvexVR.Engine;

/// <summary>Waits <see cref="Seconds"/> of game time, then raises <see cref="FinishEvent"/> and finishes.</summary>
public sealed class Wait : StateAction
{
    public SharedFloat Seconds = new();
    public StateEvent FinishEvent = new();

    float elapsed;

    public override void OnEnter()
    {
        elapsed = 0f;
        if (Seconds.Value <= 0f) Done();
    }

    public override void OnUpdate()
    {
        elapsed += Time.deltaTime;
        if (elapsed >= Seconds.Value) Done();
    }

    void Done()
    {
        Finish();
        Raise(FinishEvent);
    }
}
