using NorvexVR.Engine;

/// <summary>
/// Turns the head node with the received head pose. A half body's model already carries the yaw and the
/// height, so only pitch and roll are set here; other bodies blend the head target to the pose, or rest it on
/// the default head.
/// </summary>
public class AvatarBodyHead : AvatarBodyPartBase
{
    public override void InitBodyPart(Transform? trroot, Transform? defaulttrans, AvatarBodyType parenttype)
    {
        base.InitBodyPart(trroot, defaulttrans, parenttype);
        if (parenttype == AvatarBodyType.FullBody && thisTrans is not null && defaultTrans is not null)
            thisTrans.localPosition = defaultTrans.localPosition;
    }

    public override bool OnFrameDataUpdate()
    {
        if (!base.OnFrameDataUpdate())
            return false;
        if (driver!.GetAvatarFrameData()?.cp is not { } pose)
            return true;
        Transform head = thisTrans!;
        if (parentBodyType == AvatarBodyType.HalfBody)
        {
            Vector3 euler = pose.hr.eulerAngles;
            head.localEulerAngles = new Vector3(euler.x, 0f, euler.z);
        }
        else if (CheckAvatarDefaultPose())
        {
            if (EngineObject.IsAlive(defaultTrans))
            {
                StopBlends(head);
                head.localEulerAngles = defaultTrans!.localEulerAngles;
                head.localPosition = defaultTrans.localPosition;
            }
        }
        else
        {
            BlendLocalRotation(head, pose.hr);
            BlendLocalPosition(head, pose.hp);
        }
        return true;
    }
}
