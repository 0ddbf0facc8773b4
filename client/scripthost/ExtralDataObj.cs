using NorvexVR.Engine;

/// <summary>A value and any engine object a scene author hands to scripts, with nested entries.</summary>
[Serializable]
public class ExtralDataObj
{
    public string? OtherData;
    public EngineObject? Target;
    public List<ExtralDataObj>? Info;
}
