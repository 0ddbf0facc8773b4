/*
 * Names an axis; its values serve as Vector2 component indexes.
 */
namespace NorvexVR.Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
