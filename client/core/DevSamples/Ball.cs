using NorvexVR.Engine;

/// <summary>Test component without behaviour; test scenes use it as a marker.</summary>
public class Ball : Behaviour
{
}
