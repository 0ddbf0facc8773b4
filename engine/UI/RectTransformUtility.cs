namespace NorvexVR.Engine;

/// <summary>Screen positions (pixels from the bottom-left) against UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen position, in its own space. For an overlay pass
    /// null as <paramref name="camera"/>; for a world canvas its camera. False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        if (camera is null)
        {
            var p = rect.transform.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, rect.transform.position.z));
            localPoint = new Vector2(p.x, p.y);
            return true;
        }
        return RayToLocalPoint(rect, camera.ScreenPointToRay(screenPoint), out localPoint);
    }

    /// <summary>Where a ray meets the rectangle's plane, in its own space.</summary>
    public static bool RayToLocalPoint(RectTransform rect, Ray ray, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        var t = rect.transform;
        var plane = new Plane(t.forward, t.position);
        if (!plane.Raycast(ray, out float d)) return false;
        var p = t.InverseTransformPoint(ray.GetPoint(d));
        localPoint = new Vector2(p.x, p.y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);
}
