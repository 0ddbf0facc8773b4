/*
 * Checks materials, shader lookup and quality settings through their properties, without drawing.
 * The material tests follow a value from the shader's default to an override and back, and make
 * sure that copies share no state with their source. The last test works on static settings, where
 * the pipeline in use depends on the current quality level and on a default, so it ends with a
 * reset.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Rendering;

public class MaterialTests : EngineTest
{
    /// <summary>
    /// Both short names and slash-separated paths are resolved. Lighting and queue are separate
    /// answers: "Custom/Transparent Glass" is lit yet queued at 3000, "Effects/Particles Additive"
    /// is unlit in the same queue.
    /// </summary>
    [Theory]
    [InlineData("lit", true, 2000)]
    [InlineData("unlit", false, 2000)]
    [InlineData("transparent", true, 3000)]
    [InlineData("unlit-transparent", false, 3000)]
    [InlineData("ui", false, 3000)]
    [InlineData("line", false, 3000)]
    [InlineData("Standard", true, 2000)]
    [InlineData("Unlit/Color", false, 2000)]
    [InlineData("Effects/Particles Additive", false, 3000)]
    [InlineData("Pipeline/Unlit", false, 2000)]
    [InlineData("Custom/Transparent Glass", true, 3000)]
    [InlineData("UI/Default", false, 3000)]
    public void Shader_name_picks_program_and_queue(string name, bool lit, int queue)
    {
        var m = new Material(Shader.Find(name));
        Assert.Equal(lit, m.shader.isLit);
        Assert.Equal(queue, m.renderQueue);
        m.renderQueue = 2450;
        Assert.Equal(2450, m.renderQueue);
        // Setting -1 drops the override, so the shader's own queue shows again.
        m.renderQueue = -1;
        Assert.Equal(queue, m.renderQueue);
        Assert.Same(Shader.Find(name), m.shader);
    }

    [Fact]
    public void Properties_keywords_and_copies()
    {
        var m = new Material(Shader.Find(Shader.Lit));
        Assert.Equal(Color.white, m.color);
        // Neither property was set on this material: the tint reads white like the main colour,
        // and emission reads clear.
        Assert.Equal(Color.white, m.GetColor("_TintColor"));
        Assert.Equal(Color.clear, m.GetColor("_EmissionColor"));
        m.SetColor("_EmissionColor", Color.red);
        m.EnableKeyword("_EMISSION");
        m.SetFloat("_Glow", 2.5f);
        // Copied between the two rounds of changes: the later edits to m must not reach the copy's
        // keywords or colours.
        var copy = new Material(m);
        m.DisableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", Color.blue);
        Assert.True(copy.IsKeywordEnabled("_EMISSION"));
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.red, copy.GetColor("_EmissionColor"));
        Assert.Equal(2.5f, copy.GetFloat("_Glow"));
        Assert.True(copy.HasProperty("_Glow"));
        Assert.False(copy.HasProperty("_Nothing"));
    }

    [Fact]
    public void Renderer_material_is_an_own_copy_made_once()
    {
        var shared = new Material(Shader.Find(Shader.Lit));
        var a = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // The first read of material makes the copy and puts it in the renderer's slot. From then
        // on sharedMaterial returns that copy too, while b keeps the shared one.
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        own.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(own, a.sharedMaterial);
    }

    [Fact]
    public void Quality_levels_hold_their_own_pipeline_and_antialiasing_rounds_down()
    {
        var asset = new UniversalPipelineAsset { name = "high" };
        Assert.Equal("universal", asset.kind);
        Assert.True(asset.shaderBatching);
        QualitySettings.SetQualityLevel(2);
        QualitySettings.renderPipeline = asset;
        Assert.Same(asset, GraphicsSettings.currentRenderPipeline);
        // The pipeline belongs to a level: level 3 has none, although level 2 keeps its asset.
        // With none on the level, the default set below becomes the current one.
        QualitySettings.SetQualityLevel(3);
        Assert.Null(QualitySettings.renderPipeline);
        GraphicsSettings.defaultRenderPipeline = asset;
        Assert.Same(asset, GraphicsSettings.currentRenderPipeline);
        Assert.Same(asset, QualitySettings.GetRenderPipelineAssetAt(2));
        // Only 0, 2, 4 and 8 come back: 3 falls to 2, 7 to 4, 1 to 0, and 16 is held at 8.
        foreach (var (set, get) in new[] { (1, 0), (2, 2), (3, 2), (4, 4), (7, 4), (8, 8), (16, 8) })
        {
            QualitySettings.antiAliasing = set;
            Assert.Equal(get, QualitySettings.antiAliasing);
        }
        // These settings are static and would leak into other tests. The null that follows shows
        // that the default pipeline is dropped as well.
        QualitySettings.Reset();
        Assert.Null(GraphicsSettings.currentRenderPipeline);
    }
}
