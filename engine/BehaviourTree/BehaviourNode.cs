namespace NorvexVR.Engine;

/// <summary>
/// A node of a behaviour tree. The tree attaches it, wakes it once, starts it once, then updates it on every
/// tick between a pre-update and a post-update step. Override the steps you need.
/// </summary>
public abstract class BehaviourNode
{
    /// <summary>The tree this node was attached to; none before attachment.</summary>
    public BehaviourTree? Owner { get; internal set; }

    /// <summary>The object the tree runs on.</summary>
    public SceneObject? Object { get; internal set; }

    /// <summary>A name for authors and log lines.</summary>
    public string NodeName { get; set; } = "";

    /// <summary>The status of the last update.</summary>
    public Status LastStatus { get; internal set; } = Status.Failure;

    /// <summary>The node's children in order; empty for actions.</summary>
    public virtual IReadOnlyList<BehaviourNode> Children => [];

    /// <summary>Once, when the tree is created.</summary>
    public virtual void OnAwake() { }

    /// <summary>Once, when the tree starts.</summary>
    public virtual void OnStart() { }

    public virtual void OnPreUpdate() { }

    /// <summary>Runs the node; the result is its status.</summary>
    public virtual Status OnUpdate() => Status.Success;

    public virtual void OnPostUpdate() { }

    /// <summary>Whether the node can update now.</summary>
    public virtual bool CanUpdate() => true;

    /// <summary>Stops a running node.</summary>
    public virtual void OnAbort() { }

    /// <summary>Once, when the node leaves its tree (the tree was destroyed).</summary>
    public virtual void OnEnd() { }

    internal void Attach(BehaviourTree tree, SceneObject sceneObject)
    {
        Owner = tree;
        Object = sceneObject;
    }

    /// <summary>Updates the node and records its status.</summary>
    public Status Tick()
    {
        OnPreUpdate();
        var status = LastStatus = OnUpdate();
        OnPostUpdate();
        return status;
    }

    // composite kinds wake and start in two steps: their own, then their children's
    internal virtual void Wake() => OnAwake();

    internal virtual void Begin() => OnStart();

    internal virtual void Abort() => OnAbort();

    public override string ToString() => string.IsNullOrEmpty(NodeName) ? GetType().Name : NodeName;
}
