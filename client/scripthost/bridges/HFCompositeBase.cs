using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>Base of system-script script classes behind a <see cref="GeneratedScriptComposite"/> node: a composite with ordered children.</summary>
public class HFCompositeBase : ScriptNode
{
    /// <summary>The node bridge driving this object; set before every Init.</summary>
    public GeneratedScriptComposite? BaseAction;

    internal override void SetBridge(BehaviourNode bridge) => BaseAction = (GeneratedScriptComposite)bridge;
}
