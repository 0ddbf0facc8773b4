using NorvexVR.Engine;

/// <summary>An avatar template by avatar id.</summary>
public class TempAvatar
{
    public string? avatarid;
    public SceneObject? avatartemplate;
}
