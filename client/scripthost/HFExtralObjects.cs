using NorvexVR.Engine;

/// <summary>Carries a list of described engine objects on a scene object for scripts to find.</summary>
public class HFExtralObjects : Behaviour
{
    public string? Intro;
    public List<ExtralObjects>? ObjList;
}
