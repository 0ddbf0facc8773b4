using NorvexVR.Engine;

/// <summary>Takes the object of each pointer event of <see cref="PointEventType"/> into <see cref="PointedObj"/> and raises <see cref="PointEvent"/>.</summary>
public class EventVRLaserChange : MessageListenerAction
{
    public VRPointObjEventType PointEventType;
    public StateEvent PointEvent = new();
    public SharedObject PointedObj = new();

    string? listened;

    public override void OnEnter()
    {
        listened = PointEventType.ToString();
        AddListener(listened, GetPointEventType);
    }

    public override void OnExit()
    {
        if (listened is not null) RemoveListener(listened, GetPointEventType);
    }

    void GetPointEventType(IMessage rMessage)
    {
        PointedObj.Value = AsSceneObject(rMessage.Data);
        Raise(PointEvent);
    }
}
