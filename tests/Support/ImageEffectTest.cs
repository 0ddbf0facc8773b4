using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Support;

/// <summary>
/// Window tests of image effects on one scene: a red cube before a blue background, whose inverted picture is a
/// cyan cube before a yellow background.
/// </summary>
public abstract class ImageEffectTest(ITestOutputHelper output) : RenderTest(output)
{
    protected static readonly Color Background = new(0f, 0f, 0.8f);

    protected static bool Cyan((byte R, byte G, byte B) c) => c.R < 70 && c.G > 180 && c.B > 180;
    protected static bool InvertedBackground((byte R, byte G, byte B) c) => c.R > 230 && c.G > 230 && c.B < 80;
    protected static bool Background_((byte R, byte G, byte B) c) => c.R < 20 && c.G < 20 && c.B > 180;

    protected static (byte R, byte G, byte B) Centre(Picture p) => p[p.Width / 2, p.Height / 2];
    protected static (byte R, byte G, byte B) Corner(Picture p) => p[3, 3];

    /// <summary>The camera at (0, 0, −4) looking at the unlit red cube.</summary>
    protected static Camera Scene()
    {
        var cam = AddCamera(new Vector3(0f, 0f, -4f), Vector3.zero, Background);
        AddShape(PrimitiveType.Cube, Vector3.zero, new Color(0.86f, 0.16f, 0.16f), lit: false);
        return cam;
    }
}
