/*
 * OnEnter posts at most one message and finishes at once. Three choices post a CameraScreenInfo
 * that differs in ismyself and lockwsid; the fourth posts a plain true under another message type.
 */
using NorvexVR.Engine;

/// <summary>Steers the spectator camera: the first set flag, in field order, decides; finishes in every case.</summary>
public class SendWsCameraView : PostingAction
{
    public SharedBool SendMyCameraToAll = new();
    public SharedBool SendSelectCameraToAll = new();
    public SharedBool SendAllSelfCamera = new();
    public SharedBool SendThirdCamera = new();

    public override void OnEnter()
    {
        // With the first and fourth flags both set, only the first one's record goes out; with
        // none set, nothing is posted.
        if (SendMyCameraToAll.Value) SetThisFollowCamera();
        else if (SendSelectCameraToAll.Value) SetSelectFollowCamera();
        else if (SendAllSelfCamera.Value) SetAllMyselfFollowCamera();
        else if (SendThirdCamera.Value) Send(VrDispMessageType.CameraScreenSetFree, true);
        Finish();
    }

    public void SetThisFollowCamera()
    {
        // Without the global state the record is still posted, with null in both ids.
        var id = GlobalState?.mAvatarID;
        Send(WsMessageType.SendPCCamera, new CameraScreenInfo { sendid = id, isfree = false, ismyself = false, lockwsid = id });
    }

    public void SetSelectFollowCamera()
    {
        var g = GlobalState;
        Send(WsMessageType.SendPCCamera, new CameraScreenInfo { sendid = g?.mAvatarID, isfree = false, ismyself = false, lockwsid = g?.NowSelectedAvararid });
    }

    /// <summary>
    /// Here ismyself is true and lockwsid is the literal text "none", not an avatar id.
    /// </summary>
    public void SetAllMyselfFollowCamera() =>
        Send(WsMessageType.SendPCCamera, new CameraScreenInfo { sendid = GlobalState?.mAvatarID, isfree = false, ismyself = true, lockwsid = "none" });
}
