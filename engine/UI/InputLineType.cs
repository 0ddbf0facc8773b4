namespace NorvexVR.Engine;

/// <summary>SingleLine and MultiLineSubmit: Enter submits. MultiLineNewline: Enter starts a new line.</summary>
public enum InputLineType
{
    SingleLine,
    MultiLineSubmit,
    MultiLineNewline,
}
