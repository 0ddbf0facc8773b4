using NorvexVR.Engine;

/// <summary>Raises <see cref="AdminTrue"/> for an admin (or with <see cref="ByPass"/>), else <see cref="AdminFalse"/>; waits while the global state is absent.</summary>
public class GetAdminStatus : MessageListenerAction
{
    public SharedBool ByPass = new();
    public StateEvent AdminTrue = new();
    public StateEvent AdminFalse = new();

    public override void Reset()
    {
        AdminTrue = new StateEvent();
        AdminFalse = new StateEvent();
    }

    public override void OnEnter()
    {
        if (GlobalState is not { } g) return;
        Raise(ByPass.Value || g.isAdmin || g.sadmin ? AdminTrue : AdminFalse);
        Finish();
    }
}
