using NorvexVR.Engine;

namespace NorvexVR.Tests.Support;

/// <summary>
/// Small movies made by ffmpeg in a test's folder: each frame is grey with its frame number in the level
/// (<see cref="FrameNumber"/> reads it back) under a white band along the top, and the sound a 1 kHz tone.
/// </summary>
public static class TestMovies
{
    /// <summary>Grey step per frame in RGB.</summary>
    public const double Step = 7 * 255.0 / 219;

    /// <summary>Makes an H.264 + AAC movie (frames up to 30 fit the grey range).</summary>
    public static string Make(string dir, string name = "movie.mp4", int width = 64, int height = 48, int fps = 15, double seconds = 2, bool audio = true)
    {
        string path = Path.Combine(dir, name);
        var args = new List<string> { "-v", "error", "-y", "-f", "lavfi", "-i",
            $"nullsrc=s={width}x{height}:r={fps}:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)},format=yuv420p,geq=lum='if(lt(Y,H/4),235,16+mod(N,31)*7)':cb=128:cr=128" };
        if (audio) args.AddRange(["-f", "lavfi", "-i", $"sine=frequency=1000:sample_rate=48000:duration={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}"]);
        args.AddRange(["-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "5"]);
        if (audio) args.AddRange(["-c:a", "aac", "-shortest"]);
        args.Add(path);
        ToolPrograms.Run("ffmpeg", [.. args]);
        return path;
    }

    /// <summary>The frame number shown in a picture whose pixel (0, 0) is the bottom-left corner.</summary>
    public static int FrameNumber(Color32 c) => (int)Math.Round(c.r / Step);

    /// <summary>The frame number in a texture, read below its middle; -1 when the white band is not on top (the picture is upside down).</summary>
    public static int FrameNumber(Texture2D t)
    {
        var top = t.GetPixel(t.width / 2, t.height - 2);
        if (top.r < 0.9f) return -1;
        return FrameNumber((Color32)t.GetPixel(t.width / 2, t.height / 4));
    }
}
