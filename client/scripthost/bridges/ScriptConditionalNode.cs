namespace NorvexVR.Client.ScriptHost;

/// <summary>The hooks of a script conditional node: the common ones plus the updatable gate and its own start step.</summary>
public abstract class ScriptConditionalNode : ScriptNode
{
    public virtual bool IsUpdatable() => false;

    public virtual void OnStart() { }
}
