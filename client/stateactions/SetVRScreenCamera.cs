using NorvexVR.Engine;

/// <summary>Chooses <see cref="CameraMark"/> for the spectator camera as a laser choice would: every member takes the view.</summary>
public class SetVRScreenCamera : PostingAction
{
    public PCScreenCameraMark? CameraMark;

    public override void OnEnter()
    {
        if (CameraMark is null || !EngineObject.IsAlive(CameraMark)) WarnOnce("mark", "no camera mark set; nothing posted");
        else Send(VrDispMessageType.CameraScreenSettingEnd, CameraMark);
        Finish();
    }
}
