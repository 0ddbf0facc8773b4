using NorvexVR.Engine;

/// <summary>An object with its material for each render pipeline.</summary>
public class urporstandardOBJ
{
    public SceneObject? mObj;
    // StandardMat and UrpMat: materials; land with the engine's material type.
}
