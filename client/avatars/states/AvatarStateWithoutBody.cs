using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>A member shown without a model (over the mesh limit): a body with name panel only.</summary>
public class AvatarStateWithoutBody : AvatarStateBase
{
    protected override AvatarStateType OwnType => AvatarStateType.WithoutBody;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is null)
        {
            Debug.Log("AvatarStateWithoutBody driver == null");
            return;
        }
        AvatarServices.Bodies.CreateWithoutBody(driver, true);
    }
}
