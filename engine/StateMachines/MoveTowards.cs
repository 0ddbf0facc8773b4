namespace NorvexVR.Engine;

/// <summary>
/// Moves the target in a straight line toward the world point <see cref="Position"/> at <see cref="Speed"/>
/// metres a second; on arrival raises <see cref="FinishEvent"/> and finishes. A speed of 0 or less places it at once.
/// </summary>
public sealed class MoveTowards : StateAction
{
    public SharedTarget Target = new();
    public SharedVector3 Position = new();
    public SharedFloat Speed = new();
    public StateEvent FinishEvent = new();

    public override void OnEnter()
    {
        if (Speed.Value <= 0f) Step(float.PositiveInfinity);
    }

    public override void OnUpdate() => Step(Speed.Value <= 0f ? float.PositiveInfinity : Speed.Value * Time.deltaTime);

    void Step(float distance)
    {
        if (Target.Resolve(Machine!) is not { } target)
        {
            Finish();
            return;
        }
        var t = target.transform;
        var goal = Position.Value;
        t.position = Vector3.MoveTowards(t.position, goal, distance);
        if ((t.position - goal).sqrMagnitude > 1e-8f) return;
        Finish();
        Raise(FinishEvent);
    }
}
