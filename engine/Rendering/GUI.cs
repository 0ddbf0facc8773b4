namespace NorvexVR.Engine;

/// <summary>
/// Overlay labels, called from <c>OnGUI</c>. Positions are pixels from the window's top-left; <see cref="matrix"/>
/// scales and moves them; <see cref="color"/> tints the style's colour. Chinese and Latin text both draw.
/// </summary>
public static class GUI
{
    public const int DefaultFontSize = 14;

    public static Color color { get; set; } = Color.white;

    /// <summary>Applied to label rectangles and font sizes (translation and scale are used).</summary>
    public static Matrix4x4 matrix { get; set; } = Matrix4x4.identity;

    public static void Label(Rect position, string text) => Label(position, text, GUIStyle.label);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        if (string.IsNullOrEmpty(text) || GraphicsDevice.Current is null) return;
        var m = matrix;
        var p = m.MultiplyPoint3x4(new Vector3(position.x, position.y, 0f));
        float sx = new Vector3(m.m00, m.m10, m.m20).magnitude, sy = new Vector3(m.m01, m.m11, m.m21).magnitude;
        var rect = new Rect(p.x, p.y, position.width * sx, position.height * sy);
        float size = (style.fontSize > 0 ? style.fontSize : DefaultFontSize) * sy;
        RenderWorld.Labels.Add(new RenderWorld.GuiLabel(rect, text, size, style.textColor * color, style.alignment));
    }

    /// <summary>The size the text takes at a font size, in pixels.</summary>
    public static Vector2 CalcSize(string text, int fontSize = DefaultFontSize) =>
        GraphicsDevice.Current?.MeasureText(text, fontSize) ?? new Vector2(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}
