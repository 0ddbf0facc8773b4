namespace NorvexVR.Engine;

/// <summary>
/// The assets an importer made for one object tree (meshes, materials, textures, clips). The tree's root holds
/// the set, and so does every copy of it that Instantiate makes; the assets are destroyed with the last holder,
/// so a model destroyed (or a failed import discarded) gives its GPU objects back.
/// </summary>
internal sealed class OwnedAssets
{
    readonly List<EngineObject> assets = [];
    int holders;

    public int Count => assets.Count;

    public void Add(EngineObject asset) => assets.Add(asset);

    public void Hold() => holders++;

    public void Drop(World world)
    {
        if (--holders > 0) return;
        DestroyAll(world);
    }

    /// <summary>Destroys every asset now, whoever still holds the set.</summary>
    public void DestroyAll(World world)
    {
        foreach (var a in assets) world.DestroyNow(a);
        assets.Clear();
    }
}
