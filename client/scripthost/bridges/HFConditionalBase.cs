using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>Base of system-script script classes behind a <see cref="GeneratedScriptConditional"/> node: a conditional with one child.</summary>
public class HFConditionalBase : ScriptConditionalNode
{
    /// <summary>The node bridge driving this object; set before every Init.</summary>
    public GeneratedScriptConditional? BaseAction;

    internal override void SetBridge(BehaviourNode bridge) => BaseAction = (GeneratedScriptConditional)bridge;
}
