using System.Reflection;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

/// <summary>
/// A shader bundle built into the client: a manifest resource (e.g. "w_gsrender") whose lines name each shader
/// asset and the program sources it is made of ("name: vertex-file fragment-file"). The GLSL files are resources
/// beside it; "#include common" pulls in the shared projection code.
/// </summary>
public sealed class SplatShaderBundle
{
    const string Prefix = "NorvexVR.Splats.";
    static readonly List<SplatShaderBundle> loaded = [];
    readonly List<(string Asset, string Vertex, string Fragment)> assets = [];
    readonly List<Shader> made = [];

    SplatShaderBundle(string name) => this.name = name;

    public string name { get; }

    /// <summary>Bundles loaded in this process and not yet unloaded.</summary>
    public static IReadOnlyList<SplatShaderBundle> GetAllLoadedAssetBundles()
    {
        lock (loaded) return loaded.ToArray();
    }

    /// <summary>The raw bytes of a built-in resource of the client, or null when there is none.</summary>
    public static byte[]? LoadResourceBytes(string resource)
    {
        using var s = typeof(SplatShaderBundle).Assembly.GetManifestResourceStream(Prefix + resource);
        if (s is null) return null;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    static string Text(string resource) =>
        LoadResourceBytes(resource) is { } b ? System.Text.Encoding.UTF8.GetString(b) : throw new InvalidDataException(resource + " missing");

    /// <summary>Reads a bundle from the bytes of its manifest; null when they are not one.</summary>
    public static SplatShaderBundle? LoadFromMemory(byte[] bytes, string bundleName)
    {
        var bundle = new SplatShaderBundle(bundleName);
        try
        {
            foreach (var raw in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0) continue;
                int colon = line.LastIndexOf(':');
                var files = colon < 0 ? [] : line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (files.Length != 2) return null;
                bundle.assets.Add((line[..colon].Trim(), files[0], files[1]));
            }
        }
        catch (ArgumentException) { return null; }
        if (bundle.assets.Count == 0) return null;
        lock (loaded) loaded.Add(bundle);
        return bundle;
    }

    public string[] GetAllAssetNames() => assets.Select(a => a.Asset).ToArray();

    /// <summary>Builds the shader of that asset; null when the bundle has no such asset or its sources are missing.</summary>
    public Shader? LoadAsset(string assetName)
    {
        foreach (var (asset, vertex, fragment) in assets)
        {
            if (asset != assetName) continue;
            try
            {
                var source = new ShaderProgramSource(Expand(Text(vertex)), Text(fragment))
                {
                    Blend = true,
                    Source = BlendFactor.OneMinusDstAlpha,
                    Destination = BlendFactor.One,
                    DepthTest = true,
                    DepthWrite = false,
                };
                var shader = Shader.FromSource(asset, source);
                made.Add(shader);
                return shader;
            }
            catch (InvalidDataException) { return null; }
        }
        return null;
    }

    /// <summary>Forgets the bundle; with <paramref name="unloadAllLoadedObjects"/> its shaders are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (loaded) loaded.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var s in made) EngineObject.Destroy(s);
            made.Clear();
        }
    }

    static string Expand(string vertex) => vertex.Replace("#include common", Text("common.glsl"), StringComparison.Ordinal);

    /// <summary>The composite shader of that name, built once from the built-in sources; it merges the named target.</summary>
    public static Shader CompositeShader(string shaderName, string targetName)
    {
        var existing = Shader.Find(shaderName);
        if (existing.programSource is not null) return existing;
        var source = new ShaderProgramSource(Text("composite.vert"), Text("composite.frag").Replace("SPLAT_TARGET", targetName, StringComparison.Ordinal))
        {
            Blend = true,
            Source = BlendFactor.One,
            Destination = BlendFactor.OneMinusSrcAlpha,
            DepthTest = false,
            DepthWrite = false,
        };
        return Shader.FromSource(shaderName, source);
    }

    /// <summary>The resource-name prefix letter of a platform: "a_", "i_", "m_" or "w_".</summary>
    public static string PlatformPrefix(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "a_",
        RuntimePlatform.iOS => "i_",
        RuntimePlatform.macOS => "m_",
        _ => "w_",
    };

    internal static Assembly ResourceAssembly => typeof(SplatShaderBundle).Assembly;
}
