/*
 * Turns a string into positioned glyphs and line measures that Text draws, aligns and hit-tests.
 * Build runs two passes: Parse strips tags and gives each remaining character an index into
 * Styles, then Place measures the characters, wraps them and fills the line lists. Place reads
 * Styles, so Parse must come first. LineWidths, LineTops and LineHeights run parallel, one entry
 * per line, and Offset uses the finished sizes for alignment. Character widths are cached
 * statically and shared by all layouts.
 */
using System.Globalization;

namespace NorvexVR.Engine;

/// <summary>
/// Lines and glyph positions of a text in its rectangle (origin top-left, y down, unscaled units), with the
/// rich-text tags b, i, color, size and link taken out when rich text is on.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// A null Color leaves the choice to the label's own colour, and a Link of -1 means the
    /// character is in no link; otherwise Link indexes Links.
    /// </summary>
    public readonly record struct Style(Color? Color, float Size, int Link, bool Bold);

    public struct Glyph
    {
        public char Char;
        public float X, Advance;
        public int Line, Style;
    }

    /// <summary>
    /// Keyed by character and size in quarter units, as filled in Advance; advanceGeneration
    /// records which device generation the widths belong to.
    /// </summary>
    static readonly Dictionary<(char, int), float> advances = [];
    static int advanceGeneration;

    public readonly List<Style> Styles = [];
    public readonly List<Glyph> Glyphs = [];
    public readonly List<float> LineWidths = [];
    public readonly List<float> LineTops = [];
    public readonly List<float> LineHeights = [];
    public readonly List<TextLink> Links = [];
    public float Width, Height;

    public static TextLayout Build(string text, bool rich, float fontSize, float wrapWidth, float lineSpacing)
    {
        var layout = new TextLayout();
        var chars = new List<(char C, int Style)>(text.Length);
        layout.Parse(text, rich, fontSize, chars);
        layout.Place(chars, wrapWidth, lineSpacing);
        return layout;
    }

    /// <summary>
    /// Open tags are kept on stacks, so a closing tag brings back the enclosing colour, size or
    /// link. Bold is only a depth counter.
    /// </summary>
    void Parse(string text, bool rich, float baseSize, List<(char, int)> chars)
    {
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var linkStack = new Stack<int>();
        var linkText = new Dictionary<int, System.Text.StringBuilder>();
        int bold = 0;
        int current = -1;
        int StyleIndex()
        {
            var s = new Style(colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : baseSize,
                linkStack.Count > 0 ? linkStack.Peek() : -1, bold > 0);
            // Neighbouring characters with equal formatting share one entry, which lets Text draw
            // them as a single run.
            if (current >= 0 && Styles[current] == s) return current;
            Styles.Add(s);
            return current = Styles.Count - 1;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Without a closing bracket, or with a tag ApplyTag refuses, the '<' falls through
                // and is kept as an ordinary character.
                if (close > i && ApplyTag(text.Substring(i + 1, close - i - 1), baseSize, colors, sizes, linkStack, ref bold))
                {
                    // The next character opens a new Styles entry even if the tag changed nothing,
                    // so equal styles can occur at several indices.
                    current = -1;
                    i = close;
                    continue;
                }
            }
            if (c == '\r') continue;
            chars.Add((c, StyleIndex()));
            if (linkStack.Count > 0 && c != '\n')
            {
                // With nested links the character counts only towards the innermost one.
                int l = linkStack.Peek();
                if (!linkText.TryGetValue(l, out var sb)) linkText[l] = sb = new System.Text.StringBuilder();
                sb.Append(c);
            }
        }
        // Link texts are known only after the whole string is read, so the empty texts stored by
        // ApplyTag are replaced here. A link that covers nothing keeps "".
        for (int l = 0; l < Links.Count; l++)
            Links[l] = Links[l] with { text = linkText.TryGetValue(l, out var sb) ? sb.ToString() : "" };

        bool ApplyTag(string tag, float size, Stack<Color> cs, Stack<float> ss, Stack<int> ls, ref int b)
        {
            string name = tag, arg = "";
            int eq = tag.IndexOf('=');
            if (eq >= 0) { name = tag[..eq].Trim(); arg = tag[(eq + 1)..].Trim().Trim('"', '\''); }
            switch (name.ToLowerInvariant())
            {
                case "b": b++; return true;
                case "/b": b = Math.Max(0, b - 1); return true;
                case "i" or "/i" or "u" or "/u": return true;
                case "color" when TryParseColor(arg, out var col): cs.Push(col); return true;
                case "/color": if (cs.Count > 0) cs.Pop(); return true;
                case "size":
                    // Percentages refer to the base size, not to an enclosing size tag: 150% at
                    // base 14 gives 21, even inside a larger size.
                    if (arg.EndsWith('%') && float.TryParse(arg[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) { ss.Push(size * pct / 100f); return true; }
                    if (float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) && px > 0f) { ss.Push(px); return true; }
                    return false;
                case "/size": if (ss.Count > 0) ss.Pop(); return true;
                case "link":
                    Links.Add(new TextLink(arg, ""));
                    ls.Push(Links.Count - 1);
                    return true;
                case "/link": if (ls.Count > 0) ls.Pop(); return true;
                default: return false;
            }
        }
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a few colour names.</summary>
    internal static bool TryParseColor(string s, out Color color)
    {
        color = Color.white;
        switch (s.ToLowerInvariant())
        {
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "yellow": color = Color.yellow; return true;
        }
        if (s.Length is not (7 or 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get a full alpha byte appended, so both forms unpack as RRGGBBAA: #FF0000
        // becomes FF0000FF.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>The advance of a character at a size: measured with the window's fonts, or estimated without a window.</summary>
    static float Advance(char c, float size)
    {
        var device = GraphicsDevice.Current;
        // At size 10 the estimates are 3 for a space, 10 for a CJK character and 5.5 for others.
        if (device is null) return c == ' ' ? size * 0.3f : IsCjk(c) ? size : size * 0.55f;
        if (advanceGeneration != device.Generation) { advances.Clear(); advanceGeneration = device.Generation; }
        // Sizes are rounded to quarters, so 14 and 14.1 both give 56 and share the width measured
        // first.
        var key = (c, (int)MathF.Round(size * 4f));
        if (!advances.TryGetValue(key, out var a)) advances[key] = a = device.MeasureText(c.ToString(), size).x;
        return a;
    }

    void Place(List<(char C, int Style)> chars, float wrapWidth, float lineSpacing)
    {
        int line = 0, lineStart = 0, breakAt = -1;
        float x = 0f;
        foreach (var (c, style) in chars)
        {
            if (c == '\n')
            {
                line++; x = 0f; lineStart = Glyphs.Count; breakAt = -1;
                continue;
            }
            float adv = Advance(c, Styles[style].Size);
            // The small tolerance absorbs float rounding. Requiring x > 0 lets a character wider
            // than the whole line stand alone on it instead of breaking forever onto empty lines.
            // An infinite wrapWidth never wraps.
            if (x + adv > wrapWidth + 0.01f && x > 0f)
            {
                // A space that does not fit becomes the line break itself and leaves no glyph.
                if (c == ' ') { line++; x = 0f; lineStart = Glyphs.Count; breakAt = -1; continue; }
                // Moves the unfinished word down. With all advances 10 and wrapWidth 45, "ab cd"
                // overflows at d: breakAt is 3, c moves from 30 to 0 on the next line, and d
                // follows at 10. If there is no break point, or it lies right before this
                // character, the line is cut here and nothing moves.
                if (breakAt > lineStart && breakAt < Glyphs.Count)
                {
                    float shift = Glyphs[breakAt].X;
                    for (int j = breakAt; j < Glyphs.Count; j++)
                    {
                        var g = Glyphs[j];
                        g.X -= shift;
                        g.Line = line + 1;
                        Glyphs[j] = g;
                    }
                    x -= shift;
                    lineStart = breakAt;
                }
                else { x = 0f; lineStart = Glyphs.Count; }
                line++;
                breakAt = -1;
            }
            Glyphs.Add(new Glyph { Char = c, X = x, Advance = adv, Line = line, Style = style });
            x += adv;
            // A line may break after a space or after any CJK character, as CJK text has no spaces
            // between words.
            if (c == ' ' || IsCjk(c)) breakAt = Glyphs.Count;
        }
        int lines = line + 1;
        for (int l = 0; l < lines; l++) { LineWidths.Add(0f); LineHeights.Add(0f); }
        foreach (var g in Glyphs)
        {
            // Spaces do not widen a line, so trailing ones do not disturb centring or right
            // alignment.
            if (g.Char != ' ') LineWidths[g.Line] = Math.Max(LineWidths[g.Line], g.X + g.Advance);
            LineHeights[g.Line] = Math.Max(LineHeights[g.Line], Styles[g.Style].Size * 1.2f * lineSpacing);
        }
        // Height for lines without glyphs, taken from the first style, or from size 14 when no
        // character was kept.
        float baseHeight = (Styles.Count > 0 ? Styles[0].Size : 14f) * 1.2f * lineSpacing;
        float top = 0f;
        for (int l = 0; l < lines; l++)
        {
            if (LineHeights[l] == 0f) LineHeights[l] = baseHeight;
            LineTops.Add(top);
            top += LineHeights[l];
        }
        Height = top;
        Width = LineWidths.Count == 0 ? 0f : LineWidths.Max();
    }

    /// <summary>The offset of a line from the rectangle's left and of the block from its top, for an alignment.</summary>
    public (float X, float Y) Offset(int line, TextAnchor anchor, float width, float height)
    {
        // The anchor number is row * 3 + column: 5 gives row 1 and column 2, so right-aligned and
        // vertically centred. Text larger than the rectangle gets a negative offset when centred
        // or aligned to the far edge.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float w = LineWidths[line];
        float x = col switch { 1 => (width - w) * 0.5f, 2 => width - w, _ => 0f };
        float y = row switch { 1 => (height - Height) * 0.5f, 2 => height - Height, _ => 0f };
        return (x, y);
    }
}
