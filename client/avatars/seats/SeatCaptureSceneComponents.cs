using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>Seats, motion-capture skeletons, face controls and the avatar preview and list entry, as scene files name them.</summary>
public static class SeatCaptureSceneComponents
{
    public static void Register()
    {
        SceneComponentRegistry.Register<AvatarChairMark>();
        SceneComponentRegistry.Register<AvatarEngine>();
        SceneComponentRegistry.Register<Sender>();
        SceneComponentRegistry.Register<MotionCaptureTransforms>();
        SceneComponentRegistry.Register<FaceControl>();
        SceneComponentRegistry.Register<MouthControl0>();
        SceneComponentRegistry.Register<EyeControl0>();
        SceneComponentRegistry.Register<FBXLoder>();
        SceneComponentRegistry.Register<VRAvatarButtonMark>();
    }
}
