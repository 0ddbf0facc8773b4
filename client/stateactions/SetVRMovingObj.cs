using NorvexVR.Engine;

/// <summary>Streams <see cref="MovingObj"/>'s transform to the room and applies the other members' updates; start and end records are ignored.</summary>
public class SetVRMovingObj : MovingObjSyncAction
{
    public SharedObject MovingObj = new();

    protected override SharedObject SyncedVariable => MovingObj;

    // nothing comes before the sending here, so a still record ends the run before the global state is looked up
    public override void OnUpdate()
    {
        if (!StillSinceLastRun(MovingObj)) base.OnUpdate();
    }

    protected override bool Acceptable(WsMovingObj record) => record.mark is not ("s" or "e") && Valid(record);

    protected override void Received(WsMovingObj record, SceneObject obj) => Apply(record, obj);
}
