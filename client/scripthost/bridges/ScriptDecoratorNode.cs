using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>The hooks of a script decorator node: the common ones plus the two decorate steps.</summary>
public abstract class ScriptDecoratorNode : ScriptNode
{
    public virtual Status OnDecorate(Status childStatus) => childStatus;

    public virtual bool OnDecorate(bool childCanUpdate) => childCanUpdate;
}
