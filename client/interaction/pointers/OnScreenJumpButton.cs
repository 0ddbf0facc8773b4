using NorvexVR.Engine;

/// <summary>The on-screen jump button's tuning: jump speed and the gravity that brings the user down.</summary>
public class OnScreenJumpButton : Behaviour
{
    public float axisSpeed = 4f;
    public float gravity = 9.8f;
}
