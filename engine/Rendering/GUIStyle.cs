namespace NorvexVR.Engine;

/// <summary>How a label is drawn: pixel font size (0 = the default 14), colour and alignment in its rectangle.</summary>
public sealed class GUIStyle
{
    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        fontSize = other.fontSize;
        textColor = other.textColor;
        alignment = other.alignment;
    }

    public int fontSize { get; set; }

    public Color textColor { get; set; } = Color.white;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The style plain labels use.</summary>
    public static GUIStyle label { get; } = new();
}
