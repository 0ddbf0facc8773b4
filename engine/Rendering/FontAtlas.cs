/*
 * Measures and draws multi-line text through raylib, which must have its window open before an
 * atlas is made. Measuring and drawing both start with Prepare, which adds unseen characters to
 * the face FaceFor picks and reloads a face whose set grew. Only then are advances and glyphs
 * read, so layout and drawing use the same atlas. Font files are found by Find, and their bytes
 * may have been read ahead by Prefetch.
 */
using System.Text;
using RL = Raylib_cs;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>
/// Text for the overlay: a Latin face and a CJK face (raylib reads single .ttf/.otf files, not .ttc collections),
/// chosen per character. Each face's glyph atlas holds only the characters seen so far and is rebuilt, larger,
/// when a new one appears.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    const int BaseSize = 48;

    static readonly string[] LatinCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    static readonly string[] CjkCandidates =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/droid/DroidSansFallbackFull.ttf",
        @"C:\Windows\Fonts\simhei.ttf",
    ];

    /// <summary>
    /// Keeps the file's bytes for its whole life, because each rebuild loads the font from them
    /// again. A null path leaves Data null; a file that can't be read here throws out of the atlas
    /// constructor.
    /// </summary>
    sealed class Face(string? path, IReadOnlyDictionary<string, byte[]>? read)
    {
        public readonly byte[]? Data = path is null ? null : read is not null && read.TryGetValue(path, out var data) ? data : File.ReadAllBytes(path);
        public readonly HashSet<int> Codepoints = [];
        public RL.Font Font;
        /// <summary>
        /// Loaded means Font holds a raylib font that must be unloaded; Dirty means Codepoints has
        /// characters the atlas lacks.
        /// </summary>
        public bool Loaded, Dirty;
        // each drawn character's advance at the face's base size, for the atlas as it stands
        public readonly Dictionary<int, float> Advances = [];
        public bool Available => Data is not null;
    }

    readonly Face latin, cjk;
    readonly RL.Font fallback;

    static Task<Dictionary<string, byte[]>>? prefetched;

    /// <summary>
    /// Reads the faces' files on a pool thread; the next atlas takes what was read there when it has finished,
    /// for the files it finds itself, and reads any other (and meets any failure) itself.
    /// </summary>
    internal static void Prefetch() => prefetched ??= Task.Run(static () =>
    {
        var read = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var path in FacePaths())
        {
            if (path is null) continue;
            try { read[path] = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return read;
    });

    static string?[] FacePaths() =>
    [
        Find("NORVEXVR_FONT_LATIN", LatinCandidates, "DejaVuSans.ttf"),
        Find("NORVEXVR_FONT_CJK", CjkCandidates, "DroidSansFallbackFull.ttf"),
    ];

    public FontAtlas()
    {
        // Takes the result for this atlas alone and lets a later Prefetch start a new read. An
        // unfinished task is ignored, not waited for.
        var task = Interlocked.Exchange(ref prefetched, null);
        var read = task is { IsCompletedSuccessfully: true } ? task.Result : null;
        var paths = FacePaths();
        latin = new Face(paths[0], read);
        cjk = new Face(paths[1], read);
        fallback = RL.Raylib.GetFontDefault();
        if (!latin.Available) Debug.LogWarning("No Latin TTF font found (install fonts-dejavu-core); using the built-in font.");
        if (!cjk.Available) Debug.LogWarning("No CJK TTF font found (install fonts-droid-fallback); Chinese text will not show.");
        // Seeds printable ASCII, 32 to 126, so that ordinary text doesn't cause one rebuild after
        // another. The font itself is loaded by the first Prepare.
        for (int c = 32; c < 127; c++) latin.Codepoints.Add(c);
        latin.Dirty = true;
    }

    /// <summary>
    /// An existing file named by the environment variable wins, then the first existing candidate,
    /// then a recursive search by file name; null when all fail.
    /// </summary>
    static string? Find(string envName, string[] candidates, string fileName)
    {
        var env = Environment.GetEnvironmentVariable(envName);
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;
        foreach (var c in candidates) if (File.Exists(c)) return c;
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            // An unreadable folder ends the search of this root only; the loop goes on to the
            // next.
            try
            {
                var hit = Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit is not null) return hit;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>
    /// Depends only on the character and on which files were found, so Prepare, Advance and FontFor
    /// agree on the face. Null means neither face has data, and callers then use the fallback font.
    /// </summary>
    Face? FaceFor(int cp)
    {
        if (IsCjk(cp) && cjk.Available) return cjk;
        if (latin.Available) return latin;
        return cjk.Available ? cjk : null;
    }

    void Prepare(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32) continue;
            var face = FaceFor(cp);
            // Add returns true only for a character not yet in the set, so repeated text causes no
            // rebuild.
            if (face is not null && face.Codepoints.Add(cp)) face.Dirty = true;
        }
        Rebuild(latin);
        Rebuild(cjk);
    }

    static void Rebuild(Face face)
    {
        if (!face.Dirty || face.Data is null) return;
        // Cleared before loading, so a failed load is not retried until another new character
        // arrives.
        face.Dirty = false;
        face.Advances.Clear();
        // Must come before Font is overwritten, or the old atlas texture would leak.
        if (face.Loaded) RL.Raylib.UnloadFont(face.Font);
        var cps = face.Codepoints.ToArray();
        face.Font = RL.Raylib.LoadFontFromMemory(".ttf", face.Data, BaseSize, cps, cps.Length);
        face.Loaded = face.Font.GlyphCount > 0;
        if (face.Loaded) RL.Raylib.SetTextureFilter(face.Font.Texture, RL.TextureFilter.Bilinear);
    }

    RL.Font FontFor(int cp)
    {
        var face = FaceFor(cp);
        return face is { Loaded: true } ? face.Font : fallback;
    }

    /// <summary>
    /// Separate from the faces' caches and not cleared, since the fallback font is not reloaded.
    /// </summary>
    readonly Dictionary<int, float> fallbackAdvances = [];

    // The window library finds a glyph by walking the atlas; an advance is looked up once per atlas.
    float Advance(int cp, float size)
    {
        var face = FaceFor(cp);
        var (font, known) = face is { Loaded: true } ? (face.Font, face.Advances) : (fallback, fallbackAdvances);
        if (!known.TryGetValue(cp, out float adv))
        {
            var g = RL.Raylib.GetGlyphInfo(font, cp);
            // A glyph with no advance of its own uses the width of its atlas rectangle.
            known[cp] = adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[RL.Raylib.GetGlyphIndex(font, cp)].Width;
        }
        // Scales from the font's own base size: an advance of 30 at base 48 becomes 15 at size 24.
        // The fallback may have another base size.
        return adv * size / font.BaseSize;
    }

    public Vector2 Measure(string text, float size) => Measure(text.AsSpan(), size);

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        Prepare(text);
        return MeasurePrepared(text, size);
    }

    /// <summary>
    /// Needs Prepare to have run on the text. Two lines at size 20 give a height of 48 and the
    /// longer line's width; empty text still counts as one line.
    /// </summary>
    Vector2 MeasurePrepared(ReadOnlySpan<char> text, float size)
    {
        float width = 0f, line = 0f;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { width = Math.Max(width, line); line = 0f; lines++; continue; }
            if (rune.Value < 32) continue;
            line += Advance(rune.Value, size);
        }
        return new Vector2(Math.Max(width, line), lines * size * 1.2f);
    }

    public void Draw(string text, Rect rect, float size, RL.Color color, TextAnchor anchor)
    {
        Prepare(text);
        // Line by line over the text itself: drawing allocates nothing.
        ReadOnlySpan<char> rest = text;
        float lineHeight = size * 1.2f, blockHeight = (rest.Count('\n') + 1) * lineHeight;
        // Reads the anchor as a grid of three columns per row: value 5 gives column 2, row 1,
        // which is right-aligned and vertically centred.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        // In a rectangle 100 high, a 48-high block starts 26 down when centred. Text taller than
        // the rectangle gets a negative offset and overflows both ends.
        float y = rect.y + row switch { 1 => (rect.height - blockHeight) * 0.5f, 2 => rect.height - blockHeight, _ => 0f };
        while (true)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> lineText = end < 0 ? rest : rest[..end];
            float w = MeasurePrepared(lineText, size).x;
            float x = rect.x + col switch { 1 => (rect.width - w) * 0.5f, 2 => rect.width - w, _ => 0f };
            foreach (var rune in lineText.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp < 32) continue;
                var font = FontFor(cp);
                // A space draws nothing but still moves x by its advance.
                if (cp != ' ') RL.Raylib.DrawTextCodepoint(font, cp, new SN.Vector2(x, y), size, color);
                x += Advance(cp, size);
            }
            y += lineHeight;
            // Tested after the line is drawn, so the last line, or the empty one after a trailing
            // newline, is handled too.
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
    }

    public void Dispose()
    {
        foreach (var f in new[] { latin, cjk })
        {
            if (f.Loaded) RL.Raylib.UnloadFont(f.Font);
            // Keeps a second Dispose from unloading the font again. The fallback belongs to raylib
            // and is left alone.
            f.Loaded = false;
        }
    }
}
