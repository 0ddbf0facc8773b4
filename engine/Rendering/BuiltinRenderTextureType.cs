namespace NorvexVR.Engine;

public enum BuiltinRenderTextureType
{
    /// <summary>Whatever the camera being drawn draws into (its target texture or the window).</summary>
    CameraTarget = 2,
    /// <summary>The target bound at that moment.</summary>
    CurrentActive = 1,
}
