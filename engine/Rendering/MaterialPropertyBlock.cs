/*
 * Stores values by name in one dictionary per kind, with names compared ordinally, so "_color" and
 * "_Color" are separate. Setters overwrite, and getters return a default for a missing name
 * instead of throwing, so a Has method is what tells unset from default. Colours and vectors stand
 * in for each other on reading, and integers live among the floats. A Material keeps its own
 * properties in such a block and copies them with CopyFrom.
 */
namespace NorvexVR.Engine;

/// <summary>Named property values that override a material's for one renderer or one draw.</summary>
public sealed class MaterialPropertyBlock
{
    internal readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, ComputeBuffer?> buffers = new(StringComparer.Ordinal);

    public bool isEmpty => colors.Count + floats.Count + vectors.Count + textures.Count + matrices.Count + buffers.Count == 0;

    public void Clear()
    {
        colors.Clear(); floats.Clear(); vectors.Clear(); textures.Clear(); matrices.Clear(); buffers.Clear();
    }

    public void SetMatrix(string name, Matrix4x4 value) => matrices[name] = value;
    /// <summary>
    /// A missing matrix reads as identity, so multiplying by it changes nothing, whereas an
    /// all-zero default would collapse geometry.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => matrices.TryGetValue(name, out var m) ? m : Matrix4x4.identity;
    public bool HasMatrix(string name) => matrices.ContainsKey(name);

    /// <summary>Binds a buffer under a property name (see <see cref="ComputeBuffer"/>).</summary>
    public void SetBuffer(string name, ComputeBuffer? value) => buffers[name] = value;
    public ComputeBuffer? GetBuffer(string name) => buffers.TryGetValue(name, out var b) ? b : null;
    public bool HasBuffer(string name) => buffers.ContainsKey(name);

    public void SetColor(string name, Color value) => colors[name] = value;
    public void SetFloat(string name, float value) => floats[name] = value;
    /// <summary>
    /// Shares the float table, so SetInt and SetFloat on one name overwrite each other. Above
    /// 16,777,216 a float skips integers: 16,777,217 reads back as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => floats[name] = value;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    /// <summary>
    /// Null is stored as an entry: HasTexture then returns true and isEmpty false, although
    /// GetTexture gives null just as for an unknown name.
    /// </summary>
    public void SetTexture(string name, Texture? value) => textures[name] = value;

    /// <summary>
    /// With both kinds set under one name the colour wins here and the vector wins in GetVector,
    /// whichever was set last.
    /// </summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : vectors.TryGetValue(name, out var v) ? (Color)v : default;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    /// <summary>
    /// The cast drops the fraction, so 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : colors.TryGetValue(name, out var c) ? (Vector4)c : default;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public bool HasColor(string name) => colors.ContainsKey(name);
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public bool HasVector(string name) => vectors.ContainsKey(name);
    public bool HasTexture(string name) => textures.ContainsKey(name);

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        // Clearing first removes names the other block lacks, so the result is a replacement and
        // not a merge. Textures and buffers are copied as references and stay shared.
        Clear();
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in other.matrices) matrices[kv.Key] = kv.Value;
        foreach (var kv in other.buffers) buffers[kv.Key] = kv.Value;
    }
}
