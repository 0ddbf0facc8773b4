using NorvexVR.Engine;

/// <summary>A scene mark without behaviour of its own.</summary>
public class VRVideoWsController : Behaviour
{
}
