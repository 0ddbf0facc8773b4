/*
 * Names the three texture filter settings, numbered 0 to 2 in order.
 */
namespace NorvexVR.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
