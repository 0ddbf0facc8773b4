using NorvexVR.Engine;

/// <summary>A teleport onto a place mark, handed to scripts unread.</summary>
public class PlacePortObj
{
    public SceneObject? nowselectobj;
    public int telekind;
    public bool isGroup;
    public bool isArrow;
}
