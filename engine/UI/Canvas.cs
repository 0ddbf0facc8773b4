namespace NorvexVR.Engine;

/// <summary>
/// The root of a UI tree. An overlay canvas covers the window in pixels (from the bottom-left). A world canvas
/// lies in the scene: its rectangle (in canvas pixels, scaled by the transform) is drawn into a texture shown on
/// a quad, and a box collider over it lets physics rays reach its controls. Children draw in hierarchy order,
/// later siblings on top; canvases draw by <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> all = [];
    static int registrations;

    [SceneField] RenderMode _renderMode;
    [SceneField] SceneObject? surface;
    RenderTexture? surfaceTexture;
    Material? surfaceMaterial;
    internal int registration;

    public int sortingOrder;

    /// <summary>The camera that turns screen positions into rays for this world canvas; the main camera when unset.</summary>
    public Camera? worldCamera;

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            if (isActiveAndEnabled) RefreshSurface();
        }
    }

    public RectTransform rectTransform => RectTransform.Of(sceneObject);

    public bool isRootCanvas => RootOf(transform) == this;

    /// <summary>The texture a world canvas is drawn into (null for overlays, and until first drawn).</summary>
    public RenderTexture? targetTexture => surfaceTexture;

    /// <summary>The collider over a world canvas.</summary>
    public BoxCollider? surfaceCollider => surface is { destroyed: false } s ? s.GetComponent<BoxCollider>() : null;

    /// <summary>The outermost enabled canvas above (or on) <paramref name="t"/>.</summary>
    public static Canvas? RootOf(Transform? t)
    {
        Canvas? found = null;
        for (; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { enabled: true } c) found = c;
        return found;
    }

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        registration = ++registrations;
        all.Add(this);
        RefreshSurface();
    }

    protected override void OnDisable()
    {
        all.Remove(this);
        if (surface is { destroyed: false }) surface.SetActive(false);
    }

    protected override void OnDestroy()
    {
        surfaceTexture?.Release();
        surfaceTexture = null;
    }

    protected override void OnGUI() => UIRenderer.DrawAllOnce();

    void RefreshSurface()
    {
        if (_renderMode != RenderMode.WorldSpace)
        {
            if (surface is { destroyed: false }) surface.SetActive(false);
            return;
        }
        if (surface is null || surface.destroyed)
        {
            surface = new SceneObject("CanvasSurface");
            surface.transform.SetParent(transform, false);
            surface.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
            surface.AddComponent<MeshRenderer>();
            surface.AddComponent<BoxCollider>();
        }
        surface.layer = sceneObject.layer;
        surface.SetActive(true);
        Layout();
        SurfaceTexture();
    }

    /// <summary>Lays out the tree; an overlay canvas first takes the window's size.</summary>
    internal void Layout()
    {
        var rt = rectTransform;
        if (_renderMode == RenderMode.ScreenSpaceOverlay && transform.parent is null)
        {
            transform.localRotation = Quaternion.identity;
            transform.localScale = Vector3.one;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(Screen.width, Screen.height);
            rt.anchoredPosition = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        }
        rt.ApplyTree();
        if (_renderMode == RenderMode.WorldSpace && surface is { destroyed: false }) FitSurface(rt.rect);
    }

    void FitSurface(Rect r)
    {
        var t = surface!.transform;
        var scale = new Vector3(Math.Max(r.width, 1e-3f), Math.Max(r.height, 1e-3f), 1f);
        var pos = new Vector3(r.center.x, r.center.y, 0f);
        if (t.localScale != scale) t.localScale = scale;
        if (t.localPosition != pos) t.localPosition = pos;
        var box = surface.GetComponent<BoxCollider>();
        if (box is not null && box.size != new Vector3(1f, 1f, 0.02f)) box.size = new Vector3(1f, 1f, 0.02f);
    }

    /// <summary>The texture to draw this world canvas into, sized to its rectangle (at most 4096 pixels a side).</summary>
    internal RenderTexture SurfaceTexture()
    {
        var r = rectTransform.rect;
        int w = Math.Clamp((int)MathF.Round(r.width), 1, 4096), h = Math.Clamp((int)MathF.Round(r.height), 1, 4096);
        if (surfaceTexture is null || surfaceTexture.width != w || surfaceTexture.height != h)
        {
            surfaceTexture?.Release();
            surfaceTexture = new RenderTexture(w, h, 0) { name = name + " surface" };
            surfaceMaterial = null;
        }
        if (surfaceMaterial is null && surface is { destroyed: false } && surface.GetComponent<MeshRenderer>() is { } mr)
        {
            surfaceMaterial = new Material(Shader.Find(Shader.UI)) { name = name + " surface", mainTexture = surfaceTexture };
            mr.sharedMaterial = surfaceMaterial;
        }
        return surfaceTexture;
    }

    /// <summary>The canvas' elements in drawing order.</summary>
    internal void Collect(List<GraphicEntry> into) => Walk(transform, 1f, true, null, into);

    static void Walk(Transform t, float alpha, bool blocks, RectTransform[]? masks, List<GraphicEntry> into)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;
        Mask? mask = null;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { isActiveAndEnabled: true } g:
                    if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
                    else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
                    break;
                case Mask { isActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { isActiveAndEnabled: true } gr)
                into.Add(new GraphicEntry(gr, alpha, blocks, masks, mask is null || mask.showMaskGraphic));
        if (mask is not null)
        {
            var rt = mask.rectTransform;
            masks = masks is null ? [rt] : [.. masks, rt];
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, blocks, masks, into);
    }

    /// <summary>Enabled root canvases, lowest <see cref="sortingOrder"/> first, then in the order they were enabled.</summary>
    internal static List<Canvas> RootsInDrawOrder() => RootsInDrawOrder(new List<Canvas>(all.Count));

    /// <summary>The root canvases in draw order, into the caller's list (kept by callers that run every frame).</summary>
    internal static List<Canvas> RootsInDrawOrder(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in all) if (c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        list.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration));
        return list;
    }

    internal static void LayoutAll()
    {
        foreach (var c in RootsInDrawOrder()) c.Layout();
    }
}
