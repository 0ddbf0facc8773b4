using System.Globalization;
using System.Text.Json;

namespace NorvexVR.Engine;

/// <summary>
/// What ffprobe reports of a medium: picture size, frame rate, duration (0 when unknown, as for live streams), its
/// streams, how many sound streams it has and where its chapters start.
/// </summary>
public readonly record struct MediaInfo(int Width, int Height, double FrameRate, double Duration, bool HasVideo, bool HasAudio)
{
    /// <summary>Frame rate used when a stream gives none.</summary>
    public const double FallbackFrameRate = 25;

    /// <summary>At most this many chapters are kept.</summary>
    public const int MaxChapters = 1000;

    readonly double[]? chapters;

    /// <summary>The sound streams of the medium.</summary>
    public int AudioStreams { get; init; }

    /// <summary>The start of each chapter in seconds, in order; empty when it has none.</summary>
    public IReadOnlyList<double> Chapters { get => chapters ?? []; init => chapters = [.. value]; }

    /// <summary>Reads ffprobe's <c>-of json -show_streams -show_format</c> answer; throws <see cref="MediaException"/> when it names no stream.</summary>
    public static MediaInfo Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new MediaException("ffprobe gave no readable answer: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            int w = 0, h = 0;
            double fps = 0, duration = 0;
            bool video = false, audio = false;
            int audioStreams = 0;
            if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in streams.EnumerateArray())
                {
                    string? kind = s.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                    if (kind == "audio")
                    {
                        audio = true;
                        audioStreams++;
                    }
                    if (kind != "video" || video) continue;
                    // an attached cover picture is not a moving stream
                    if (s.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var ap) && ap.ValueKind == JsonValueKind.Number && ap.GetInt32() == 1) continue;
                    video = true;
                    w = s.TryGetProperty("width", out var ww) && ww.ValueKind == JsonValueKind.Number ? ww.GetInt32() : 0;
                    h = s.TryGetProperty("height", out var hh) && hh.ValueKind == JsonValueKind.Number ? hh.GetInt32() : 0;
                    fps = Rate(s, "avg_frame_rate");
                    if (fps <= 0) fps = Rate(s, "r_frame_rate");
                    duration = Seconds(s, "duration");
                }
            }
            if (root.TryGetProperty("format", out var f)) duration = Math.Max(duration, Seconds(f, "duration"));
            if (!video && !audio) throw new MediaException("The medium has neither a picture nor a sound stream.");
            if (video && (w < 1 || h < 1 || w > 16384 || h > 16384)) throw new MediaException($"The picture size {w}x{h} cannot be shown.");
            if (fps <= 0 || fps > 240) fps = FallbackFrameRate;
            var starts = new List<double>();
            if (root.TryGetProperty("chapters", out var chapterList) && chapterList.ValueKind == JsonValueKind.Array)
                foreach (var c in chapterList.EnumerateArray())
                {
                    if (starts.Count == MaxChapters) break;
                    // a chapter without a readable start is left out; the first may start at 0
                    if (c.TryGetProperty("start_time", out var st) && st.ValueKind == JsonValueKind.String
                        && double.TryParse(st.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var at) && double.IsFinite(at))
                        starts.Add(Math.Max(0, at));
                }
            starts.Sort();
            return new MediaInfo(w, h, fps, duration, video, audio) { AudioStreams = audioStreams, Chapters = starts };
        }
    }

    static double Rate(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.GetString() is not { } text) return 0;
        int slash = text.IndexOf('/');
        if (slash < 0) return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
        if (!double.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        if (!double.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var den) || den == 0) return 0;
        return num / den;
    }

    static double Seconds(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return 0;
        return double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0 ? d : 0;
    }
}

/// <summary>A medium that cannot be opened or played; the message says why.</summary>
public sealed class MediaException(string message) : Exception(message);
