using NorvexVR.Engine;

/// <summary>
/// Holds a rig's input-action assets and keeps them enabled while it is. Without an authored asset it takes
/// the rig's default controller actions.
/// </summary>
public class InputActionManager : Behaviour
{
    public List<InputActionAsset> actionAssets = new();

    protected override void Awake()
    {
        if (actionAssets.Count == 0) actionAssets.Add(RigInputActions.Create());
    }

    protected override void OnEnable()
    {
        foreach (InputActionAsset asset in actionAssets) asset.Enable();
    }

    protected override void OnDisable()
    {
        foreach (InputActionAsset asset in actionAssets) asset.Disable();
    }
}
