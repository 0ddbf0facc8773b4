using NorvexVR.Engine;

/// <summary>A placement mark of the big screen: chosen, it moves the screen here with the mark's curvature and start scale.</summary>
public class BigScreenSelectController : PointedMark
{
    public int ScreenAngle;

    protected override void Choose() =>
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenEndAnchor), this, new WsBigScreen
        {
            id = mStaticThings.I?.mAvatarID,
            enabled = true,
            angle = ScreenAngle,
            position = transform.position,
            rotation = transform.rotation,
            scale = startscale,
        }, 0f);
}
