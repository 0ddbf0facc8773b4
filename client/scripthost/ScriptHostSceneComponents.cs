using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>The script host's components that scene files may name.</summary>
public static class ScriptHostSceneComponents
{
    /// <summary>Allows the script-hosting, scene-library and instance-library components in scene files.</summary>
    public static void Register()
    {
        SceneComponentRegistry.Register<DllManager>();
        SceneComponentRegistry.Register<MultiDllManager>();
        SceneComponentRegistry.Register<MultiDllInstance>();
        SceneComponentRegistry.Register<GeneralDllBehavior>();
        SceneComponentRegistry.Register<GeneralDllBehaviorAdapter>();
        SceneComponentRegistry.Register<DragDllBehavior>();
        ScriptBridges.Register();
    }
}
