/*
 * Carries a width and height as given, without range checks; the parameterless constructor leaves
 * both 0.
 */
namespace Agora.Rtc;

/// <summary>A picture size in pixels.</summary>
public class VideoDimensions
{
    public int width;
    public int height;

    public VideoDimensions() { }

    public VideoDimensions(int width, int height)
    {
        this.width = width;
        this.height = height;
    }
}
