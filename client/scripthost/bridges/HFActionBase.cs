using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>Base of system-script script classes behind a <see cref="GeneratedScriptAction"/> node: an action.</summary>
public class HFActionBase : ScriptNode
{
    /// <summary>The node bridge driving this object; set before every Init.</summary>
    public GeneratedScriptAction? BaseAction;

    internal override void SetBridge(BehaviourNode bridge) => BaseAction = (GeneratedScriptAction)bridge;
}
