namespace NorvexVR.Engine;

/// <summary>
/// Drags and pinches from the touches of the frame (the left mouse button counts as one finger): one moving
/// finger drags by its movement in pixels; two fingers pinch by the change of their distance in pixels.
/// <see cref="DpiFactor"/> turns pixels into device-independent units. Listeners call <see cref="Poll"/> in their
/// update; the first call of a frame reads the touches and raises the events, later calls do nothing.
/// </summary>
public static class GestureInput
{
    static int polledFrame = -1;
    static object? polledWorld;

    /// <summary>A drag: the finger's movement this frame, in pixels.</summary>
    public static event Action<Vector2>? Dragged;

    /// <summary>A pinch: how much farther apart the two fingers are than last frame, in pixels (negative: closer).</summary>
    public static event Action<float>? Pinched;

    /// <summary>Screen dots per 96, the pixels of one device-independent unit; 1 where the screen reports none.</summary>
    public static float DpiFactor => Screen.dpi > 0f ? Screen.dpi / 96f : 1f;

    /// <summary>Reads this frame's touches once and raises the events.</summary>
    public static void Poll()
    {
        var world = World.Current;
        if (polledFrame == Time.frameCount && ReferenceEquals(polledWorld, world)) return;
        polledFrame = Time.frameCount;
        polledWorld = world;
        int n = Input.touchCount;
        if (n == 1)
        {
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Moved && t.deltaPosition != Vector2.zero) Dragged?.Invoke(t.deltaPosition);
        }
        else if (n >= 2)
        {
            Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
            if (a.phase != TouchPhase.Moved && b.phase != TouchPhase.Moved) return;
            float now = (a.position - b.position).magnitude;
            float before = (a.position - a.deltaPosition - (b.position - b.deltaPosition)).magnitude;
            if (now != before) Pinched?.Invoke(now - before);
        }
    }
}
