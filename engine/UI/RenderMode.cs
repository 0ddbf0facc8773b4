namespace NorvexVR.Engine;

/// <summary>ScreenSpaceOverlay: drawn over the window in pixels. WorldSpace: drawn into a texture shown on a quad in the scene.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    WorldSpace,
}
