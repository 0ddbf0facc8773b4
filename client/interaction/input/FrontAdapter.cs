using NorvexVR.Engine;

namespace NorvexVR.Client.Interaction;

/// <summary>An adapter bound to the input front, with the front's shared fields as its own properties.</summary>
public abstract class FrontAdapter(CommonVREventController front) : VREventControllerInterface
{
    protected CommonVREventController Front { get; } = front;

    public int rightgrabstatus { get => Front.rightgrabstatus; set => Front.rightgrabstatus = value; }
    public int leftgrabstatus { get => Front.leftgrabstatus; set => Front.leftgrabstatus = value; }
    public bool IsmountEnabled { get => Front.IsmountEnabled; set => Front.IsmountEnabled = value; }
    public int ismounted { get => Front.ismounted; set => Front.ismounted = value; }

    /// <summary>Posts an input message: boxed true, sent by this adapter, delivered at once.</summary>
    protected void Send(CommonVREventType type) => MessageDispatcher.Post(type.ToString(), this, true);

    protected void Send(CommonVREventType type, object data) => MessageDispatcher.Post(type.ToString(), this, data);
}
