using NorvexVR.Engine;

/// <summary>How a curved canvas takes its pointer: the mouse through the camera, or the laser as a custom ray.</summary>
public enum CurvedUIInputMethod
{
    Mouse = 0,
    CustomRay = 1,
}

/// <summary>
/// Marks a curved canvas: it takes the laser as a custom controller ray, and taps on it count as clicks.
/// <see cref="Angle"/> is the curvature of the canvas on the same object, in whole degrees.
/// </summary>
public class CurvedUISettings : Behaviour
{
    [SceneField] int angle;

    public CurvedUIInputMethod Interactionmethod = CurvedUIInputMethod.Mouse;

    /// <summary>Degrees of arc across the canvas' width.</summary>
    public int Angle
    {
        get => GetComponent<Canvas>() is { } c ? c.curvature : angle;
        set
        {
            angle = value;
            if (GetComponent<Canvas>() is { } c) c.curvature = value;
        }
    }

    protected override void Awake()
    {
        if (angle != 0 && GetComponent<Canvas>() is { } c) c.curvature = angle;
    }
}
