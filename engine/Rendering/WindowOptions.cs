/*
 * Holds the settings of the desktop window, by default resizable, 1280 by 720 and titled with the
 * product name.
 */
namespace NorvexVR.Engine;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = Application.productName;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Resizable { get; set; } = true;
    public bool FullScreen { get; set; }
}
