/// <summary>The model is shown.</summary>
public class AvatarStateModelShow : AvatarStateBase
{
    protected override AvatarStateType OwnType => AvatarStateType.ModelShow;
}
