namespace NorvexVR.Engine;

/// <summary>Finds what a screen position or a ray is over: canvas elements (topmost first) and, for rays, other colliders.</summary>
internal static class UIRaycaster
{
    static readonly List<GraphicEntry> entries = [];

    /// <summary>Overlay canvases first, highest sorting order first; then world canvases and colliders through the camera.</summary>
    // Kept between calls (the pointer is cast every frame); a cast runs no code that casts again.
    static readonly List<Canvas> screenRoots = [];
    static readonly List<RaycastHit> rayHits = []; // nearest first

    public static void FromScreen(Vector2 screen, Camera? camera, List<UIRaycastResult> results)
    {
        results.Clear();
        var roots = Canvas.RootsInDrawOrder(screenRoots);
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            if (c.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            HitCanvas(c, new Vector3(screen.x, screen.y, c.transform.position.z), 0f, results);
        }
        if (results.Count > 0) return;
        if (camera is not null && camera.isActiveAndEnabled) FromRay(camera.ScreenPointToRay(screen), float.PositiveInfinity, camera.cullingMask & Physics.DefaultRaycastLayers, results);
    }

    /// <summary>
    /// The first collider the ray meets decides: a world canvas' elements under the ray, else that collider's
    /// object. Colliders under overlay canvases lie in pixel space, not in the scene, and are passed over.
    /// </summary>
    public static void FromRay(Ray ray, float maxDistance, int layerMask, List<UIRaycastResult> results)
    {
        results.Clear();
        var all = rayHits;
        PhysicsWorld.Current.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal, all);
        if (all.Count == 0) return;
        foreach (var hit in all)
        {
            var canvas = Canvas.RootOf(hit.collider!.transform);
            if (canvas is { renderMode: RenderMode.ScreenSpaceOverlay }) continue;
            if (canvas is { isActiveAndEnabled: true, renderMode: RenderMode.WorldSpace })
            {
                Vector3 point;
                if (canvas.curvature != 0) point = canvas.Unroll(hit.point);
                else
                {
                    var t = canvas.transform;
                    var plane = new Plane(t.forward, t.position);
                    point = plane.Raycast(ray, out float d) ? ray.GetPoint(d) : hit.point;
                }
                HitCanvas(canvas, point, hit.distance, results);
                return;
            }
            results.Add(new UIRaycastResult { sceneObject = hit.collider.sceneObject, isUI = false, distance = hit.distance, worldPosition = hit.point });
            return;
        }
    }

    // A plain loop: a predicate capturing the point would allocate on every cast.
    static bool InsideAll(RectTransform[] masks, Vector3 point)
    {
        foreach (var m in masks)
            if (!m.ContainsWorld(point)) return false;
        return true;
    }

    static void HitCanvas(Canvas canvas, Vector3 point, float distance, List<UIRaycastResult> results)
    {
        canvas.Layout();
        entries.Clear();
        canvas.Collect(entries);
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.Graphic;
            if (!g.raycastTarget || !e.BlocksRaycasts || !g.HitTest(point)) continue;
            if (e.Masks is not null && !InsideAll(e.Masks, point)) continue;
            results.Add(new UIRaycastResult
            {
                sceneObject = g.sceneObject, isUI = true, canvas = canvas, distance = distance,
                worldPosition = point, depth = i, sortingOrder = canvas.sortingOrder,
            });
        }
        entries.Clear();
    }
}
