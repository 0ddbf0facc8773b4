namespace NorvexVR.Engine;

/// <summary>Button: performed once when pressed. Value: performed whenever a non-zero value changes. PassThrough: performed on every change.</summary>
public enum InputActionType
{
    Button,
    Value,
    PassThrough,
}
