namespace NorvexVR.Engine;

/// <summary>Runs its children in order until one succeeds.</summary>
public sealed class Selector : CompositeNode
{
    int current;

    public override Status OnUpdate()
    {
        while (current < children.Count)
        {
            var s = children[current].Tick();
            if (s == Status.Running) return s;
            if (s == Status.Success) { current = 0; return s; }
            current++;
        }
        current = 0;
        return Status.Failure;
    }

    public override void OnAbort() => current = 0;
}
