using NorvexVR.Engine;

/// <summary>
/// Moves one hand node with its received pose, in the avatar root's space (the node is moved under the
/// driver's root). A zero hand position marks a hand that is not to be shown: a half-body hand then vanishes,
/// a full-body hand rests on its default node.
/// </summary>
public abstract class AvatarBodyHand : AvatarBodyPartBase
{
    // Whether the hand was to be seen at the last state change; a zero-position hand stays hidden regardless.
    bool shownByState;

    /// <summary>This hand's position and rotation in a pose.</summary>
    protected abstract (Vector3 Position, Quaternion Rotation) HandPose(PoseFrameJian pose);

    public override void InitBodyPart(Transform? trroot, Transform? defaulttrans, AvatarBodyType parenttype)
    {
        base.InitBodyPart(trroot, defaulttrans, parenttype);
        if (thisTrans is null || driver is null)
            return;
        thisTrans.SetParent(driver.GetTransform(), true);
        thisTrans.localScale = Vector3.one;
        shownByState = CheckBodyVisible();
    }

    public override bool OnFrameDataUpdate()
    {
        if (!base.OnFrameDataUpdate())
            return false;
        if (driver!.GetAvatarFrameData()?.cp is not { } pose)
            return true;
        Transform hand = thisTrans!;
        (Vector3 position, Quaternion rotation) = HandPose(pose);
        bool hidden = position == Vector3.zero;
        if (parentBodyType == AvatarBodyType.HalfBody)
        {
            SceneObject obj = hand.sceneObject;
            if (hidden)
            {
                if (obj.activeSelf)
                    obj.SetActive(false);
                return true;
            }
            // A hand reappears only while the body is shown; it then blends from where it was hidden.
            if (!obj.activeSelf && shownByState)
                obj.SetActive(true);
        }
        else if (hidden || CheckAvatarDefaultPose())
        {
            if (EngineObject.IsAlive(defaultTrans))
            {
                StopBlends(hand);
                hand.SetLocalPositionAndRotation(defaultTrans!.localPosition, defaultTrans.localRotation);
            }
            return true;
        }
        BlendLocalPosition(hand, position);
        BlendLocalRotation(hand, rotation);
        return true;
    }

    public override void OnAvatarStateChange(AvatarStateType oldtype)
    {
        shownByState = CheckBodyVisible();
        ShowBodyPart();
    }

    public override void OnPartDestroy(bool destroymodel)
    {
        if (EngineObject.IsAlive(thisTrans) && destroymodel)
            EngineObject.Destroy(thisTrans!.sceneObject);
        thisTrans = null;
    }
}
