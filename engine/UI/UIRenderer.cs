/*
 * Redraws world canvases into their render textures when their content has changed, and overlay
 * canvases straight onto the window every frame. DrawAllOnce lays out each canvas before its
 * graphics are collected; for a world canvas Unchanged then compares a signature of the collected
 * entries with the one stored on the canvas, and DrawCanvas runs only if they differ. The entries
 * and signature lists are static and reused, so canvases must be handled one after another.
 */
using RL = Raylib_cs;

namespace NorvexVR.Engine;

/// <summary>
/// Draws every canvas once per frame in the overlay pass: world canvases into their textures (the scene shows
/// them from the next frame), then overlays over the window, lowest sorting order first.
/// </summary>
internal static class UIRenderer
{
    static int drawnFrame = -1;
    static int drawnGeneration;
    static readonly List<GraphicEntry> entries = [];

    // Kept between frames: drawing the canvases allocates nothing once they are laid out.
    static UIDrawContext? context;
    static readonly List<Canvas> drawRoots = [];

    public static void DrawAllOnce()
    {
        var device = GraphicsDevice.Current;
        // Each window has its own device, and frame numbers start again with each host.
        if (device is null || EngineHost.Current is not RenderHost || (drawnFrame == Time.frameCount && drawnGeneration == device.Generation)) return;
        // Marked before any drawing, so a second call in the same frame returns early even if this
        // one throws.
        drawnFrame = Time.frameCount;
        drawnGeneration = device.Generation;
        if (!ReferenceEquals(context?.Device, device)) context = new UIDrawContext(device);
        var ctx = context!;
        var roots = Canvas.RootsInDrawOrder(drawRoots);
        RL.Rlgl.DrawRenderBatchActive();
        foreach (var c in roots)
        {
            if (c.renderMode != RenderMode.WorldSpace) continue;
            c.Layout();
            var rt = c.SurfaceTexture();
            // Read before EnsureTarget, which may create the target: a new texture holds no
            // earlier drawing and must not be skipped.
            bool made = rt.fbo != 0 && rt.glGeneration == device.Generation;
            if (!device.EnsureTarget(rt)) continue;
            // A canvas that would draw just what its texture already holds is not drawn again.
            if (made && Unchanged(ctx, c, rt, device.Generation)) continue;
            RL.Raylib.BeginTextureMode(device.CanvasDrawTarget(rt));
            RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
            DrawCanvas(ctx, c, rt.height);
            RL.Raylib.EndTextureMode();
        }
        foreach (var c in roots)
        {
            if (c.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            c.Layout();
            DrawCanvas(ctx, c, RL.Raylib.GetScreenHeight());
        }
        RL.Rlgl.DrawRenderBatchActive();
    }

    static readonly List<DrawnEntry> signature = [];

    /// <summary>
    /// On a mismatch the new signature is stored before anything is drawn, so a false result must
    /// be followed by DrawCanvas.
    /// </summary>
    static bool Unchanged(UIDrawContext ctx, Canvas canvas, RenderTexture rt, int generation)
    {
        ctx.Begin(canvas, rt.height);
        entries.Clear();
        canvas.Collect(entries);
        signature.Clear();
        bool known = true;
        RectTransform[]? clipped = null;
        foreach (var e in entries)
        {
            if (!ReferenceEquals(e.Masks, clipped))
            {
                clipped = e.Masks;
                // Mask rectangles go in with no graphic, so moving a mask alone still changes the
                // signature.
                if (clipped is not null)
                    foreach (var m in clipped) signature.Add(new DrawnEntry(null, ctx.PixelRect(m), default, default));
            }
            if (!e.Drawn) continue;
            // One graphic that cannot give its state makes the whole canvas redraw.
            if (!e.Graphic.DrawnState(out var key))
            {
                known = false;
                break;
            }
            signature.Add(new DrawnEntry(e.Graphic, ctx.PixelRect(e.Graphic.rectTransform), e.Graphic.FinalColor(e.Alpha), key));
        }
        entries.Clear();
        bool same = known && ReferenceEquals(canvas.drawnInto, rt) && canvas.drawnGeneration == generation && Same(signature, canvas.drawn);
        if (same) return true;
        canvas.drawn.Clear();
        if (known)
        {
            canvas.drawn.AddRange(signature);
            canvas.drawnInto = rt;
            canvas.drawnGeneration = generation;
        }
        else canvas.drawnInto = null;
        // With drawnInto null the next comparison fails too, whatever the lists hold.
        return false;
    }

    static bool Same(List<DrawnEntry> a, List<DrawnEntry> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    /// <summary>
    /// The height matters only for overlays, where pixel y is height minus world y: at 1080, a
    /// world y of 1000 lands on 80.
    /// </summary>
    static void DrawCanvas(UIDrawContext ctx, Canvas canvas, float height)
    {
        ctx.Begin(canvas, height);
        entries.Clear();
        canvas.Collect(entries);
        RectTransform[]? clipped = null;
        try
        {
            foreach (var e in entries)
            {
                // Neighbouring entries sharing one mask array keep the clip. Otherwise it is reset
                // and each mask narrows it: x ranges 0 to 100 and 50 to 200 leave 50 to 100.
                if (!ReferenceEquals(e.Masks, clipped))
                {
                    clipped = e.Masks;
                    ctx.SetClip(null);
                    if (clipped is not null)
                        foreach (var m in clipped) ctx.PushClip(ctx.PixelRect(m));
                }
                if (!e.Drawn) continue;
                try { e.Graphic.Draw(ctx, ctx.PixelRect(e.Graphic.rectTransform), e.Alpha); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        finally
        {
            // A clip left set would also cut whatever is drawn next.
            if (clipped is not null) ctx.SetClip(null);
            entries.Clear();
        }
    }
}
