using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>Base of scene- and instance-library script classes behind a <see cref="GeneratedDllDecorator"/> node: a decorator with one child.</summary>
public class DllDecoratorBase : ScriptDecoratorNode
{
    /// <summary>The node bridge driving this object; set before every Init.</summary>
    public GeneratedDllDecorator? BaseAction;

    internal override void SetBridge(BehaviourNode bridge) => BaseAction = (GeneratedDllDecorator)bridge;
}
