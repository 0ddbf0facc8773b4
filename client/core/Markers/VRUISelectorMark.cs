using NorvexVR.Engine;

/// <summary>Marks a collider of a UI element: selectors treat its object as a clickable UI element.</summary>
public class VRUISelectorMark : Behaviour
{
}
