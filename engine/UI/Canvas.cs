namespace NorvexVR.Engine;

/// <summary>
/// The root of a UI tree. An overlay canvas covers the window in pixels (from the bottom-left). A world canvas
/// lies in the scene: its rectangle (in canvas pixels, scaled by the transform) is drawn into a texture shown on
/// a quad, and a box collider over it lets physics rays reach its controls. Children draw in hierarchy order,
/// later siblings on top; canvases draw by <see cref="sortingOrder"/>. A world canvas with a
/// <see cref="curvature"/> lies on an arc about its vertical axis, its edges bent towards the viewer; a mesh
/// collider over the arc takes rays, and a hit is unrolled onto the flat rectangle.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> all = [];
    static int registrations;

    [SceneField] RenderMode _renderMode;
    [SceneField] SceneObject? surface;
    [SceneField] int _curvature;
    Mesh? arcMesh;
    (float W, float H, int Angle) arcShape;
    bool wasCurved;
    RenderTexture? surfaceTexture;
    Material? surfaceMaterial;
    internal int registration;

    public int sortingOrder;

    /// <summary>
    /// The longest side, in texture pixels, a world canvas is drawn at; a larger canvas is drawn scaled down
    /// to it (see <see cref="surfaceScale"/>). Big canvases that show pictures draw faster at a lower figure.
    /// </summary>
    public int maxSurfaceSide = 4096;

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

    /// <summary>Degrees of arc a world canvas spans across its width; 0 is flat, negative bends away from the viewer.</summary>
    public int curvature
    {
        get => _curvature;
        set
        {
            if (_curvature == value) return;
            _curvature = Math.Clamp(value, -MaxCurvature, MaxCurvature);
            if (isActiveAndEnabled) RefreshSurface();
        }
    }

    /// <summary>The largest arc a canvas takes: just under a full turn.</summary>
    public const int MaxCurvature = 355;

    public RectTransform rectTransform => RectTransform.Of(sceneObject);

    public bool isRootCanvas => RootOf(transform) == this;

    /// <summary>The texture a world canvas is drawn into (null for overlays, and until first drawn).</summary>
    public RenderTexture? targetTexture => surfaceTexture;

    /// <summary>The box collider over a flat world canvas.</summary>
    public BoxCollider? surfaceCollider => surface is { destroyed: false } s ? s.GetComponent<BoxCollider>() : null;

    /// <summary>The mesh collider over a curved world canvas (disabled while the canvas is flat).</summary>
    public MeshCollider? curvedCollider => surface is { destroyed: false } s ? s.GetComponent<MeshCollider>() : null;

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
        if (arcMesh is not null) DestroyImmediate(arcMesh);
        arcMesh = null;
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
            // Laid out twice a frame: only what differs is written, as a write marks every element below as
            // moved (world poses worked out again, colliders synced again) though nothing moved.
            Transform t = transform;
            if (!t.localRotation.Equals(Quaternion.identity)) t.localRotation = Quaternion.identity;
            if (!t.localScale.Equals(Vector3.one)) t.localScale = Vector3.one;
            var centre = new Vector2(0.5f, 0.5f);
            if (!rt.anchorMin.Equals(centre)) rt.anchorMin = centre;
            if (!rt.anchorMax.Equals(centre)) rt.anchorMax = centre;
            if (!rt.pivot.Equals(centre)) rt.pivot = centre;
            var size = new Vector2(Screen.width, Screen.height);
            if (!rt.sizeDelta.Equals(size)) rt.sizeDelta = size;
            var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
            if (!rt.anchoredPosition.Equals(middle)) rt.anchoredPosition = middle;
        }
        rt.ApplyTree();
        if (_renderMode == RenderMode.WorldSpace && surface is { destroyed: false }) FitSurface(rt.rect);
    }

    void FitSurface(Rect r)
    {
        var t = surface!.transform;
        var pos = new Vector3(r.center.x, r.center.y, 0f);
        if (t.localPosition != pos) t.localPosition = pos;
        var box = surface.GetComponent<BoxCollider>();
        var filter = surface.GetComponent<MeshFilter>();
        if (_curvature == 0)
        {
            var scale = new Vector3(Math.Max(r.width, 1e-3f), Math.Max(r.height, 1e-3f), 1f);
            if (t.localScale != scale) t.localScale = scale;
            var arc = surface.GetComponent<MeshCollider>();
            if (box is not null)
            {
                // Back from curved, the box takes the arc's switch; otherwise the switch is left to its owners.
                if (wasCurved) box.enabled = arc is null || arc.enabled;
                if (box.size != new Vector3(1f, 1f, 0.02f)) box.size = new Vector3(1f, 1f, 0.02f);
            }
            if (wasCurved && arc is not null) arc.enabled = false;
            wasCurved = false;
            var quad = Primitives.GetMesh(PrimitiveType.Quad);
            if (filter is not null && !ReferenceEquals(filter.sharedMesh, quad)) filter.sharedMesh = quad;
            return;
        }
        if (t.localScale != Vector3.one) t.localScale = Vector3.one;
        var shape = (Math.Max(r.width, 1e-3f), Math.Max(r.height, 1e-3f), _curvature);
        var collider = surface.GetComponent<MeshCollider>() ?? surface.AddComponent<MeshCollider>();
        if (!wasCurved)
        {
            // The arc takes over the box's switch.
            collider.enabled = box is null || box.enabled;
            if (box is not null) box.enabled = false;
            wasCurved = true;
        }
        if (arcMesh is null || arcShape != shape)
        {
            arcShape = shape;
            arcMesh ??= new Mesh { name = name + " arc" };
            BuildArc(arcMesh, shape.Item1, shape.Item2, _curvature);
            collider.SetTriangles(arcMesh.vertices, arcMesh.triangles);
        }
        if (filter is not null && !ReferenceEquals(filter.sharedMesh, arcMesh)) filter.sharedMesh = arcMesh;
    }

    /// <summary>Columns of the arc mesh: about one per two degrees, at least 2, at most 128.</summary>
    internal static int ArcSegments(int angle) => Math.Clamp(Math.Abs(angle) / 2, 2, 128);

    /// <summary>An arc of <paramref name="angle"/> degrees, <paramref name="width"/> long and <paramref name="height"/> high, centred on the origin and facing −z.</summary>
    static void BuildArc(Mesh mesh, float width, float height, int angle)
    {
        int n = ArcSegments(angle);
        float span = angle * MathF.PI / 180f, radius = width / span;
        var verts = new Vector3[2 * (n + 1)];
        var norms = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        for (int j = 0; j < 2; j++)
            for (int i = 0; i <= n; i++)
            {
                float s = (float)i / n, a = (s - 0.5f) * span;
                int k = j * (n + 1) + i;
                verts[k] = new Vector3(radius * MathF.Sin(a), (j - 0.5f) * height, -radius * (1f - MathF.Cos(a)));
                norms[k] = new Vector3(-MathF.Sin(a), 0f, -MathF.Cos(a));
                uvs[k] = new Vector2(s, j);
            }
        var tris = new List<int>(n * 6);
        for (int i = 0; i < n; i++)
        {
            int a = i, b = i + 1, tl = n + 1 + i, tr = tl + 1;
            AddFront(tris, verts, norms[a], a, tl, tr);
            AddFront(tris, verts, norms[a], a, tr, b);
        }
        mesh.Clear();
        mesh.vertices = verts;
        mesh.normals = norms;
        mesh.uv = uvs;
        mesh.triangles = tris.ToArray();
        mesh.RecalculateBounds();
    }

    // Triangles face the side the canvas is seen from, so rays from there hit them.
    static void AddFront(List<int> tris, Vector3[] v, Vector3 outward, int a, int b, int c)
    {
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) < 0f) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    /// <summary>
    /// The point of the flat canvas rectangle (in world space) under <paramref name="worldHit"/>, a point on the
    /// arc of a curved canvas; a flat canvas returns the point unchanged.
    /// </summary>
    public Vector3 Unroll(Vector3 worldHit)
    {
        if (_curvature == 0 || surface is not { destroyed: false }) return worldHit;
        var r = rectTransform.rect;
        float span = _curvature * MathF.PI / 180f, radius = Math.Max(r.width, 1e-3f) / span;
        var local = surface.transform.InverseTransformPoint(worldHit);
        // The arc's centre lies at z = −radius; the hit's angle about it gives the distance along the arc.
        float a = radius > 0f ? MathF.Atan2(local.x, local.z + radius) : MathF.Atan2(-local.x, -(local.z + radius));
        var flat = new Vector3(r.center.x + radius * a, r.center.y + local.y, 0f);
        return transform.TransformPoint(flat);
    }

    /// <summary>Texture pixels per canvas pixel of this world canvas' surface: 1, or less for a canvas larger than <see cref="maxSurfaceSide"/>.</summary>
    public float surfaceScale
    {
        get
        {
            var r = rectTransform.rect;
            float longest = Math.Max(r.width, r.height), limit = Math.Clamp(maxSurfaceSide, 16, 4096);
            return longest > limit ? limit / longest : 1f;
        }
    }

    /// <summary>The texture to draw this world canvas into, sized to its rectangle times <see cref="surfaceScale"/>.</summary>
    internal RenderTexture SurfaceTexture()
    {
        var r = rectTransform.rect;
        float k = surfaceScale;
        int w = Math.Clamp((int)MathF.Round(r.width * k), 1, 4096), h = Math.Clamp((int)MathF.Round(r.height * k), 1, 4096);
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
        if (mask is not null) masks = mask.ChainBelow(masks);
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

    // What a world canvas last drew into its texture, and which texture of which device.
    internal readonly List<DrawnEntry> drawn = [];
    internal RenderTexture? drawnInto;
    internal int drawnGeneration;

    // Kept for the per-frame layout; taken while in use, so a layout that lays out again gets its own.
    static List<Canvas>? layoutRoots;

    internal static void LayoutAll()
    {
        var list = layoutRoots ?? [];
        layoutRoots = null;
        try
        {
            foreach (var c in RootsInDrawOrder(list)) c.Layout();
        }
        finally
        {
            list.Clear();
            layoutRoots = list;
        }
    }
}
