using System.Collections.Concurrent;

namespace NorvexVR.Engine;

/// <summary>
/// A shader by name. The renderer knows two programs, lit and unlit; the name picks one and the default render
/// queue. The engine's own shaders are "lit", "unlit", "transparent", "unlit-transparent", "ui" and "line";
/// other names are read by their parts ("Unlit/…", "UI/…", "Sprites/…" and particle shaders are unlit,
/// "Transparent" or particles: queue 3000).
/// Also holds the global properties that materials fall back to. "invert" is an image-effect shader: a
/// blit with a material of it inverts the colours it copies.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly ConcurrentDictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    internal static readonly MaterialPropertyBlock globals = new();

    readonly string shaderName;

    /// <summary>The engine's shader for lit, opaque surfaces: the default material's.</summary>
    public const string Lit = "lit";
    public const string Unlit = "unlit";
    public const string Transparent = "transparent";
    public const string UnlitTransparent = "unlit-transparent";
    public const string UI = "ui";
    public const string Line = "line";
    /// <summary>The image-effect shader that inverts colours when blitted (alpha stays).</summary>
    public const string Invert = "invert";

    internal const string InvertName = Invert;

    /// <summary>The image-effect shader that mirrors the picture vertically when blitted.</summary>
    public const string FlipVertical = "Hidden/FlipVertical";

    /// <summary>The linked program of an image-effect shader, made at its first blit.</summary>
    internal object? gpu;
    internal int glGeneration;

    Shader(string name)
    {
        shaderName = name;
        bool overlay = name is UI or Line or Invert or FlipVertical;
        isLit = !(overlay || name.StartsWith("Unlit", StringComparison.OrdinalIgnoreCase) || name.Contains("/Unlit", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("UI/", StringComparison.Ordinal) || name.StartsWith("Sprites/", StringComparison.Ordinal)
            || name.Contains("Particles", StringComparison.OrdinalIgnoreCase) || name.StartsWith("Hidden/", StringComparison.Ordinal));
        renderQueue = overlay || name.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || name.Contains("Particles", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("UI/", StringComparison.Ordinal) || name.StartsWith("Sprites/", StringComparison.Ordinal) ? 3000 : 2000;
    }

    public override string name { get => shaderName; set { } }

    /// <summary>True when lights shade surfaces drawn with this shader.</summary>
    public bool isLit { get; }

    /// <summary>The render queue of materials that do not set their own.</summary>
    public int renderQueue { get; }

    public bool isSupported => true;

    /// <summary>The program of a shader made from source; null for the built-in programs.</summary>
    public ShaderProgramSource? programSource { get; private set; }

    /// <summary>A shader with its own program, found afterwards by <see cref="Find"/> under that name (replacing an earlier one).</summary>
    public static Shader FromSource(string name, ShaderProgramSource source)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(source);
        var s = new Shader(name) { programSource = source };
        byName[name] = s;
        return s;
    }

    /// <summary>The shader of that name; every name resolves.</summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        while (true)
        {
            var s = byName.GetOrAdd(name, static n => new Shader(n));
            if (IsAlive(s)) return s;
            byName.TryRemove(new KeyValuePair<string, Shader>(name, s));
        }
    }

    /// <summary>A destroyed shader gives up its program; the next Find of its name makes a new shader.</summary>
    internal override void ReleaseResources()
    {
        byName.TryRemove(new KeyValuePair<string, Shader>(shaderName, this));
        GraphicsDevice.Release(this);
    }

    /// <summary>A number standing for the property name, stable for the process.</summary>
    public static int PropertyToID(string name) => ids.GetOrAdd(name, static _ => ids.Count + 1);

    public static void SetGlobalTexture(string name, Texture? value) => globals.SetTexture(name, value);
    public static Texture? GetGlobalTexture(string name) => globals.GetTexture(name);
    public static void SetGlobalColor(string name, Color value) => globals.SetColor(name, value);
    public static Color GetGlobalColor(string name) => globals.GetColor(name);
    public static void SetGlobalFloat(string name, float value) => globals.SetFloat(name, value);
    public static float GetGlobalFloat(string name) => globals.GetFloat(name);
    public static void SetGlobalVector(string name, Vector4 value) => globals.SetVector(name, value);
    public static Vector4 GetGlobalVector(string name) => globals.GetVector(name);
}
