using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// The hooks a node bridge calls on its script object. Every body is neutral: a script class overrides what
/// it needs.
/// </summary>
public abstract class ScriptNode
{
    /// <summary>Not called by the bridges; an abort runs only the tree's own abort.</summary>
    public virtual void Abort() { }

    /// <summary>Called after the bridge set BaseAction: at the wake and on every read of the bridge's DllClass.</summary>
    public virtual void Init() { }

    /// <summary>Called once when the tree wakes the node, right after <see cref="Init"/>.</summary>
    public virtual void Awake() { }

    public virtual bool CanUpdate() => false;

    public virtual void Start() { }

    /// <summary>The node's update; its result is the node's status.</summary>
    public virtual Status OnUpdate() => Status.Failure;

    internal abstract void SetBridge(BehaviourNode bridge);
}
