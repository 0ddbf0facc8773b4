using NorvexVR.Engine;

namespace NorvexVR.Client.Content;

/// <summary>The scene authors' marks and the scene-list item that scene files may name.</summary>
public static class ContentSceneComponents
{
    /// <summary>Allows the author marks, the GLB node marks and the remote scene item in scene files.</summary>
    public static void Register()
    {
        SceneComponentRegistry.Register<CustomSceneInit>();
        SceneComponentRegistry.Register<LookAtController>();
        SceneComponentRegistry.Register<LookAtLerpController>();
        SceneComponentRegistry.Register<LookAtNearController>();
        SceneComponentRegistry.Register<LookAtupController>();
        SceneComponentRegistry.Register<VRORNOVRMarker>();
        SceneComponentRegistry.Register<VRSendLocalCustomMessage>();
        SceneComponentRegistry.Register<VRSetURPORStandardMatController>();
        SceneComponentRegistry.Register<VRMapPositionController>();
        SceneComponentRegistry.Register<VRRemoteSceneButtonMark>();
        SceneComponentRegistry.Register<GlbObjectMarker>();
        SceneComponentRegistry.Register<VRPlayceMeshMark>();
        SceneComponentRegistry.Register<ControllingObjectMark>();
    }
}
