/*
 * Entry hands the driver to the loader, and OnStay then measures the wait against the manager's
 * limit, or 120 seconds without a live manager.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>The member's model is being built from its file or taken from the pool.</summary>
public class AvatarStateModelCreate : AvatarStateBase
{
    /// <summary>
    /// TimedOut clears this through ref at its first error, so repeated reload requests from one
    /// state object log once.
    /// </summary>
    public bool showCreateTimeoutLog = true;

    protected override AvatarStateType OwnType => AvatarStateType.ModelCreate;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is null)
        {
            Debug.Log("AvatarStateModelCreate driver == null");
            return;
        }
        Debug.Log("AvatarStateModelCreated avatarid = " + driver.GetAvatarId() + " aid = " + driver.GetAvatarAid());
        AvatarServices.Loader.LoadModel(driver);
    }

    public override void OnStay() =>
        TimedOut(AvatarManager.Live?.modelloadMaxWaitTimer ?? 120, ref showCreateTimeoutLog, "modelcreate timeout reload id  ");
}
