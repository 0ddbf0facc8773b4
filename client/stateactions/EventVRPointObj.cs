using NorvexVR.Engine;

/// <summary>
/// Takes the object of each pointer event of <see cref="PointEventType"/> into <see cref="PointedObj"/> and
/// raises <see cref="PointEvent"/> only when it is the object <see cref="ComparePointObj"/> holds (none matches none).
/// </summary>
public class EventVRPointObj : MessageListenerAction
{
    public VRPointObjEventType PointEventType;
    public SharedObject ComparePointObj = new();
    public SharedObject PointedObj = new();
    public StateEvent PointEvent = new();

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
        var pointed = AsSceneObject(rMessage.Data);
        PointedObj.Value = pointed;
        if (ReferenceEquals(pointed, HeldObject(ComparePointObj))) Raise(PointEvent);
    }
}
