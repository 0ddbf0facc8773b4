using NorvexVR.Engine;

/// <summary>The on-screen walk joystick's tuning: how fast each axis moves the user.</summary>
public class OnScreenJoystick : Behaviour
{
    public float axisXSpeed = 3.5f;
    public float axisYSpeed = 3.5f;
}
