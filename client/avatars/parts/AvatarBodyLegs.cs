using NorvexVR.Engine;

/// <summary>
/// Keeps the legs under the head: a full body's foot target follows the head's ground point and yaw; a half
/// body's leg mesh also grows with the head height.
/// </summary>
public class AvatarBodyLegs : AvatarBodyPartBase
{
    public MeshRenderer? legrootrender;
    public MeshRenderer? legrender;

    /// <summary>Leg length per metre of head height, and the head height below which there are no legs (× that factor).</summary>
    const float LegPerHeadHeight = 2.123f, LegOffset = 1.21f;

    public override void InitBodyPart(Transform? trroot, Transform? defaulttrans, AvatarBodyType parenttype)
    {
        base.InitBodyPart(trroot, defaulttrans, parenttype);
        if (parenttype != AvatarBodyType.HalfBody || thisTrans?.parent is not { } root)
            return;
        legrootrender = root.Find("legs/root")?.GetComponent<MeshRenderer>();
        legrender = root.Find("legs/leg")?.GetComponent<MeshRenderer>();
    }

    public override bool OnFrameDataUpdate()
    {
        if (!base.OnFrameDataUpdate())
            return false;
        if (driver!.GetAvatarFrameData()?.cp is not { } pose)
            return true;
        Transform legs = thisTrans!;
        switch (parentBodyType)
        {
            case AvatarBodyType.FullBody:
                legs.localPosition = new Vector3(pose.hp.x, 0f, pose.hp.z);
                legs.localEulerAngles = new Vector3(0f, pose.hr.eulerAngles.y, 0f);
                break;
            case AvatarBodyType.HalfBody:
                legs.localPosition = new Vector3(pose.hp.x, 0f, pose.hp.z);
                if (EngineObject.IsAlive(legrender))
                    legrender!.transform.localScale = new Vector3(100f, 100f, LegLength(pose.hp.y));
                break;
        }
        return true;
    }

    /// <summary>The leg mesh's length scale for a head height; 0 at heights up to about 0.57 m.</summary>
    public static float LegLength(float headHeight)
    {
        float bracket = headHeight * LegPerHeadHeight - LegOffset;
        return bracket > 0f ? bracket * 100f : 0f;
    }

    public override void OnAvatarStateChange(AvatarStateType oldtype)
    {
        if (parentBodyType == AvatarBodyType.HalfBody)
            ShowBodyPart();
    }

    public override void OnAvatarChange(WsAvatarFrame framedata)
    {
        Color color = AvatarGeneralTools.GetLaserPenColor(framedata?.cl);
        if (EngineObject.IsAlive(legrootrender) && legrootrender!.material is { } root)
            root.SetColor("_TintColor", color);
        if (EngineObject.IsAlive(legrender) && legrender!.material is { } leg)
            leg.SetColor("_TintColor", color);
    }
}
