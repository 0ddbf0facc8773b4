namespace NorvexVR.Engine;

/// <summary>A UI element that draws something in its rectangle and can be hit by the pointer.</summary>
public abstract class Graphic : Behaviour
{
    [SceneField] Color _color = Color.white;
    RectTransform? rectCache;

    /// <summary>Tint, multiplied with a selectable's state colour and the canvas groups' alpha.</summary>
    public Color color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool raycastTarget = true;

    // Set by a selectable's colour transition and by toggles hiding their check mark.
    internal Color stateTint = Color.white;
    internal float stateAlpha = 1f;

    public RectTransform rectTransform => rectCache is { destroyed: false } ? rectCache : rectCache = RectTransform.Of(sceneObject);

    /// <summary>The root canvas this element is drawn on, if any.</summary>
    public Canvas? canvas => Canvas.RootOf(transform);

    protected override void Awake() => _ = rectTransform;

    internal Color FinalColor(float groupAlpha)
    {
        var c = _color * stateTint;
        c.a *= groupAlpha * stateAlpha;
        return c;
    }

    /// <summary>
    /// What the element draws besides its rectangle and colour, so that an unchanged canvas need not be drawn
    /// again; false when that cannot be told (a texture whose pixels may change unseen).
    /// </summary>
    internal virtual bool DrawnState(out DrawnKey key)
    {
        key = default;
        return false;
    }

    /// <summary>Draws into <paramref name="area"/>, the element's rectangle in target pixels (top-left origin).</summary>
    internal abstract void Draw(UIDrawContext ctx, Rect area, float groupAlpha);

    /// <summary>Whether a world point on the element's plane hits it.</summary>
    internal virtual bool HitTest(Vector3 worldPoint) => rectTransform.ContainsWorld(worldPoint);
}
