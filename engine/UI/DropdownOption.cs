/*
 * Pairs a text with an optional sprite; Dropdown shows the sprite only on its caption, since rows
 * draw text alone.
 */
namespace NorvexVR.Engine;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
public sealed class DropdownOption
{
    public DropdownOption() { }
    public DropdownOption(string text) => this.text = text;
    public DropdownOption(string text, Sprite? image) { this.text = text; this.image = image; }

    public string text = "";
    public Sprite? image;
}
