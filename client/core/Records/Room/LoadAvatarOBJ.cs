using NorvexVR.Engine;

/// <summary>A loaded avatar model.</summary>
public class LoadAvatarOBJ
{
    public string? aid;
    public SceneObject? avatarModel;
}
