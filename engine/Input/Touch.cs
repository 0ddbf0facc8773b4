namespace NorvexVR.Engine;

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 deltaPosition { get; set; }
    public TouchPhase phase { get; set; }
    /// <summary>Taps in quick succession at about the same place: 1 for a single tap, 2 for a double tap.</summary>
    public int tapCount { get; set; }
}
