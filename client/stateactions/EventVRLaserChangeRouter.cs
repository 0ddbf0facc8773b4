using NorvexVR.Engine;

/// <summary>Routes pointer events of <see cref="PointEventType"/> to another object's machine: the pointed object into its variable, then its event.</summary>
public class EventVRLaserChangeRouter : MachineRouterAction
{
    public VRPointObjEventType PointEventType;
    public SharedString MachineValName = new();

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
        if (TargetMachine() is not { } machine) return;
        SetTargetVariable<SharedObject, EngineObject>(machine, MachineValName, AsSceneObject(rMessage.Data));
        SendTargetEvent(machine);
    }
}
