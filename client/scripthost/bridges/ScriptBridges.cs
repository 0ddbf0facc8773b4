using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>The script bridges' scene components and the node types authored trees may name.</summary>
public static class ScriptBridges
{
    /// <summary>Allows the hosting components and behaviour trees in scene files and the node bridges in trees.</summary>
    public static void Register()
    {
        SceneComponentRegistry.Register<GeneralScriptBehaviour>();
        SceneComponentRegistry.Register<DragScriptBehavior>();
        SceneComponentRegistry.Register<GeneralMsgBehaviour>();
        SceneComponentRegistry.Register<HFExtralData>();
        SceneComponentRegistry.Register<BehaviourTree>();
        BehaviourNodeTypes.RegisterVariable<SharedHFExtralData>();
        BehaviourNodeTypes.Register<GeneratedDllAction>();
        BehaviourNodeTypes.Register<GeneratedDllComposite>();
        BehaviourNodeTypes.Register<GeneratedDllConditional>();
        BehaviourNodeTypes.Register<GeneratedDllDecorator>();
        BehaviourNodeTypes.Register<GeneratedScriptAction>();
        BehaviourNodeTypes.Register<GeneratedScriptComposite>();
        BehaviourNodeTypes.Register<GeneratedScriptConditional>();
        BehaviourNodeTypes.Register<GeneratedScriptDecorator>();
    }
}
