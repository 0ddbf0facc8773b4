/*
 * Adds start and end marks to the moving-object stream of its base class. BeforeSending turns the
 * two trigger flags into "s" and "e" records, and Received turns incoming marks back into state
 * events, applying a transform only for "i".
 */
using NorvexVR.Engine;

/// <summary>
/// Streams <see cref="ControllingObj"/>'s transform with a start and an end of control; the other members'
/// machines raise <see cref="ControllStart"/>, <see cref="Controlling"/> and <see cref="ControllEnd"/>.
/// </summary>
public class SetVRControllingObj : MovingObjSyncAction
{
    public SharedObject ControllingObj = new();
    public SharedBool TriiggerStart = new();
    public SharedBool TriggerEnd = new();
    public StateEvent TriggerEndEvent = new();
    public StateEvent ControllStart = new();
    public StateEvent Controlling = new();
    public StateEvent ControllEnd = new();

    protected override SharedObject SyncedVariable => ControllingObj;

    protected override string? UpdateMark => "i";

    protected override bool BeforeSending(mStaticThings g)
    {
        // Start is tested first: with both flags true, this call posts "s" and the end flag stays
        // set for a later call. Clearing the flag keeps one trigger to one record.
        if (TriiggerStart.Value)
        {
            Mark(g, "s");
            TriiggerStart.Value = false;
            return true;
        }
        if (TriggerEnd.Value)
        {
            Mark(g, "e");
            TriggerEnd.Value = false;
            Raise(TriggerEndEvent);
            return true;
        }
        return false;
    }

    void Mark(mStaticThings g, string mark) =>
        MessageDispatcher.Post(WsMessageType.SendMovingObj.ToString(), this, new WsMovingObj
        {
            id = g.mAvatarID, name = Synced?.name, islocal = islocal.Value, mark = mark,
        }, 0f);

    /// <summary>
    /// Only "i" records are applied as a transform, so only they must pass Valid; other marks get
    /// through unchecked, and Received ignores unknown ones.
    /// </summary>
    protected override bool Acceptable(WsMovingObj record) => record.mark != "i" || Valid(record);

    protected override void Received(WsMovingObj record, SceneObject obj)
    {
        switch (record.mark)
        {
            case "i":
                Apply(record, obj);
                Raise(Controlling);
                break;
            case "s": Raise(ControllStart); break;
            case "e": Raise(ControllEnd); break;
        }
    }
}
