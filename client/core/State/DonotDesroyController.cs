using NorvexVR.Engine;

/// <summary>Keeps its object across scene loads; the object also counts as a fixed host object for scripts.</summary>
public class DonotDesroyController : Behaviour
{
    protected override void Awake() => KeepAcrossSceneLoads(sceneObject);

    protected override void Start() => KeepAcrossSceneLoads(sceneObject);
}
