using NorvexVR.Engine;

/// <summary>An author mark: at start its sky material, when set, becomes the scene's sky (until the mark goes).</summary>
public class CustomSceneInit : Behaviour
{
    public Material? skymat;

    protected override void Start()
    {
        if (IsAlive(skymat)) RenderSettings.skybox = skymat;
    }

    protected override void OnDestroy()
    {
        // the next scene starts without this scene's sky
        if (skymat is not null && ReferenceEquals(RenderSettings.skybox, skymat)) RenderSettings.skybox = null;
    }
}
