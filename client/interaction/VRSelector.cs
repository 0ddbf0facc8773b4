using NorvexVR.Engine;

/// <summary>
/// The laser selector: the object under the beam and the pointer record used for the UI events it sends.
/// The beam itself (casting, tip marker, enter and exit messages) joins with the rig selection.
/// </summary>
public class VRSelector : Behaviour
{
    /// <summary>The scene object under the beam, or none.</summary>
    public SceneObject? LastPointObj;

    /// <summary>The UI pointer record for enter, exit and click events.</summary>
    public PointerEventData pointer = new(EventSystem.current);
}
