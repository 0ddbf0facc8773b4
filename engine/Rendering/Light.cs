namespace NorvexVR.Engine;

/// <summary>
/// Lights lit materials: a directional light shines along its transform's +z, a point light falls off to zero
/// at <see cref="range"/>. Spot lights are drawn as point lights. Up to eight lights count, directional first.
/// </summary>
public sealed class Light : Behaviour
{
    [SceneField] LightType kind = LightType.Point;
    [SceneField] Color lightColor = Color.white;
    [SceneField] float lightIntensity = 1f;
    [SceneField] float lightRange = 10f;
    [SceneField] float angle = 30f;
    [SceneField] int mask = -1;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Lights, this);
    protected override void OnDisable() => RenderWorld.Lights.Remove(this);

    public LightType type { get => kind; set => kind = value; }
    public Color color { get => lightColor; set => lightColor = value; }
    public float intensity { get => lightIntensity; set => lightIntensity = Math.Max(0f, value); }
    public float range { get => lightRange; set => lightRange = Math.Max(1e-4f, value); }
    public float spotAngle { get => angle; set => angle = value; }
    public int cullingMask { get => mask; set => mask = value; }
}
