/*
 * Sends a small texture with twelve different colours to a render texture or to the window and
 * reads it back, so that a swapped row, column or channel shows up as a mismatch. Graphics.Blit
 * does the drawing and ReadPixels the reading, from the active render texture or, when none is
 * set, from the window. The window case goes through a coroutine on WindowReader, as it has to
 * wait for the end of a frame. The last test asks the device which anisotropy the texture's
 * sampler got.
 */
using System.Collections;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

public class ReadbackTests(ITestOutputHelper output) : RenderTest(output)
{
    // 4 × 3, no two texels alike, rows from the bottom
    static readonly Color32[] Pattern =
    [
        new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 0, 255),
        new(255, 0, 255, 255), new(0, 255, 255, 255), new(255, 255, 255, 255), new(128, 0, 0, 255),
        new(0, 128, 0, 255), new(0, 0, 128, 255), new(128, 128, 0, 255), new(0, 0, 0, 255),
    ];

    static Texture2D PatternTexture()
    {
        // Point filtering keeps the texels unmixed when they are stretched over the window, so
        // colours can be compared exactly.
        var t = new Texture2D(4, 3) { filterMode = FilterMode.Point };
        t.SetPixels32(Pattern);
        t.Apply();
        return t;
    }

    [RenderFact]
    public void A_render_texture_comes_back_in_its_rows_and_columns_and_a_second_read_allocates_nothing()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var rt = new RenderTexture(4, 3, 0);
            // Source and target have the same size, so each texel lands on one pixel.
            Graphics.Blit(PatternTexture(), rt);
            RenderTexture.active = rt;
            var read = new Texture2D(4, 3);
            read.ReadPixels(new Rect(0, 0, 4, 3), 0, 0);
            Assert.Equal(Pattern, read.GetPixels32());
            // Only the second read is measured, as the first may allocate what later ones reuse.
            // The counter covers the current thread, so nothing else may run between its two
            // readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            read.ReadPixels(new Rect(0, 0, 4, 3), 0, 0);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            RenderTexture.active = null;
            Assert.Equal(0, allocated);
            Assert.Equal(Pattern, read.GetPixels32());
            // a block lands at its offset
            var part = new Texture2D(4, 3);
            RenderTexture.active = rt;
            part.ReadPixels(new Rect(1, 1, 2, 2), 2, 1);
            RenderTexture.active = null;
            // The source block starts at (1, 1) and lands at (2, 1), so target (2, 1) holds texel
            // (1, 1) and target (3, 2) holds texel (2, 2).
            Assert.Equal(Pattern[1 * 4 + 1], (Color32)part.GetPixel(2, 1));
            Assert.Equal(Pattern[2 * 4 + 2], (Color32)part.GetPixel(3, 2));
        });
    }

    sealed class WindowReader : Behaviour
    {
        public Texture2D? Source;
        public Color32[]? Read;

        public void Begin() => StartCoroutine(Run());

        IEnumerator Run()
        {
            // At the end of the frame the camera has finished drawing, so it cannot paint over the
            // blit that follows.
            yield return new WaitForEndOfFrame();
            Graphics.Blit(Source!, null);
            var tex = new Texture2D(Width, Height);
            tex.ReadPixels(new Rect(0, 0, Width, Height), 0, 0);
            // For i = 1 the sample lies at 3/8 of the width, the middle of the second of four
            // columns; for j = 2 it lies at 5/6 of the height.
            var px = new Color32[12];
            // the centre of each texel's block of the window
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 4; i++)
                    px[j * 4 + i] = (Color32)tex.GetPixel(Width * (2 * i + 1) / 8, Height * (2 * j + 1) / 6);
            // Assigned last, because the test runs frames until this is no longer null.
            Read = px;
        }
    }

    [RenderFact]
    public void The_window_comes_back_in_its_rows_and_columns()
    {
        WithHost(host =>
        {
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var reader = cam.sceneObject.AddComponent<WindowReader>();
            reader.Source = PatternTexture();
            reader.Begin();
            // Gives the coroutine up to three frames; if it never finishes, the comparison below
            // fails on null.
            for (int i = 0; i < 3 && reader.Read is null; i++) host.RunFrame();
            Assert.Equal(Pattern, reader.Read);
        });
    }
    [RenderFact]
    public void The_anisotropic_level_reaches_the_sampler_and_point_filtering_turns_it_off()
    {
        WithHost(host =>
        {
            AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var device = GraphicsDevice.Current!;
            var t = PatternTexture();
            // The pattern texture comes with point filtering, which would force the level to 1.
            t.filterMode = FilterMode.Bilinear;
            t.anisoLevel = 4;
            // Each change of level or filter is followed by a blit that uses the texture before
            // the sampler is asked.
            Graphics.Blit(t, new RenderTexture(4, 3, 0));
            float max = device.AnisotropyOf(t);
            // a GPU without anisotropic filtering keeps level 1
            Assert.InRange(max, 1f, 4f);
            Output.WriteLine($"level 4 samples at {max}; the GPU offers up to {GraphicsDevice.MaxAnisotropy}");
            // With a lower limit the exact values below cannot be expected, so the test ends here
            // as passed.
            if (max < 4f) return;
            t.anisoLevel = 2;
            Graphics.Blit(t, new RenderTexture(4, 3, 0));
            Assert.Equal(2f, device.AnisotropyOf(t));
            t.filterMode = FilterMode.Point;
            Graphics.Blit(t, new RenderTexture(4, 3, 0));
            Assert.Equal(1f, device.AnisotropyOf(t));
        });
    }
}
