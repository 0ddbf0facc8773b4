using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using NorvexVR.Tools.ModelGen;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Content;

public sealed class GltfRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderFact]
    public void Imported_humanoid_is_drawn_lit_and_textured()
    {
        WithHost(host =>
        {
            var model = GltfImporter.Import(TestModels.Humanoid(textureSize: 16), "humanoid");
            // glTF's front (+z) faces engine −z, where the camera stands.
            var cam = AddCamera(new Vector3(0f, 1.4f, -3f), new Vector3(0f, 1.4f, 0f), Color.black);
            var light = new SceneObject("Light").AddComponent<Light>();
            light.type = LightType.Directional;
            light.transform.rotation = Quaternion.LookRotation(Vector3.forward);

            var lit = Shot(host, name: "lit");
            int red = lit.Count(Picture.Red), blue = lit.Count(Picture.Blue);
            Assert.True(red > 300 && blue > 300, $"texture halves not both visible: {red} red, {blue} blue");

            // The left hand (glTF and engine +x) is right of the head on screen, the right hand left of it.
            var head = cam.WorldToScreenPoint(new Vector3(0f, 1.85f, 0f));
            var leftHand = cam.WorldToScreenPoint(new Vector3(0.4f, 1.5f, 0f));
            var rightHand = cam.WorldToScreenPoint(new Vector3(-0.4f, 1.5f, 0f));
            Assert.True(leftHand.x > head.x && rightHand.x < head.x);
            bool Model((byte R, byte G, byte B) c) => Picture.Red(c) || Picture.Blue(c);
            int Around(Picture p, Vector3 s) => p.Count(Model, (int)s.x - 4, Height - (int)s.y - 4, (int)s.x + 4, Height - (int)s.y + 4);
            Assert.True(Around(lit, head) > 20 && Around(lit, leftHand) > 20 && Around(lit, rightHand) > 20, "head or hands missing");

            long Brightness(Picture p)
            {
                long sum = 0;
                for (int y = 0; y < p.Height; y++)
                    for (int x = 0; x < p.Width; x++) { var c = p[x, y]; sum += c.R + c.G + c.B; }
                return sum;
            }
            light.transform.rotation = Quaternion.LookRotation(Vector3.back);
            var unlit = Shot(host, name: "from-behind");
            Assert.True(Brightness(unlit) < Brightness(lit) * 0.8, "light direction does not change the picture");
            Assert.NotNull(model.root);
        });
    }
}
