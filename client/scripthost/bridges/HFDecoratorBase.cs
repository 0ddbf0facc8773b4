using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>Base of system-script script classes behind a <see cref="GeneratedScriptDecorator"/> node: a decorator with one child.</summary>
public class HFDecoratorBase : ScriptDecoratorNode
{
    /// <summary>The node bridge driving this object; set before every Init.</summary>
    public GeneratedScriptDecorator? BaseAction;

    internal override void SetBridge(BehaviourNode bridge) => BaseAction = (GeneratedScriptDecorator)bridge;
}
