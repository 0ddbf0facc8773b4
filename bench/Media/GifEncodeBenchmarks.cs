/*
 * Times two GIF encoders on identical synthetic frames, held as raw RGB arrays for one and as a
 * single multi-frame image for the other. Setup builds both forms once, outside the timed code, so
 * neither benchmark pays for drawing or conversion. Both benchmarks write to one shared stream,
 * emptied at the start of each call, and return its length.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Platform.Gif;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;

namespace NorvexVR.Bench.Media;

/// <summary>
/// A recording's worth of frames (45 of 320 × 200, quality 15) through our GIF encoder, beside ImageSharp's GIF
/// encoder (local palette per frame) on the same frames in the same run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class GifEncodeBenchmarks
{
    const int W = 320, H = 200, Frames = 45;
    List<GifFrame> frames = null!;
    Image<Rgb24> image = null!;
    readonly MemoryStream output = new();

    [GlobalSetup]
    public void Setup()
    {
        frames = [];
        for (int f = 0; f < Frames; f++)
        {
            var rgb = new byte[W * H * 3];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    int o = (y * W + x) * 3;
                    // A 40 × 40 box moves 6 pixels right per frame; at f = 44 it covers x from 284
                    // to 323, so the picture's edge cuts it at 319.
                    bool box = x >= 20 + 6 * f && x < 60 + 6 * f && y >= 80 && y < 120;
                    rgb[o] = box ? (byte)220 : (byte)(x * 255 / W);
                    rgb[o + 1] = box ? (byte)30 : (byte)(y * 255 / H);
                    // The 3 * f term shifts the blue gradient, so background pixels change from
                    // frame to frame too.
                    rgb[o + 2] = box ? (byte)40 : (byte)((x + y + 3 * f) & 0xFF);
                }
            frames.Add(new GifFrame(W, H, rgb));
        }
        image = Image.LoadPixelData<Rgb24>(frames[0].Rgb, W, H);
        for (int f = 1; f < Frames; f++)
        {
            using var one = Image.LoadPixelData<Rgb24>(frames[f].Rgb, W, H);
            image.Frames.AddFrame(one.Frames.RootFrame);
        }
        // GIF delays count hundredths of a second, so 7 means 70 ms.
        foreach (var frame in image.Frames) frame.Metadata.GetGifMetadata().FrameDelay = 7;
    }

    [GlobalCleanup]
    public void Cleanup() => image.Dispose();

    [Benchmark(Baseline = true)]
    public long ImageSharp()
    {
        // Emptying the stream keeps its capacity, so later calls reuse the grown buffer.
        output.SetLength(0);
        image.SaveAsGif(output, new SixLabors.ImageSharp.Formats.Gif.GifEncoder { ColorTableMode = GifColorTableMode.Local });
        return output.Length;
    }

    [Benchmark]
    [Goal("<= 1.5 x ImageSharp's GIF encoder on the same frames", MaxRatio = 1.5, Anchor = nameof(ImageSharp))]
    public long Ours()
    {
        output.SetLength(0);
        var gif = new NorvexVR.Platform.Gif.GifEncoder(0, 15, 67);
        gif.Start(output);
        foreach (var f in frames) gif.AddFrame(f);
        gif.Finish();
        return output.Length;
    }
}
