/*
 * Tells Slider its axis and at which end the minimum lies.
 */
namespace NorvexVR.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
