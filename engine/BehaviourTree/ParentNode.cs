namespace NorvexVR.Engine;

/// <summary>
/// A node with children. Waking and starting take two steps: the node's own <see cref="BehaviourNode.OnAwake"/>
/// or <see cref="BehaviourNode.OnStart"/>, then the same for its children.
/// </summary>
public abstract class ParentNode : BehaviourNode
{
    internal readonly List<BehaviourNode> children = [];

    public override IReadOnlyList<BehaviourNode> Children => children;

    /// <summary>The most children this kind may have.</summary>
    public virtual int MaxChildren => int.MaxValue;

    /// <summary>Whether the tree's start also starts the children.</summary>
    protected virtual bool StartsChildren => true;

    public void AddChild(BehaviourNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (children.Count >= MaxChildren) throw new InvalidOperationException($"{GetType().Name} takes at most {MaxChildren} child.");
        children.Add(child);
    }

    internal override void Wake()
    {
        OnAwake();
        foreach (var c in children) c.Wake();
    }

    internal override void Begin()
    {
        OnStart();
        if (!StartsChildren) return;
        foreach (var c in children) c.Begin();
    }

    internal override void Abort()
    {
        foreach (var c in children) c.Abort();
        OnAbort();
    }
}
