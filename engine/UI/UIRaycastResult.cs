namespace NorvexVR.Engine;

/// <summary>What a pointer is over: a UI element of a canvas, or (for rays) a scene object with a collider.</summary>
public struct UIRaycastResult
{
    public SceneObject? sceneObject { get; set; }
    /// <summary>True for an element of a canvas; false for a plain scene object hit by a ray.</summary>
    public bool isUI { get; set; }
    public Canvas? canvas { get; set; }
    /// <summary>Distance along the ray (0 on overlays).</summary>
    public float distance { get; set; }
    public Vector3 worldPosition { get; set; }
    /// <summary>Drawing order inside the canvas: higher draws later, on top.</summary>
    public int depth { get; set; }
    public int sortingOrder { get; set; }
    public readonly bool isValid => sceneObject is not null;
}
