/*
 * Listens for relayed moving-object messages from Start to OnDestroy and acts on those that carry
 * this scene object's name and another member's id. The mark of a message picks the action: "i"
 * applies a pose, "s" turns the rigidbody's gravity off and "e" turns it on again. Start also
 * saves the local pose, which the reset methods put back separately or together.
 */
using NorvexVR.Engine;

/// <summary>An object other members control: takes their poses and gravity switches, and restores its start pose.</summary>
public class ControllingObjectMark : Behaviour
{
    public Vector3 startscale;
    public Quaternion startrotation;
    public Vector3 startposition;

    protected override void Start()
    {
        SaveRTS();
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveMovingObj), OnMoving, immediate: true);
    }

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(nameof(WsMessageType.RecieveMovingObj), OnMoving, immediate: true);

    /// <summary>
    /// Overwrites the saved pose, so the resets go back to the latest call, which need not be the
    /// pose at Start.
    /// </summary>
    public void SaveRTS()
    {
        startscale = transform.localScale;
        startrotation = transform.localRotation;
        startposition = transform.localPosition;
    }

    public void resetscale() => transform.localScale = startscale;

    public void resetrotation() => transform.localRotation = startrotation;

    public void resetposition() => transform.localPosition = startposition;

    public void resetall()
    {
        resetscale();
        resetrotation();
        resetposition();
    }

    void OnMoving(IMessage message)
    {
        if (message.Data is not WsMovingObj moving || !IsAlive(mStaticThings.I))
            return;
        if (moving.id == mStaticThings.I!.mAvatarID || (moving.name ?? "") != sceneObject.name)
            return;
        switch (moving.mark)
        {
            case "i":
                RoomPose.Apply(transform, moving);
                break;
            case "s":
                // An object without a rigidbody ignores the gravity marks.
                if (GetComponent<Rigidbody>() is { } off)
                    off.useGravity = false;
                break;
            case "e":
                if (GetComponent<Rigidbody>() is { } on)
                    on.useGravity = true;
                break;
        }
    }
}
