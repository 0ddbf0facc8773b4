namespace NorvexVR.Engine;

/// <summary>
/// A shader with a bag of named properties ("_Color", "_TintColor", "_EmissionColor", "_MainTex", …) and keywords
/// ("_EMISSION"). The surface colour is "_Color", else "_TintColor", else white; emission shows only while
/// "_EMISSION" is enabled.
/// </summary>
public sealed class Material : EngineObject
{
    static Material? defaultLit, defaultUnlit, defaultLine;

    internal readonly MaterialPropertyBlock props = new();
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    string materialName = "";
    int queue = -1;
    Shader shaderRef;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaderRef = shader;
        materialName = shader.name;
    }

    /// <summary>A copy of another material: shader, properties, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        materialName = source.materialName;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The lit white material new primitives use.</summary>
    public static Material defaultMaterial => IsAlive(defaultLit) ? defaultLit! : defaultLit = new Material(Shader.Find(Shader.Lit)) { name = "default-lit" };

    internal static Material DefaultUnlit => IsAlive(defaultUnlit) ? defaultUnlit! : defaultUnlit = new Material(Shader.Find(Shader.Unlit)) { name = "default-unlit" };

    internal static Material DefaultLine => IsAlive(defaultLine) ? defaultLine! : defaultLine = new Material(Shader.Find(Shader.Line)) { name = "default-line" };

    public override string name { get => materialName; set => materialName = value ?? ""; }

    public Shader shader { get => shaderRef; set => shaderRef = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Draw order: below 2500 opaque (front to back), from 2500 blended (back to front). −1: the shader's.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : shaderRef.renderQueue;
        set => queue = value < 0 ? -1 : Math.Min(value, 5000);
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public string[] shaderKeywords
    {
        get => keywords.ToArray();
        set
        {
            keywords.Clear();
            foreach (var k in value ?? []) keywords.Add(k);
        }
    }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    static readonly string[] known = ["_Color", "_MainTex", "_EmissionColor", "_TintColor", "_Cutoff", "_Glossiness", "_Metallic"];

    /// <summary>True for a property that was set or that the built-in programs read.</summary>
    public bool HasProperty(string name) =>
        props.HasColor(name) || props.HasFloat(name) || props.HasVector(name) || props.HasTexture(name) || Array.IndexOf(known, name) >= 0;

    public void SetColor(string name, Color value) => props.SetColor(name, value);
    public void SetFloat(string name, float value) => props.SetFloat(name, value);
    public void SetInt(string name, int value) => props.SetInt(name, value);
    public void SetVector(string name, Vector4 value) => props.SetVector(name, value);
    public void SetTexture(string name, Texture? value) => props.SetTexture(name, value);
    public void SetMatrix(string name, Matrix4x4 value) => props.SetMatrix(name, value);
    public void SetBuffer(string name, ComputeBuffer? value) => props.SetBuffer(name, value);

    /// <summary>The colour; white for "_Color" and "_TintColor" that were never set, else clear.</summary>
    public Color GetColor(string name) =>
        props.HasColor(name) || props.HasVector(name) ? props.GetColor(name) : name is "_Color" or "_TintColor" ? Color.white : default;

    public float GetFloat(string name) => props.GetFloat(name);
    public int GetInt(string name) => props.GetInt(name);
    public Vector4 GetVector(string name) => props.GetVector(name);
    public Texture? GetTexture(string name) => props.GetTexture(name);

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        props.CopyFrom(source.props);
        keywords.Clear();
        foreach (var k in source.keywords) keywords.Add(k);
        queue = source.queue;
    }
}
