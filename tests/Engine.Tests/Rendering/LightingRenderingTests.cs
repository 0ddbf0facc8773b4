/*
 * Draws one quad in the middle of the view and reads the centre pixel to check how materials and
 * lights are shaded. Brightness builds a new scene for each named light and returns one number, so
 * the lit cases can be judged against the ambient-only result instead of fixed values. The unlit
 * test sets material properties directly and compares the exact colour.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

public class LightingRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>Brightness (0–255) of the middle of a white lit quad facing the camera, under the given light.</summary>
    int Brightness(string light)
    {
        // Filled inside the callback, so the return below relies on WithHost having run it to the
        // end.
        int value = -1;
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var quad = AddShape(PrimitiveType.Quad, new Vector3(0f, 0f, 2f), Color.white);
            quad.transform.localScale = new Vector3(3f, 3f, 1f);
            var so = new SceneObject("Light");
            var l = so.AddComponent<Light>();
            // The point cases set no type and so rely on the one a new Light starts with.
            switch (light)
            {
                case "none": l.enabled = false; break;
                case "directional-front": l.type = LightType.Directional; so.transform.rotation = Quaternion.LookRotation(Vector3.forward); break;
                case "directional-behind": l.type = LightType.Directional; so.transform.rotation = Quaternion.LookRotation(Vector3.back); break;
                case "point-near": so.transform.position = new Vector3(0f, 0f, 1f); l.range = 5f; break;
                // The light is 22 units from the quad at z = 2, far beyond its range of 5, so only
                // ambient light should remain.
                case "point-far": so.transform.position = new Vector3(0f, 0f, -20f); l.range = 5f; break;
            }
            // The quad is white, so one channel is enough to tell the brightness.
            value = Shot(host)[Width / 2, Height / 2].G;
        });
        return value;
    }

    [RenderFact]
    public void Lit_surfaces_take_ambient_directional_and_point_light()
    {
        int none = Brightness("none");
        Output.WriteLine($"ambient only: {none}");
        Assert.InRange(none, 70, 110);
        Assert.True(Brightness("directional-front") > 240);
        // This light shines against the quad's far side and must add nothing; the margin of 2
        // allows for rounding.
        Assert.InRange(Brightness("directional-behind"), none - 2, none + 2);
        Assert.True(Brightness("point-near") > none + 60);
        Assert.InRange(Brightness("point-far"), none - 2, none + 2);
    }

    /// <summary>
    /// Either colour property alone must tint the surface; with the keyword on, red emission is
    /// added to green and gives yellow.
    /// </summary>
    [RenderTheory]
    [InlineData("_Color", false, 0, 255, 0)]
    [InlineData("_TintColor", false, 0, 255, 0)]
    [InlineData("_Color", true, 255, 255, 0)]
    public void Unlit_colour_and_emission_keyword(string property, bool emission, int r, int g, int b)
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var quad = AddShape(PrimitiveType.Quad, new Vector3(0f, 0f, 1f), Color.white, lit: false);
            var mat = quad.GetComponent<MeshRenderer>()!.material!;
            // Emptied so that the colour can come only from the property named in the test row.
            mat.props.Clear();
            mat.SetColor(property, Color.green);
            // Set in all rows, yet it may show only where the keyword is enabled.
            mat.SetColor("_EmissionColor", Color.red);
            if (emission) mat.EnableKeyword("_EMISSION");
            var px = Shot(host)[Width / 2, Height / 2];
            Assert.Equal((r, g, b), ((int)px.R, (int)px.G, (int)px.B));
        });
    }
}
