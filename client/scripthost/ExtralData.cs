using NorvexVR.Engine;

/// <summary>A value and a transform a scene author hands to scripts, with nested entries.</summary>
[Serializable]
public class ExtralData
{
    public string? OtherData;
    public Transform? Target;
    public List<ExtralData>? Info;
}
