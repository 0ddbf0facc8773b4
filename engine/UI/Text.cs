using System.Text;

namespace NorvexVR.Engine;

/// <summary>
/// A text label. With <see cref="supportRichText"/> the tags &lt;b&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt; and
/// &lt;link=id&gt; are read (and &lt;i&gt;, &lt;u&gt; accepted); <see cref="FindLinkAt"/> tells which link lies under a point.
/// </summary>
public sealed class Text : Graphic
{
    [SceneField] string _text = "";
    TextLayout? cached;
    (string, bool, float, float, float) cachedKey;

    public string text { get => _text; set => _text = value ?? ""; }
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public float lineSpacing = 1f;

    // Set by a focused input field: the caret's index in the text, or −1.
    internal int caretIndex = -1;

    internal TextLayout Layout(float wrapWidth)
    {
        var key = (_text, supportRichText, (float)fontSize, wrapWidth, lineSpacing);
        if (cached is not null && cachedKey == key) return cached;
        cachedKey = key;
        return cached = TextLayout.Build(_text, supportRichText, fontSize, wrapWidth, lineSpacing);
    }

    float WrapWidth() => horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;

    /// <summary>The width the text takes on one line per paragraph.</summary>
    public float preferredWidth => Layout(float.PositiveInfinity).Width;

    /// <summary>The height the text takes when wrapped at the rectangle's width.</summary>
    public float preferredHeight => Layout(WrapWidth()).Height;

    /// <summary>The links of the rich text in order of appearance.</summary>
    public IReadOnlyList<TextLink> links => Layout(WrapWidth()).Links;

    /// <summary>The text without its rich-text tags.</summary>
    public string parsedText
    {
        get
        {
            var sb = new StringBuilder();
            var l = Layout(float.PositiveInfinity);
            int line = 0;
            foreach (var g in l.Glyphs)
            {
                while (line < g.Line) { sb.Append('\n'); line++; }
                sb.Append(g.Char);
            }
            return sb.ToString();
        }
    }

    /// <summary>
    /// The index in <see cref="links"/> of the link under a screen position (pixels from the bottom-left), or −1.
    /// <paramref name="camera"/> is the camera of a world canvas; null for an overlay.
    /// </summary>
    public int FindLinkAt(Vector2 screenPosition, Camera? camera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPosition, camera, out var local)) return -1;
        return FindLinkAtLocal(local);
    }

    /// <summary>The link under a point in this element's own space, or −1.</summary>
    public int FindLinkAtLocal(Vector2 local)
    {
        var r = rectTransform.rect;
        var l = Layout(WrapWidth());
        float px = local.x - r.xMin, py = r.yMax - local.y;
        foreach (var g in l.Glyphs)
        {
            int link = l.Styles[g.Style].Link;
            if (link < 0) continue;
            var (ox, oy) = l.Offset(g.Line, alignment, r.width, r.height);
            float top = oy + l.LineTops[g.Line];
            if (px >= ox + g.X && px < ox + g.X + g.Advance && py >= top && py < top + l.LineHeights[g.Line]) return link;
        }
        return -1;
    }

    internal override bool DrawnState(out DrawnKey key)
    {
        key = new DrawnKey(_text, null, caretIndex, fontSize, lineSpacing, (int)alignment, (supportRichText ? 1 : 0) + (horizontalOverflow == HorizontalWrapMode.Wrap ? 2 : 0));
        return true;
    }

    internal override void Draw(UIDrawContext ctx, Rect area, float groupAlpha)
    {
        if (_text.Length == 0 && caretIndex < 0) return;
        var baseColor = FinalColor(groupAlpha);
        if (baseColor.a <= 0f) return;
        var r = rectTransform.rect;
        float scale = r.height > 0f ? area.height / r.height : 1f;
        var l = Layout(WrapWidth());
        if (!ReferenceEquals(runsOf, l)) BuildRuns(l);
        foreach (var (index, run) in runs)
        {
            var first = l.Glyphs[index];
            var style = l.Styles[first.Style];
            var (ox, oy) = l.Offset(first.Line, alignment, r.width, r.height);
            float lineH = l.LineHeights[first.Line];
            float top = oy + l.LineTops[first.Line] + (lineH - style.Size * 1.2f * lineSpacing);
            var c = style.Color is { } sc ? new Color(sc.r, sc.g, sc.b, sc.a * baseColor.a) : baseColor;
            var at = new Rect(area.x + (ox + first.X) * scale, area.y + top * scale, 100000f, style.Size * 1.2f * scale);
            ctx.DrawText(run, at, style.Size * scale, c, TextAnchor.UpperLeft);
            if (style.Bold) ctx.DrawText(run, new Rect(at.x + 0.6f * scale, at.y, at.width, at.height), style.Size * scale, c, TextAnchor.UpperLeft);
        }
        if (caretIndex >= 0) DrawCaret(ctx, area, r, scale, l, baseColor);
    }

    // The layout's runs (glyphs of one line and one style) as strings, kept while the layout is.
    TextLayout? runsOf;
    readonly List<(int First, string Text)> runs = [];

    void BuildRuns(TextLayout l)
    {
        runsOf = l;
        runs.Clear();
        var sb = new StringBuilder();
        int i = 0;
        while (i < l.Glyphs.Count)
        {
            var first = l.Glyphs[i];
            sb.Clear();
            int j = i;
            while (j < l.Glyphs.Count && l.Glyphs[j].Line == first.Line && l.Glyphs[j].Style == first.Style) sb.Append(l.Glyphs[j++].Char);
            runs.Add((i, sb.ToString()));
            i = j;
        }
    }

    /// <summary>A bar after the first <see cref="caretIndex"/> characters.</summary>
    void DrawCaret(UIDrawContext ctx, Rect area, Rect r, float scale, TextLayout full, Color color)
    {
        var before = TextLayout.Build(_text[..Math.Min(caretIndex, _text.Length)], supportRichText, fontSize, WrapWidth(), lineSpacing);
        int line = Math.Max(0, before.LineWidths.Count - 1);
        float x = 0f;
        foreach (var g in before.Glyphs) if (g.Line == line) x = g.X + g.Advance;
        int shownLine = Math.Min(line, full.LineWidths.Count - 1);
        var (ox, oy) = full.Offset(shownLine, alignment, r.width, r.height);
        float top = oy + full.LineTops[shownLine], h = full.LineHeights[shownLine];
        ctx.Fill(new Rect(area.x + (ox + x) * scale, area.y + top * scale, Math.Max(1f, 2f * scale), h * scale), color);
    }
}
