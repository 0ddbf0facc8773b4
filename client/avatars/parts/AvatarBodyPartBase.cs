using NorvexVR.Engine;

/// <summary>
/// One of a body's six parts: moves one node of the avatar from the received frames or runs one attachment.
/// The body creates the parts, initialises them and forwards frames, state changes and its destruction.
/// </summary>
public abstract class AvatarBodyPartBase
{
    public CustomAvatarDriver? driver;
    public Transform? thisTrans;
    public Transform? defaultTrans;
    public AvatarBodyType parentBodyType;
    public CustomFullBodyAvatarMarker? fullbodymarker;

    public virtual void OnCreate(CustomAvatarDriver driver) => this.driver = driver;

    public virtual void InitBodyPart(Transform? trroot, Transform? defaulttrans, AvatarBodyType parenttype)
    {
        thisTrans = trroot;
        defaultTrans = defaulttrans;
        parentBodyType = parenttype;
        if (driver is not null)
            fullbodymarker = driver.sceneObject.GetComponentInChildren<CustomFullBodyAvatarMarker>();
    }

    /// <summary>The common gate: a part moves its node only when it has one and the avatar is not hidden.</summary>
    public virtual bool OnFrameDataUpdate()
    {
        if (driver is null)
        {
            Debug.LogError("AvatarBodyPartBase OnFrameDataUpdate driver == null");
            return false;
        }
        // A node destroyed with its model counts as gone.
        return EngineObject.IsAlive(thisTrans) && driver.GetCurrentStateType() != AvatarStateType.AvatarHide;
    }

    public virtual void OnAvatarStateChange(AvatarStateType oldtype) { }

    public virtual void OnAvatarChange(WsAvatarFrame framedata) { }

    public virtual void LateTick() { }

    public virtual bool CheckBodyVisible()
    {
        if (driver is null)
        {
            Debug.LogError("AvatarBodyPartBase CheckBodyVisible driver == null");
            return false;
        }
        AvatarStateType current = driver.GetCurrentStateType();
        return current == AvatarStateType.ModelShow
            || (current >= AvatarStateType.None && current <= AvatarStateType.ModelBinding
                && driver.GetForwardStateType() == AvatarStateType.ModelShow);
    }

    public virtual void ShowBodyPart()
    {
        if (EngineObject.IsAlive(thisTrans))
            thisTrans!.sceneObject.SetActive(CheckBodyVisible());
    }

    public virtual void OnPartDestroy(bool destroymodel) { }

    public Transform? GetRootTransform() => thisTrans;

    /// <summary>
    /// The node rests in its default pose: a VR member without the headset on, or a full body holding still
    /// after a jump; true without a driver.
    /// </summary>
    public bool CheckAvatarDefaultPose()
    {
        if (driver is null)
            return true;
        return driver.IsVrMode() && (!driver.IsVrHelmetWear() || (EngineObject.IsAlive(fullbodymarker) && fullbodymarker!.forceset));
    }

    /// <summary>Seconds every smoothed pose change of a part takes.</summary>
    public const float BlendSeconds = 0.1f;

    /// <summary>Blends a node's local position to <paramref name="target"/> on the driver's interpolator.</summary>
    protected void BlendLocalPosition(Transform node, Vector3 target)
    {
        if (driver is not null)
            driver.GetInterpolatControl().SetInterpolatPosition(node, target, BlendSeconds, InterpolatType.LocalPosition);
    }

    /// <summary>Blends a node's local rotation to <paramref name="target"/> on the driver's interpolator.</summary>
    protected void BlendLocalRotation(Transform node, Quaternion target)
    {
        if (driver is not null)
            driver.GetInterpolatControl().SetInterpolatRotate(node, target, BlendSeconds, InterpolatType.LocalRotate);
    }

    /// <summary>Stops the node's running local blends, so that a pose set directly is not moved on by them.</summary>
    protected void StopBlends(Transform node)
    {
        if (driver is null || driver.sceneObject.GetComponent<TransformInterpolat>() is not { } interpolat)
            return;
        interpolat.RemoveItem(node, InterpolatType.LocalPosition);
        interpolat.RemoveItem(node, InterpolatType.LocalRotate);
    }
}
