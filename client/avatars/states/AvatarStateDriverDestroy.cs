using NorvexVR.Engine;

/// <summary>The member is gone: the driver removes itself on the next frame.</summary>
public class AvatarStateDriverDestroy : AvatarStateBase
{
    protected override AvatarStateType OwnType => AvatarStateType.DriverDestroy;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is null)
        {
            Debug.Log("AvatarStateDriverDestroy driver == null");
            return;
        }
        Debug.Log("AvatarStateDriverDestroy avatarid = " + driver.GetAvatarId() + " aid = " + driver.GetAvatarAid());
        driver.StartRemoval(this);
    }
}
