namespace NorvexVR.Engine;

/// <summary>A set of the 32 object layers, with the table of layer names.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    int mask;

    public LayerMask(int value) => mask = value;

    public int value { readonly get => mask; set => mask = value; }

    public static implicit operator int(LayerMask m) => m.mask;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string layerName) => PhysicsWorld.Current.Layers.NameToLayer(layerName);

    /// <summary>The name of the layer (0..31), or an empty text for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => PhysicsWorld.Current.Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    /// <summary>Names a layer of the project; layers 0, 1, 2, 4 and 5 keep their built-in names.</summary>
    public static void SetLayerName(int layer, string layerName) => PhysicsWorld.Current.Layers.SetName(layer, layerName);

    /// <summary>True when <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => mask == other.mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask o && Equals(o);
    public override readonly int GetHashCode() => mask;
    public static bool operator ==(LayerMask a, LayerMask b) => a.mask == b.mask;
    public static bool operator !=(LayerMask a, LayerMask b) => a.mask != b.mask;
    public override readonly string ToString() => mask.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
