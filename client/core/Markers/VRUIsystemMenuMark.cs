using NorvexVR.Engine;

/// <summary>Marks a collider of a system menu: the laser's hit point stays on its surface and pointers don't draw on it.</summary>
public class VRUIsystemMenuMark : Behaviour
{
}
