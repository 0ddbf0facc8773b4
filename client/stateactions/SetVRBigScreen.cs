using NorvexVR.Engine;

/// <summary>Places the big screen at <see cref="ScreenMark"/>: its angle, world pose and start scale; waits while the global state is absent.</summary>
public class SetVRBigScreen : PostingAction
{
    public SharedBool enabled = new();
    public BigScreenSelectController? ScreenMark;

    public override void OnEnter()
    {
        if (GlobalState is not { } g) return;
        if (ScreenMark is null || !EngineObject.IsAlive(ScreenMark))
        {
            WarnOnce("mark", "no screen mark set; nothing posted");
            Finish();
            return;
        }
        var t = ScreenMark.transform;
        Send(VrDispMessageType.BigScreenEndAnchor, new WsBigScreen
        {
            id = g.mAvatarID, enabled = enabled.Value, angle = ScreenMark.ScreenAngle, position = t.position, rotation = t.rotation, scale = ScreenMark.startscale,
        });
        Finish();
    }
}
