using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>Base of scene- and instance-library script classes behind a <see cref="GeneratedDllAction"/> node: an action.</summary>
public class DllActionBase : ScriptNode
{
    /// <summary>The node bridge driving this object; set before every Init.</summary>
    public GeneratedDllAction? BaseAction;

    internal override void SetBridge(BehaviourNode bridge) => BaseAction = (GeneratedDllAction)bridge;
}
