/*
 * Names the states Selectable works out and turns into a tint or sprite.
 */
namespace NorvexVR.Engine;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
