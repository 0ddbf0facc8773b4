using NorvexVR.Engine;

/// <summary>The model is released (a member out of range or over the limits); it is fetched again on return.</summary>
public class AvatarStateModelDestroy : AvatarStateBase
{
    protected override AvatarStateType OwnType => AvatarStateType.ModelDestroy;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is not null)
            Debug.Log("AvatarStateModelDestroy avatarid = " + driver.GetAvatarId());
    }
}
