namespace NorvexVR.Engine;

/// <summary>
/// Base of everything a camera draws. <see cref="sharedMaterials"/> are the assets themselves;
/// <see cref="materials"/> makes this renderer its own copies on first use, so edits stay local.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SceneField] Material?[] mats = [];
    [SceneField] int sortOrder;
    bool instanced;
    MaterialPropertyBlock? block;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Renderers, this);
    protected override void OnDisable() => RenderWorld.Renderers.Remove(this);

    public Material?[] sharedMaterials
    {
        get => (Material?[])mats.Clone();
        set { mats = (Material?[])(value ?? []).Clone(); instanced = false; }
    }

    public Material? sharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            if (mats.Length == 0) mats = new Material?[1];
            else mats = (Material?[])mats.Clone();
            mats[0] = value;
            instanced = false;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first access.</summary>
    public Material[] materials
    {
        get
        {
            Instance();
            return mats.Select(m => m!).ToArray();
        }
        set { mats = (Material?[])(value ?? []).Clone(); instanced = true; }
    }

    public Material? material
    {
        get
        {
            if (mats.Length == 0) return null;
            Instance();
            return mats[0];
        }
        set
        {
            sharedMaterial = value;
            instanced = true;
        }
    }

    void Instance()
    {
        if (instanced) return;
        mats = mats.Select(m => m is null ? null : new Material(m) { name = m.name + " (Instance)" }).ToArray();
        instanced = true;
    }

    /// <summary>Order among renderers of the same queue; higher draws later.</summary>
    public int sortingOrder { get => sortOrder; set => sortOrder = value; }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    public bool HasPropertyBlock() => block is { isEmpty: false };

    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (block is null) dest.Clear(); else dest.CopyFrom(block);
    }

    internal MaterialPropertyBlock? PropertyBlock => block;
    internal Material?[] MaterialsRaw => mats;

    /// <summary>Draws into the current pass; queue filter picks opaque or blended materials.</summary>
    internal abstract void Draw(GraphicsDevice device, Camera camera, bool transparentPass);

    internal static Bounds Transformed(Bounds local, Matrix4x4 m)
    {
        var c = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var ext = new Vector3(
            Math.Abs(m.m00) * e.x + Math.Abs(m.m01) * e.y + Math.Abs(m.m02) * e.z,
            Math.Abs(m.m10) * e.x + Math.Abs(m.m11) * e.y + Math.Abs(m.m12) * e.z,
            Math.Abs(m.m20) * e.x + Math.Abs(m.m21) * e.y + Math.Abs(m.m22) * e.z);
        return new Bounds(c, ext * 2f);
    }
}
