/*
 * Identifies the button behind a pointer event; Left is 0, the default.
 */
namespace NorvexVR.Engine;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
