namespace NorvexVR.Engine;

/// <summary>How a control shows its state: by tinting its target graphic, or by swapping the target image's sprite.</summary>
public enum SelectionTransition
{
    None,
    ColorTint,
    SpriteSwap,
}
