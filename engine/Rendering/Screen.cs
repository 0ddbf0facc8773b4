namespace NorvexVR.Engine;

/// <summary>The size of the window (1280 × 720 when running without one).</summary>
public static class Screen
{
    internal const int DefaultWidth = 1280, DefaultHeight = 720;
    static int w = DefaultWidth, h = DefaultHeight;

    public static int width => w;
    public static int height => h;

    /// <summary>Whether the window covers the screen; setting it switches at the next frame.</summary>
    public static bool fullScreen { get; set; }

    public static float dpi => 96f;

    /// <summary>Idle time before the display may dim; <see cref="SleepTimeout.NeverSleep"/> keeps it on. The desktop window never dims by itself.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Asks for a new window size; without a window it just sets the reported size.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) return;
        fullScreen = fullscreen;
        if (GraphicsDevice.Current is { } d) d.RequestSize(width, height);
        else Resize(width, height);
    }

    internal static void Resize(int width, int height)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
    }
}
