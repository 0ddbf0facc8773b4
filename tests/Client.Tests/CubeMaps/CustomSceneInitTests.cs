using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CubeMaps;

/// <summary>The author mark that gives a scene its sky.</summary>
public sealed class CustomSceneInitTests : EngineTest
{
    [Fact]
    public void The_sky_material_becomes_the_scene_s_sky_until_the_mark_goes()
    {
        try
        {
            var sky = new Material(Shader.Find(RenderSettings.SkyboxShader));
            var so = new SceneObject("Sky");
            so.AddComponent<CustomSceneInit>().skymat = sky;
            Host.Step();
            Assert.Same(sky, RenderSettings.skybox);
            EngineObject.Destroy(so);
            Host.Step();
            Assert.Null(RenderSettings.skybox);
        }
        finally { RenderSettings.skybox = null; }
    }

    [Fact]
    public void Without_a_material_the_sky_stays_as_it_was()
    {
        try
        {
            var other = new Material(Shader.Find(RenderSettings.SkyboxShader));
            RenderSettings.skybox = other;
            new SceneObject("Sky").AddComponent<CustomSceneInit>();
            Host.Step();
            Assert.Same(other, RenderSettings.skybox);
        }
        finally { RenderSettings.skybox = null; }
    }
}
