using NorvexVR.Engine;

/// <summary>
/// Puts <see cref="texture"/> into a texture property of a material: the chosen <see cref="material"/>, or the
/// target renderer's material at <see cref="materialIndex"/> (an index out of range, negative included, does
/// nothing). With <see cref="everyFrame"/> it applies again each frame and never finishes.
/// </summary>
public class SetMaterialTextrueEveryFrame : ComponentAction<Renderer>
{
    public SharedTarget targetObject = new();
    public SharedInt materialIndex = new();
    public SharedMaterial material = new();
    public SharedString namedTexture = new() { Value = "_MainTex" };
    public SharedTexture texture = new();
    public bool everyFrame;

    bool warnedRenderer;

    public override void Reset()
    {
        targetObject = new SharedTarget();
        materialIndex = new SharedInt();
        material = new SharedMaterial();
        namedTexture = new SharedString { Value = "_MainTex" };
        texture = new SharedTexture();
        everyFrame = false;
    }

    public override void OnEnter()
    {
        DoSetMaterialTexture();
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => DoSetMaterialTexture();

    public void DoSetMaterialTexture()
    {
        var property = string.IsNullOrEmpty(namedTexture.Value) ? "_MainTex" : namedTexture.Value;
        if (material.Value is { } chosen && EngineObject.IsAlive(chosen))
        {
            chosen.SetTexture(property, texture.Value);
            return;
        }
        var target = Machine is { } m ? targetObject.Resolve(m) : null;
        if (!UpdateCache(target))
        {
            if (!warnedRenderer) LogWarning($"no renderer on '{target?.name ?? "nothing"}'");
            warnedRenderer = true;
            return;
        }
        var renderer = Cached!;
        if (renderer.sharedMaterial is null)
        {
            LogError("Missing Material!");
            return;
        }
        int index = materialIndex.Value;
        if (index == 0)
        {
            renderer.material!.SetTexture(property, texture.Value);
            return;
        }
        var list = renderer.materials;
        if (index < 0 || index >= list.Length) return;
        list[index].SetTexture(property, texture.Value);
        renderer.materials = list;
    }
}
