namespace NorvexVR.Engine;

public enum CameraClearFlags
{
    /// <summary>Cleared to the background colour (there is no sky box).</summary>
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
