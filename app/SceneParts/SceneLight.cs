/*
 * Copies its fields onto the object's Light once, in Awake, so changing them later doesn't reach
 * the light.
 */
using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>A light described by a scene file.</summary>
public sealed class SceneLight : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    protected override void Awake()
    {
        // An existing Light is reused and its settings overwritten.
        var light = GetComponent<Light>() ?? sceneObject.AddComponent<Light>();
        light.type = type;
        light.color = color;
        light.intensity = intensity;
    }
}
