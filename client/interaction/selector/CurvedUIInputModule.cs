using NorvexVR.Engine;

/// <summary>The input of curved canvases: the laser's ray and trigger state, fed by the selector every frame.</summary>
public static class CurvedUIInputModule
{
    /// <summary>The controller ray; the all-zero ray while the laser is off.</summary>
    public static Ray CustomControllerRay { get; set; }

    /// <summary>The controller's select button is held.</summary>
    public static bool CustomControllerButtonState { get; set; }
}
