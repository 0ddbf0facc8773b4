namespace NorvexVR.Engine;

/// <summary>
/// A node with ordered children. By default it runs them in order as a sequence: it stops at the first child
/// that fails or is still running, and resumes at a running child on the next tick. The children's can-update
/// answers are queries for their callers; they do not gate the run.
/// </summary>
public abstract class CompositeNode : ParentNode
{
    int current;

    public override Status OnUpdate()
    {
        while (current < children.Count)
        {
            var s = children[current].Tick();
            if (s == Status.Running) return s;
            if (s == Status.Failure) { current = 0; return s; }
            current++;
        }
        current = 0;
        return Status.Success;
    }

    public override bool CanUpdate() => true;

    public override void OnAbort() => current = 0;
}
