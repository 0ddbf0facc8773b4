namespace NorvexVR.Engine;

/// <summary>Which characters an input field takes; Password and Pin show '*' for each character.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,
    EmailAddress,
    Password,
    Pin,
}
