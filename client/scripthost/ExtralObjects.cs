using NorvexVR.Engine;

/// <summary>A described engine object for scripts, with nested entries.</summary>
[Serializable]
public class ExtralObjects
{
    public string? Intro;
    public EngineObject? Target;
    public List<ExtralObjects>? Info;
}
