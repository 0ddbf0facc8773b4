using RL = Raylib_cs;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>Drawing of one canvas into its target: maps element corners to target pixels (top-left origin) and draws with raylib.</summary>
internal sealed class UIDrawContext
{
    readonly GraphicsDevice device;
    readonly Vector3[] corners = new Vector3[4];
    Matrix4x4 worldToCanvas;
    Rect canvasRect;
    bool overlay;
    float targetHeight;
    float pixelScale = 1f;
    Rect? clip;

    public UIDrawContext(GraphicsDevice device) => this.device = device;

    public GraphicsDevice Device => device;

    public void Begin(Canvas canvas, float height)
    {
        overlay = canvas.renderMode == RenderMode.ScreenSpaceOverlay;
        worldToCanvas = canvas.transform.worldToLocalMatrix;
        canvasRect = canvas.rectTransform.rect;
        targetHeight = height;
        pixelScale = overlay ? 1f : canvas.surfaceScale;
        clip = null;
    }

    Vector2 ToPixel(Vector3 world)
    {
        if (overlay) return new Vector2(world.x, targetHeight - world.y);
        var p = worldToCanvas.MultiplyPoint3x4(world);
        return new Vector2((p.x - canvasRect.xMin) * pixelScale, (canvasRect.yMax - p.y) * pixelScale);
    }

    /// <summary>The element's rectangle in target pixels (the box around it, if it is rotated).</summary>
    public Rect PixelRect(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        Vector2 min = ToPixel(corners[0]), max = min;
        for (int i = 1; i < 4; i++)
        {
            var p = ToPixel(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    /// <summary>Limits drawing to <paramref name="area"/> (inside any clip already set); returns the previous clip.</summary>
    public Rect? PushClip(Rect area)
    {
        var previous = clip;
        if (previous is { } p)
            area = Rect.MinMaxRect(Math.Max(p.xMin, area.xMin), Math.Max(p.yMin, area.yMin), Math.Min(p.xMax, area.xMax), Math.Min(p.yMax, area.yMax));
        SetClip(area);
        return previous;
    }

    public void SetClip(Rect? area)
    {
        RL.Rlgl.DrawRenderBatchActive();
        clip = area;
        if (area is not { } a) { RL.Raylib.EndScissorMode(); return; }
        int x = (int)MathF.Floor(a.xMin), y = (int)MathF.Floor(a.yMin);
        RL.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(a.xMax) - x), Math.Max(0, (int)MathF.Ceiling(a.yMax) - y));
    }

    static RL.Color ToRaylib(Color c)
    {
        Color32 b = new Color(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), Mathf.Clamp01(c.a));
        return new RL.Color(b.r, b.g, b.b, b.a);
    }

    public void Fill(Rect area, Color color) =>
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(area.x, area.y, area.width, area.height), ToRaylib(color));

    /// <summary>Draws the part <paramref name="source"/> (texture pixels from the bottom-left) upright into <paramref name="area"/>.</summary>
    public void DrawTexture(Texture texture, Rect source, Rect area, Color color)
    {
        var tex = device.TextureOf(texture);
        // A negative height flips rows: our textures keep their first row at the bottom.
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(source.x, source.y, source.width, -source.height),
            new RL.Rectangle(area.x, area.y, area.width, area.height), SN.Vector2.Zero, 0f, ToRaylib(color));
    }

    public void DrawText(string text, Rect area, float size, Color color, TextAnchor anchor)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        device.Fonts.Draw(text, area, size, ToRaylib(color), anchor);
    }
}
