/*
 * Groups a control's state tints and their multiplier in a value type, so each assignment copies
 * the whole set.
 */
namespace NorvexVR.Engine;

/// <summary>The tints of a control's states.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>Multiplies every tint (1 leaves them as they are).</summary>
    public float colorMultiplier;

    /// <summary>
    /// Start from this value: default(ColorBlock) has a colorMultiplier of 0. The disabled tint is
    /// the pressed grey at half alpha.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}
