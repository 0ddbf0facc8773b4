using NorvexVR.Engine;

/// <summary>The flat paper figure stands in for the model (a member far away).</summary>
public class AvatarStatePaperShow : AvatarStateBase
{
    protected override AvatarStateType OwnType => AvatarStateType.PaperShow;

    public override void OnEnter()
    {
        base.OnEnter();
        if (driver is null)
        {
            Debug.Log("AvatarStatePaperShow driver == null");
            return;
        }
        MessageDispatcher.Post("AvatarHideMeshMode", driver, driver.sceneObject);
    }
}
