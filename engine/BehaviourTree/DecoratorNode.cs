namespace NorvexVR.Engine;

/// <summary>A node with one child whose status and can-update flag it passes through its decorate steps.</summary>
public abstract class DecoratorNode : ParentNode
{
    public override int MaxChildren => 1;

    /// <summary>Changes the child's status; the default passes it through.</summary>
    public virtual Status OnDecorate(Status childStatus) => childStatus;

    /// <summary>Changes the child's can-update flag; the default passes it through.</summary>
    public virtual bool OnDecorate(bool childCanUpdate) => childCanUpdate;

    public override Status OnUpdate() => OnDecorate(children.Count == 0 ? Status.Success : children[0].Tick());

    public override bool CanUpdate() => OnDecorate(children.Count == 0 || children[0].CanUpdate());
}
