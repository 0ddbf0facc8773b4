using NorvexVR.Engine;

/// <summary>
/// Runs a member's laser pointer and pen from its frames: places the beam, and while the pen is on adds one
/// point per frame to the member's current stroke, at the beam's tip or, with the beam off, at the right hand.
/// </summary>
public class AvatarBodyLaser : AvatarBodyPartBase
{
    public WsPointer? Pointer;
    public LineRenderer? selfline;
    public MeshRenderer? selfball;
    /// <summary>Name of the stroke being drawn; empty while the pen is off.</summary>
    public string nowpenname = "";

    public override void InitBodyPart(Transform? trroot, Transform? defaulttrans, AvatarBodyType parenttype)
    {
        base.InitBodyPart(trroot, defaulttrans, parenttype);
        if (driver is null)
            return;
        Pointer = driver.sceneObject.GetComponentInChildren<WsPointer>();
        if (Pointer is null)
            return;
        selfline = Pointer.GetComponent<LineRenderer>();
        selfball = Pointer.transform.Find("Sphere/Sphere")?.GetComponent<MeshRenderer>();
    }

    public override bool OnFrameDataUpdate()
    {
        if (!base.OnFrameDataUpdate())
            return false;
        if (!EngineObject.IsAlive(Pointer) || driver!.GetAvatarFrameData() is not { } frame)
            return true;
        if (frame.l < 1)
            nowpenname = "";
        else if (nowpenname.Length == 0)
            nowpenname = driver.GetAvatarId() + "_" + VRUtils.GenerateRandomString(6);
        else
            DrawPoint(frame);
        Pointer!.UpdatePath(frame, thisTrans);
        return true;
    }

    void DrawPoint(WsAvatarFrameJian frame)
    {
        bool ball = EngineObject.IsAlive(selfball);
        Color color;
        if (string.IsNullOrEmpty(frame.cl) || !HtmlColor.TryParse(frame.cl, out color))
            color = ball && selfball!.material is { } material ? material.GetColor("_Color") : Color.white;
        Vector3 point;
        if (!frame.e)
        {
            Vector3 hand = frame.cp?.hrp ?? Vector3.zero;
            point = Quaternion.Euler(0f, frame.wr.eulerAngles.y, 0f) * (hand * frame.ws.x) + frame.wp;
        }
        else if (Pointer!.drawenabled && ball)
        {
            // Where the beam hit on the previous update.
            point = selfball!.transform.position;
        }
        else
        {
            return;
        }
        VRLaserPainterController.I?.Draw(nowpenname, point.x, point.y, point.z, frame.l, color.r, color.g, color.b, color.a);
    }

    public override void OnAvatarChange(WsAvatarFrame framedata)
    {
        Color color = AvatarGeneralTools.GetLaserPenColor(framedata?.cl);
        if (EngineObject.IsAlive(selfline) && selfline!.material is { } line)
        {
            line.SetColor("_TintColor", color);
            line.EnableKeyword("_EMISSION");
            line.SetColor("_EmissionColor", color);
        }
        if (EngineObject.IsAlive(selfball) && selfball!.material is { } ball)
        {
            ball.SetColor("_Color", color);
            ball.EnableKeyword("_EMISSION");
            ball.SetColor("_EmissionColor", color);
        }
    }
}
