using NorvexVR.Engine;

/// <summary>Moves members to the place group <see cref="GroupName"/>; the sender tells whether all members go.</summary>
public class SendWsAllPlayceTo : PostingAction
{
    public SharedString GroupName = new();
    public SharedBool ToAll = new();

    public override void OnEnter()
    {
        SendFrom(VrDispMessageType.AllPlaceTo, ToAll.Value, GroupName.Value);
        Finish();
    }
}
