using System.Collections.Concurrent;

namespace NorvexVR.Engine;

/// <summary>
/// A shader by name. The renderer knows two programs, lit and unlit; the name picks one ("Unlit/…", "UI/…",
/// "Sprites/…" and particle shaders are unlit) and the default render queue ("Transparent" or particles: 3000).
/// Also holds the global properties that materials fall back to.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly ConcurrentDictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    internal static readonly MaterialPropertyBlock globals = new();

    readonly string shaderName;

    Shader(string name)
    {
        shaderName = name;
        isLit = !(name.StartsWith("Unlit", StringComparison.OrdinalIgnoreCase) || name.Contains("/Unlit", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("UI/", StringComparison.Ordinal) || name.StartsWith("Sprites/", StringComparison.Ordinal)
            || name.Contains("Particles", StringComparison.OrdinalIgnoreCase) || name.StartsWith("Hidden/", StringComparison.Ordinal));
        renderQueue = name.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || name.Contains("Particles", StringComparison.OrdinalIgnoreCase)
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
        return byName.GetOrAdd(name, static n => new Shader(n));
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
