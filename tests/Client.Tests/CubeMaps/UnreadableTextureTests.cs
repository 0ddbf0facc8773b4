using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.CubeMaps;

/// <summary>A picture that lives only on the GPU is flipped through a temporary render target.</summary>
public class UnreadableTextureTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderFact]
    public void Inverse_tex_of_an_unreadable_picture_copies_it_on_the_gpu_and_flips_it()
    {
        WithHost(host =>
        {
            const int w = 4, h = 3;
            var src = new Texture2D(w, h) { name = "gpu-only", filterMode = FilterMode.Point };
            var px = new Color32[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) px[y * w + x] = new Color32((byte)(60 * x + 10), (byte)(100 * y + 20), 200, 255);
            src.SetPixels32(px);
            src.Apply(false, makeNoLongerReadable: true);
            host.RunFrame();
            Assert.False(src.isReadable);
            var v = CubeMapManager.InverseTex(src, true);
            var hz = CubeMapManager.InverseTex(src, false);
            Assert.Equal(("gpu-only", w, h), (v.name, v.width, v.height));
            var vp = v.GetPixels32();
            var hp = hz.GetPixels32();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    Output.WriteLine($"{x},{y}: {vp[y * w + x]}");
                    Assert.Equal(px[(h - 1 - y) * w + x], vp[y * w + x]);
                    Assert.Equal(px[y * w + (w - 1 - x)], hp[y * w + x]);
                }
        });
    }
}
