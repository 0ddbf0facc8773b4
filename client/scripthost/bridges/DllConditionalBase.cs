using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>Base of scene- and instance-library script classes behind a <see cref="GeneratedDllConditional"/> node: a conditional with one child.</summary>
public class DllConditionalBase : ScriptConditionalNode
{
    /// <summary>The node bridge driving this object; set before every Init.</summary>
    public GeneratedDllConditional? BaseAction;

    internal override void SetBridge(BehaviourNode bridge) => BaseAction = (GeneratedDllConditional)bridge;
}
