/*
 * Entry looks in the model pool for the driver's aid; a hit hands the pooled row and config to the
 * driver and switches straight to ModelCreate. On a miss the state stays, and OnStay asks the
 * driver's checkNeedLoadModel until it answers true and the download starts.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>A new or reloaded driver: takes a pooled model at once, else starts the download next frame.</summary>
public class AvatarStateDriverCreated : AvatarStateBase
{
    protected override AvatarStateType OwnType => AvatarStateType.DriveCreated;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is null)
        {
            Debug.Log("AvatarStateDriverCreated driver == null");
            return;
        }
        Debug.Log("AvatarStateDriverCreated avatarid = " + driver.GetAvatarId() + " name = " + driver.GetAvatarName() + " aid = " + driver.GetAvatarAid());
        string? aid = driver.GetAvatarAid();
        IAvatarModelPool pool = AvatarServices.Pool;
        if (aid is not null && pool.CheckPoolExistModel(aid) && pool.GetAvatarConfigFromPool(aid, out object? row, out ServerAvatarConfig? config))
        {
            driver.SetLocalAvatarData(row);
            driver.SetServerAvatarConfig(config);
            driver.SwitchState(AvatarStateType.ModelCreate, false);
        }
    }

    public override void OnStay()
    {
        // With no callback set the comparison is null == true, which is false, so the driver keeps
        // waiting here.
        if (driver is not null && driver.checkNeedLoadModel?.Invoke() == true)
            driver.SwitchState(AvatarStateType.ModelDownload, false);
    }
}
