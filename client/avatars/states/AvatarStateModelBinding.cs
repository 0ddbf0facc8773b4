/*
 * Entry builds the body through the body service, provided the driver still holds a living model,
 * and then applies the frame the driver already has.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>A loaded model is wired into a body; the body then switches on to the wanted visibility.</summary>
public class AvatarStateModelBinding : AvatarStateBase
{
    protected override AvatarStateType OwnType => AvatarStateType.ModelBinding;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is null)
        {
            Debug.LogError("ModelBinding Error driver = null ");
            return;
        }
        Debug.Log("AvatarStateModelBinding avatarid = " + driver.GetAvatarId() + " aid = " + driver.GetAvatarAid());
        if (!EngineObject.IsAlive(driver.GetAvatarModelCache()))
        {
            Debug.LogError("ModelBinding Error model = null avatarid = " + driver.GetAvatarId());
            return;
        }
        AvatarServices.Bodies.CreateAvatarBody(driver, true);
        // The sync comes after the body is created so that the frame has a body to act on; a
        // driver without a frame skips it.
        if (driver.GetAvatarFrameData() is { } frame)
            AvatarServices.Actions.Sync(driver, frame);
    }
}
