using NorvexVR.Engine;

/// <summary>An object with its material for each render pipeline.</summary>
public class urporstandardOBJ
{
    public SceneObject? mObj;
    public Material? StandardMat;
    public Material? UrpMat;
}
