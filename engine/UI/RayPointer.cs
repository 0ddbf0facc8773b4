namespace NorvexVR.Engine;

/// <summary>
/// A pointer that is a ray in the scene, such as a laser from a hand controller. Its owner sets
/// <see cref="ray"/> and <see cref="pressed"/> each frame; the event system hits world canvases (through their
/// colliders) and other colliders with it.
/// </summary>
public sealed class RayPointer
{
    internal const int FirstId = 1000;

    internal RayPointer(int id) => pointerId = id;

    public int pointerId { get; }
    public Ray ray { get; set; }
    /// <summary>The trigger or select button is held.</summary>
    public bool pressed { get; set; }
    /// <summary>Scroll to deliver at the next event pass (then cleared).</summary>
    public Vector2 scrollDelta { get; set; }
    public float maxDistance { get; set; } = 100f;
    public int layerMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>What the ray hit at the last event pass.</summary>
    public UIRaycastResult current { get; internal set; }

    internal bool wasPressed;
}
