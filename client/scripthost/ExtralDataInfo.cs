using NorvexVR.Engine;

/// <summary>Typed values a scene author hands to scripts, with nested entries.</summary>
[Serializable]
public class ExtralDataInfo
{
    public string? OtherData;
    public string? stringData;
    public int intData;
    public float floatData;
    public List<Vector3>? vector3Data;
    public List<Color>? colorData;
    public List<ExtralDataInfo>? Info;
}
