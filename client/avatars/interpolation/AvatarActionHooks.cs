using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The root hook the drivers call: the scripts' hook on <see cref="AvatarActionController"/> when one is
/// installed, else a plain follow that blends the root's position, yaw and scale to each frame over 0.1 s.
/// </summary>
public sealed class AvatarActionHooks : IAvatarActionHook
{
    /// <summary>Seconds the default follow takes to reach a frame.</summary>
    public const float BlendSeconds = 0.1f;

    /// <summary>The scripts' hook component the shell gave; without one, the live one.</summary>
    public AvatarActionController? Controller { get; init; }

    public void SyncAvatarTransform(CustomAvatarDriver driver, WsAvatarFrameJian frame)
    {
        if (!EngineObject.IsAlive(driver))
            return;
        AvatarActionController? controller = Controller ?? AvatarActionController.Live;
        if (EngineObject.IsAlive(controller) && controller!.doSyncAvatarTransform is not null)
        {
            controller.SyncAvatarTransform(driver, frame);
            return;
        }
        Transform root = driver.transform;
        // The first frame places the member; later ones are blended.
        if (driver.GetLastAvatarFrameData() is null)
        {
            Place(root, frame);
            return;
        }
        TransformInterpolat interpolat = TransformInterpolat.Of(driver);
        interpolat.SetInterpolatPosition(root, frame.wp, BlendSeconds, InterpolatType.Position);
        interpolat.SetInterpolatRotate(root, Yaw(frame.wr), BlendSeconds, InterpolatType.Rotate);
        interpolat.SetInterpolatScale(root, frame.ws, BlendSeconds, InterpolatType.Scale);
    }

    public void Sync(CustomAvatarDriver driver, WsAvatarFrameJian frame)
    {
        if (!EngineObject.IsAlive(driver))
            return;
        AvatarActionController? controller = Controller ?? AvatarActionController.Live;
        if (EngineObject.IsAlive(controller) && controller!.doSyncAvatarTransform is not null)
        {
            controller.SyncAvatarTransform(driver, frame);
            return;
        }
        // A newly bound model starts at the frame, not blending in from where the root was left.
        TransformInterpolat interpolat = TransformInterpolat.Of(driver);
        Transform root = driver.transform;
        interpolat.RemoveItem(root, InterpolatType.Position);
        interpolat.RemoveItem(root, InterpolatType.Rotate);
        interpolat.RemoveItem(root, InterpolatType.Scale);
        Place(root, frame);
    }

    static void Place(Transform root, WsAvatarFrameJian frame)
    {
        root.SetPositionAndRotation(frame.wp, Yaw(frame.wr));
        root.localScale = frame.ws;
    }

    static Quaternion Yaw(Quaternion q) => Quaternion.Euler(0f, q.eulerAngles.y, 0f);
}
