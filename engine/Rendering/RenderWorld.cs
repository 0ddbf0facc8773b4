namespace NorvexVR.Engine;

/// <summary>What the renderer draws: the enabled cameras, renderers and lights, and the queued overlay labels.</summary>
internal static class RenderWorld
{
    public static readonly List<Camera> Cameras = [];
    public static readonly List<Renderer> Renderers = [];
    public static readonly List<Light> Lights = [];
    public static readonly List<GuiLabel> Labels = [];
    public static readonly List<string> ScreenshotRequests = [];

    public readonly record struct GuiLabel(Rect Rect, string Text, float FontSize, Color Color, TextAnchor Alignment);

    public static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
