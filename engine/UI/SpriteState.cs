namespace NorvexVR.Engine;

/// <summary>The sprites a control shows in its states (none: keep the image's own sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
