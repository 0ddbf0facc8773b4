namespace NorvexVR.Engine;

/// <summary>How a filled image shows part of itself: from one side (origin 0: left or bottom, 1: right or top).</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}
