/*
 * Enters the media component classes into the scene component registry by type, so that scene
 * files can name them. Everything happens in one static method that keeps no state of its own;
 * most entries are made unconditionally, and three first check whether their name is already
 * taken.
 */
using NorvexVR.Engine;

namespace NorvexVR.Client.Media;

/// <summary>The big screen, its marks, its video player, the spectator camera's marks and panel, the share panel, the web canvas pointer and the mirror screens that scene files may name.</summary>
public static class MediaSceneComponents
{
    /// <summary>
    /// A further media component needs its own entry here before a scene file can name it.
    /// </summary>
    public static void Register()
    {
        SceneComponentRegistry.Register<BigScreenController>();
        SceneComponentRegistry.Register<WsBigScreenController>();
        SceneComponentRegistry.Register<BigScreenSelectController>();
        SceneComponentRegistry.Register<PCScreenCameraSceneController>();
        SceneComponentRegistry.Register<PCScreenCameraMark>();
        SceneComponentRegistry.Register<PCScreenCameraPanel>();
        SceneComponentRegistry.Register<ScreenSharePanel>();
        SceneComponentRegistry.Register<VRWebVectorController>();
        SceneComponentRegistry.Register<VRImageShow>();
        SceneComponentRegistry.Register<ScreenZoomAndPanImage>();
        SceneComponentRegistry.Register<VRUniVideoPlayerController>();
        SceneComponentRegistry.Register<VideoControlPanel>();
        SceneComponentRegistry.Register<VRSDKVideoPlayerController>();
        SceneComponentRegistry.Register<VRYoutubePlayerController>();
        SceneComponentRegistry.Register<VRStreamPlayerInstanceController>();
        SceneComponentRegistry.Register<VRVideoWsController>();
        SceneComponentRegistry.Register<LoadTexture>();
        SceneComponentRegistry.Register<FfplayCommand>();
        SceneComponentRegistry.Register<VideoTextureHolder>();
        // FfplayCommand also adds this hook itself when the audio source's object has none.
        SceneComponentRegistry.Register<FfplayAudioHook>();
        // Entered only while the name is free, so a registration made earlier under it stays in
        // force; the two guarded entries below work alike.
        if (!SceneComponentRegistry.IsRegistered(nameof(MediaPlayer))) SceneComponentRegistry.Register<MediaPlayer>();
        SceneComponentRegistry.Register<Recorder>();
        SceneComponentRegistry.Register<Record>();
        if (!SceneComponentRegistry.IsRegistered(nameof(CurvedUISettings))) SceneComponentRegistry.Register<CurvedUISettings>();
        if (!SceneComponentRegistry.IsRegistered(nameof(VRWebCanvasMarker))) SceneComponentRegistry.Register<VRWebCanvasMarker>();
    }
}
