using NorvexVR.Engine;

namespace NorvexVR.Client.Media;

/// <summary>The big screen, its marks, the web canvas pointer and the mirror screens that scene files may name.</summary>
public static class MediaSceneComponents
{
    public static void Register()
    {
        SceneComponentRegistry.Register<BigScreenController>();
        SceneComponentRegistry.Register<WsBigScreenController>();
        SceneComponentRegistry.Register<BigScreenSelectController>();
        SceneComponentRegistry.Register<VRWebVectorController>();
        SceneComponentRegistry.Register<VRImageShow>();
        SceneComponentRegistry.Register<ScreenZoomAndPanImage>();
        SceneComponentRegistry.Register<Recorder>();
        SceneComponentRegistry.Register<Record>();
        if (!SceneComponentRegistry.IsRegistered(nameof(CurvedUISettings))) SceneComponentRegistry.Register<CurvedUISettings>();
        if (!SceneComponentRegistry.IsRegistered(nameof(VRWebCanvasMarker))) SceneComponentRegistry.Register<VRWebCanvasMarker>();
    }
}
