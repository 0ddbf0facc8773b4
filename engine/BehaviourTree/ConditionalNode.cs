namespace NorvexVR.Engine;

/// <summary>A node with one child that runs only while its updatable gate is open.</summary>
public abstract class ConditionalNode : ParentNode
{
    public override int MaxChildren => 1;

    /// <summary>The gate: whether the child may run now.</summary>
    public virtual bool IsUpdatable() => true;

    public override Status OnUpdate()
    {
        if (!IsUpdatable()) return Status.Failure;
        return children.Count == 0 ? Status.Success : children[0].Tick();
    }

    public override bool CanUpdate() => IsUpdatable() && (children.Count == 0 || children[0].CanUpdate());
}
