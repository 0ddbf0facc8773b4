/*
 * Performed lasts while a button is held; Canceled gives way to Waiting or Disabled after its
 * handlers.
 */
namespace NorvexVR.Engine;

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
