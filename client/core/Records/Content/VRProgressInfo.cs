/// <summary>Local progress of a load.</summary>
public class VRProgressInfo
{
    public string? name;
    public string? sign;
    public float progress;
    public bool isdone;
}
