using NorvexVR.Engine;

/// <summary>
/// Holds a rig's input-action assets and keeps them enabled while it is. Without an authored asset it takes
/// the rig's default controller actions.
/// </summary>
public class InputActionManager : Behaviour
{
    // Made with the component, so the actions can be found even while the rig is still switched off.
    public List<InputActionAsset> actionAssets = [RigInputActions.Create()];

    protected override void OnEnable()
    {
        foreach (InputActionAsset asset in actionAssets) asset.Enable();
    }

    protected override void OnDisable()
    {
        foreach (InputActionAsset asset in actionAssets) asset.Disable();
    }
}
