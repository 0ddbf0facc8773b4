using NorvexVR.Engine;

/// <summary>
/// Sets the spectator camera to <see cref="CameraMark"/> without choosing it for the room (a free mark is
/// still sent). With <see cref="everyframe"/> it never finishes and sets the camera again each frame while the
/// flag stays true.
/// </summary>
public class SetNormalScreenCamera : PostingAction
{
    public PCScreenCameraMark? CameraMark;
    public SharedBool everyframe = new();

    public override void OnEnter()
    {
        if (CameraMark is null || !EngineObject.IsAlive(CameraMark))
        {
            WarnOnce("mark", "no camera mark set; nothing posted");
            Finish();
            return;
        }
        Send(VrDispMessageType.CameraScreenCameraSet, CameraMark);
        if (!everyframe.Value) Finish();
    }

    public override void OnUpdate()
    {
        if (everyframe.Value && CameraMark is not null && EngineObject.IsAlive(CameraMark)) Send(VrDispMessageType.CameraScreenCameraSet, CameraMark);
    }
}
