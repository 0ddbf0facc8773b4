/*
 * Entry posts a hide message for the driver's scene object; without a driver it just records the
 * entry time and logs.
 */
using NorvexVR.Engine;

/// <summary>Nothing of the avatar is shown.</summary>
public class AvatarStateModelHide : AvatarStateBase
{
    protected override AvatarStateType OwnType => AvatarStateType.AvatarHide;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is null)
        {
            Debug.Log("AvatarStateModelHide driver == null");
            return;
        }
        MessageDispatcher.Post("AvatarHideAllMode", driver, driver.sceneObject);
    }
}
