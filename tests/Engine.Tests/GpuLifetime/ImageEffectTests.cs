/*
 * Puts a colour-inverting component on a camera and checks what OnRenderImage receives and what
 * reaches the screen or a target texture. Most tests build a scene, add the effect, draw, and
 * sample the picture, where red turning to cyan proves the effect ran. The component also records
 * its last source and destination, so tests can follow how pictures are handed from effect to
 * effect. The last test instead counts uploaded GPU objects, to show that the textures between
 * effects go with the camera.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

/// <summary>Components on a camera that post-process its picture through OnRenderImage, checked on screenshots.</summary>
public sealed class ImageEffectTests(ITestOutputHelper output) : ImageEffectTest(output)
{
    /// <summary>An image effect: the camera's picture with every colour inverted.</summary>
    public sealed class InvertColours : Behaviour
    {
        readonly Material invert = new(Shader.Find(Shader.Invert));
        public int Calls;
        /// <summary>
        /// A null destination stands for the window, so null in LastDestination is a valid result
        /// once Calls is above zero.
        /// </summary>
        public RenderTexture? LastSource, LastDestination;

        void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Calls++;
            LastSource = source;
            LastDestination = destination;
            Graphics.Blit(source, destination, invert);
        }
    }

    [RenderFact]
    public void An_effect_on_the_camera_inverts_its_picture_and_stops_when_disabled()
    {
        WithHost(host =>
        {
            var cam = Scene();
            var plain = Shot(host, name: "plain");
            Assert.True(Picture.Red(Centre(plain)) && Background_(Corner(plain)), $"plain picture: {Centre(plain)} {Corner(plain)}");

            var effect = cam.sceneObject.AddComponent<InvertColours>();
            var inverted = Shot(host, name: "inverted");
            Assert.True(Cyan(Centre(inverted)), $"centre {Centre(inverted)}");
            Assert.True(InvertedBackground(Corner(inverted)), $"corner {Corner(inverted)}");
            Assert.True(inverted.Count(Cyan) > 1000 && inverted.Count(InvertedBackground) > 40000);
            // called once a frame, with the scene's picture as source and the window (null) as destination
            Assert.Equal(2, effect.Calls);
            Assert.NotNull(effect.LastSource);
            Assert.Equal((Width, Height), (effect.LastSource!.width, effect.LastSource.height));
            Assert.Null(effect.LastDestination);

            effect.enabled = false;
            var again = Shot(host, name: "disabled");
            Assert.True(Picture.Red(Centre(again)) && Background_(Corner(again)));
            // The unchanged count shows that a disabled effect is not called at all, rather than
            // called with its result dropped.
            Assert.Equal(2, effect.Calls);
        });
    }

    /// <summary>
    /// Inverting twice restores each colour, so the picture alone could not tell two effects from
    /// none. The recorded textures prove the chain: the first writes into an intermediate texture,
    /// the second reads that same one and writes to the window.
    /// </summary>
    [RenderFact]
    public void Two_effects_chain_through_a_second_texture_and_cancel_out()
    {
        WithHost(host =>
        {
            var cam = Scene();
            var first = cam.sceneObject.AddComponent<InvertColours>();
            var second = cam.sceneObject.AddComponent<InvertColours>();
            var p = Shot(host, name: "twice");
            Assert.True(Picture.Red(Centre(p)) && Background_(Corner(p)), $"{Centre(p)} {Corner(p)}");
            Assert.Same(first.LastDestination, second.LastSource);
            Assert.NotNull(first.LastDestination);
            Assert.NotSame(first.LastSource, first.LastDestination);
            Assert.Null(second.LastDestination);
        });
    }

    [RenderFact]
    public void An_effect_writes_only_its_camera_viewport_of_the_window()
    {
        WithHost(host =>
        {
            var cam = Scene();
            cam.rect = new Rect(0f, 0f, 0.5f, 1f);
            cam.sceneObject.AddComponent<InvertColours>();
            var p = Shot(host, name: "left-half");
            // The camera covers the left half, and more than 80 percent of it must be inverted
            // background, which leaves room for the object in the scene.
            Assert.True(p.Count(InvertedBackground, 0, 0, Width / 2, Height) > Width / 2 * Height * 8 / 10);
            // No inverted pixel may appear on the right; the count starts two pixels past the
            // middle to allow for the edge.
            Assert.Equal(0, p.Count(c => InvertedBackground(c) || Cyan(c), Width / 2 + 2, 0, Width, Height));
        });
    }

    [RenderFact]
    public void A_camera_drawing_into_a_texture_gets_the_inverted_picture_there()
    {
        WithHost(host =>
        {
            var cam = Scene();
            var target = new RenderTexture(64, 48, 24);
            cam.targetTexture = target;
            var effect = cam.sceneObject.AddComponent<InvertColours>();
            host.RunFrame();
            Assert.Same(target, effect.LastDestination);
            // ReadPixels reads from the active render texture, so the target is made active first,
            // and reset to null afterwards so that later reads do not hit it.
            RenderTexture.active = target;
            var read = new Texture2D(64, 48);
            read.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
            RenderTexture.active = null;
            Color32 centre = read.GetPixel(32, 24), corner = read.GetPixel(1, 1);
            Assert.True(Cyan((centre.r, centre.g, centre.b)), $"centre {centre}");
            Assert.True(InvertedBackground((corner.r, corner.g, corner.b)), $"corner {corner}");
        });
    }

    [RenderFact]
    public void Destroying_the_camera_gives_its_effect_textures_back()
    {
        WithHost(host =>
        {
            // a fresh invert shader, so its program is linked inside this test
            EngineObject.DestroyImmediate(Shader.Find(Shader.Invert));
            // This frame lets the shader's destruction settle before the baseline, so the program
            // linked later counts as new.
            host.RunFrame();
            var start = GpuCounts.Uploaded;
            var cam = Scene();
            cam.sceneObject.AddComponent<InvertColours>();
            cam.sceneObject.AddComponent<InvertColours>();
            host.RunFrame();
            // the source and the texture between the two effects; the invert program once linked
            var invert = Shader.Find(Shader.Invert);
            Assert.Equal(2, (GpuCounts.Uploaded - start).Targets);
            Assert.Equal(1, (GpuCounts.Uploaded - start).Programs);
            EngineObject.Destroy(cam.sceneObject);
            // The program belongs to the shader and not to the camera, so it needs its own destroy
            // for the count to return to zero.
            EngineObject.Destroy(invert);
            host.RunFrame();
            Assert.Equal(0, (GpuCounts.Uploaded - start).Targets);
            Assert.Equal(0, (GpuCounts.Uploaded - start).Programs);
            Assert.NotSame(invert, Shader.Find(Shader.Invert));
        });
    }
}
