using NorvexVR.Engine;

namespace NorvexVR.App;

/// <summary>
/// A generated sky for scene files: a cube map shading from the ground colour below the horizon through the
/// horizon colour to the zenith colour, handed to the <see cref="CustomSceneInit"/> on the same object.
/// </summary>
public sealed class SceneSky : Behaviour
{
    public Color zenith = new(0.25f, 0.45f, 0.85f);
    public Color horizon = new(0.8f, 0.87f, 0.95f);
    public Color ground = new(0.35f, 0.33f, 0.3f);
    public int size = 64;

    Cubemap? cube;
    Material? material;

    protected override void Awake()
    {
        int n = Math.Clamp(size, 2, 512);
        cube = new Cubemap(n, TextureFormat.RGB24, false) { name = "SceneSky" };
        var px = new Color[n * n];
        for (int f = 0; f < 6; f++)
        {
            var (dir, right, up) = Axes((CubemapFace)f);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                    float elevation = (dir + right * u + up * v).normalized.y;
                    px[y * n + x] = elevation >= 0f
                        ? Color.Lerp(horizon, zenith, MathF.Pow(elevation, 0.6f))
                        : Color.Lerp(horizon, ground, MathF.Min(1f, -elevation * 4f));
                }
            cube.SetPixels(px, (CubemapFace)f);
        }
        cube.Apply(false);
        material = new Material(Shader.Find(RenderSettings.SkyboxShader)) { name = "SceneSky" };
        material.SetTexture("_Tex", cube);
        if (GetComponent<CustomSceneInit>() is { } init) init.skymat = material;
        else Debug.LogWarning("SceneSky: no CustomSceneInit on '" + sceneObject.name + "'; the sky is not shown");
    }

    /// <summary>The face's direction, and its right and up as seen from inside.</summary>
    static (Vector3 Dir, Vector3 Right, Vector3 Up) Axes(CubemapFace face) => face switch
    {
        CubemapFace.PositiveX => (Vector3.right, Vector3.back, Vector3.up),
        CubemapFace.NegativeX => (Vector3.left, Vector3.forward, Vector3.up),
        CubemapFace.PositiveY => (Vector3.up, Vector3.right, Vector3.back),
        CubemapFace.NegativeY => (Vector3.down, Vector3.right, Vector3.forward),
        CubemapFace.PositiveZ => (Vector3.forward, Vector3.right, Vector3.up),
        _ => (Vector3.back, Vector3.left, Vector3.up),
    };

    protected override void OnDestroy()
    {
        Destroy(material);
        Destroy(cube);
    }
}
