using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>Base of scene- and instance-library script classes behind a <see cref="GeneratedDllComposite"/> node: a composite with ordered children.</summary>
public class DllCompositeBase : ScriptNode
{
    /// <summary>The node bridge driving this object; set before every Init.</summary>
    public GeneratedDllComposite? BaseAction;

    internal override void SetBridge(BehaviourNode bridge) => BaseAction = (GeneratedDllComposite)bridge;
}
