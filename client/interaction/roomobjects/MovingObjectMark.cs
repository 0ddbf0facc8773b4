/*
 * Posts the pose of MovingObj after the frame's updates while sending is on, but only when it
 * differs from the pose posted last. Poses relayed from other members come in through OnMoving and
 * are applied by RoomPose when the name matches. RoomPose is shared with ControllingObjectMark.
 */
using NorvexVR.Engine;

/// <summary>Streams its object's pose to the room while sending, and follows the poses other members send.</summary>
public class MovingObjectMark : Behaviour
{
    /// <summary>
    /// Limit for a squared distance: about 1e-10, so a move shorter than roughly 0.00001 units
    /// counts as none.
    /// </summary>
    const float Unmoved = 9.9999994e-11f;

    public SceneObject? MovingObj;
    public bool islocal;
    public bool isSending;
    /// <summary>Send period in frames; 1 and -1 every frame, 0 never.</summary>
    public int FrameSend = 1;
    /// <summary>
    /// Pose of the last post, in the space islocal selects; SendTick compares against it.
    /// </summary>
    public Vector3 nowpos;
    public Quaternion nowrot;
    public Vector3 nowscal;

    public void SetSending(bool send) => isSending = send;

    protected override void Start() =>
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveMovingObj), OnMoving, immediate: true);

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(nameof(WsMessageType.RecieveMovingObj), OnMoving, immediate: true);

    protected override void LateUpdate() => SendTick(Time.frameCount);

    /// <summary>One frame of the stream for the given frame count.</summary>
    public void SendTick(int frame)
    {
        // Zero is tested before the remainder, which would otherwise divide by zero. With
        // FrameSend 3, frames 3, 6 and 9 pass.
        if (!isSending || !enabled || !IsAlive(MovingObj) || FrameSend == 0 || frame % FrameSend != 0)
            return;
        Transform t = MovingObj!.transform;
        Vector3 position = islocal ? t.localPosition : t.position;
        Quaternion rotation = islocal ? t.localRotation : t.rotation;
        Vector3 scale = t.localScale;
        // The dot limit of 0.999999 allows a turn of about 0.16 degrees. The stored pose changes
        // only on a post, so slow drift adds up until it is sent.
        if ((position - nowpos).sqrMagnitude < Unmoved && Quaternion.Dot(rotation, nowrot) > 0.999999f
            && (scale - nowscal).sqrMagnitude < Unmoved)
            return;
        nowpos = position;
        nowrot = rotation;
        nowscal = scale;
        MessageDispatcher.Post(nameof(WsMessageType.SendMovingObj), this, new WsMovingObj
        {
            id = mStaticThings.I?.mAvatarID,
            name = MovingObj.name,
            islocal = islocal,
            position = position,
            rotation = rotation,
            scale = scale,
        });
    }

    void OnMoving(IMessage message)
    {
        if (message.Data is not WsMovingObj moving)
            return;
        if (enabled && moving.id == mStaticThings.I?.mAvatarID)
            return;
        isSending = false;
        if (IsAlive(MovingObj) && (moving.name ?? "") == MovingObj!.name)
            RoomPose.Apply(MovingObj.transform, moving);
    }
}

/// <summary>Puts a relayed pose onto a transform.</summary>
static class RoomPose
{
    public static void Apply(Transform t, WsMovingObj moving)
    {
        // The sender's flag chooses the space, not the receiver's own setting; scale is local
        // either way.
        if (moving.islocal)
        {
            t.localPosition = moving.position;
            t.localRotation = moving.rotation;
        }
        else
        {
            t.position = moving.position;
            t.rotation = moving.rotation;
        }
        t.localScale = moving.scale;
    }
}
