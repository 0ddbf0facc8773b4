using System.Globalization;
using System.Text;
using NorvexVR.Engine;

namespace NorvexVR.Platform.Mocap;

/// <summary>
/// Plays back a recorded capture. The file is text: a first line "actor name index", then one line per pose
/// with its time and, per bone, x y z of the position and x y z w of the rotation, separated by spaces. The
/// pose shown at a time is the last one recorded at or before it; the playback loops.
/// </summary>
public sealed class RecordedMotionSource : IMotionCaptureSource
{
    /// <summary>Numbers per pose line: the time and seven per bone.</summary>
    const int LineNumbers = 1 + 7 * MotionCaptureFrame.BoneCount;

    /// <summary>Largest file read (a minute of poses at 60 Hz is about 5 MB).</summary>
    public const long MaxFileBytes = 64L << 20;

    readonly List<MotionCaptureFrame> frames;

    RecordedMotionSource(List<MotionCaptureFrame> frames) => this.frames = frames;

    public IReadOnlyList<MotionCaptureFrame> Frames => frames;

    public double Length => frames.Count == 0 ? 0 : frames[^1].Time;

    public MotionCaptureFrame? Read(double time)
    {
        if (frames.Count == 0)
            return null;
        if (Length > 0)
            time %= Length + FrameGap;
        int lo = 0, hi = frames.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (frames[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return frames[lo];
    }

    double FrameGap => frames.Count > 1 ? frames[^1].Time - frames[^2].Time : 0;

    /// <summary>Reads a recording; a malformed file throws <see cref="InvalidDataException"/> naming the line.</summary>
    public static RecordedMotionSource Load(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes)
            throw new InvalidDataException($"Motion recording {info.Name} is larger than {MaxFileBytes} bytes.");
        var frames = new List<MotionCaptureFrame>();
        using var reader = new StreamReader(path, Encoding.UTF8);
        string? header = reader.ReadLine();
        string[] head = (header ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (head.Length != 2 || !int.TryParse(head[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            throw new InvalidDataException($"Motion recording {info.Name}: line 1 is not \"actor index\".");
        int lineNo = 1;
        double last = double.NegativeInfinity;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNo++;
            if (line.Length == 0)
                continue;
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != LineNumbers)
                throw new InvalidDataException($"Motion recording {info.Name}: line {lineNo} has {parts.Length} numbers, not {LineNumbers}.");
            var values = new float[LineNumbers];
            for (int i = 0; i < LineNumbers; i++)
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                    throw new InvalidDataException($"Motion recording {info.Name}: line {lineNo} has a bad number \"{parts[i]}\".");
            if (values[0] < last)
                throw new InvalidDataException($"Motion recording {info.Name}: line {lineNo} goes back in time.");
            last = values[0];
            var frame = new MotionCaptureFrame { ActorName = head[0], ActorIndex = index, Time = values[0] };
            for (int b = 0; b < MotionCaptureFrame.BoneCount; b++)
            {
                int o = 1 + 7 * b;
                frame.Positions[b] = new Vector3(values[o], values[o + 1], values[o + 2]);
                frame.Rotations[b] = new Quaternion(values[o + 3], values[o + 4], values[o + 5], values[o + 6]);
            }
            frames.Add(frame);
        }
        return new RecordedMotionSource(frames);
    }

    /// <summary>Writes poses in the recording format.</summary>
    public static void Save(string path, IEnumerable<MotionCaptureFrame> poses)
    {
        using var writer = new StreamWriter(path, false, new UTF8Encoding(false));
        MotionCaptureFrame[] list = poses.ToArray();
        string actor = list.Length > 0 ? list[0].ActorName : "Actor";
        int index = list.Length > 0 ? list[0].ActorIndex : 0;
        writer.WriteLine(actor.Replace(' ', '_') + " " + index.ToString(CultureInfo.InvariantCulture));
        var line = new StringBuilder();
        foreach (MotionCaptureFrame f in list)
        {
            line.Clear();
            line.Append(f.Time.ToString("R", CultureInfo.InvariantCulture));
            for (int b = 0; b < MotionCaptureFrame.BoneCount; b++)
            {
                Vector3 p = f.Positions[b];
                Quaternion q = f.Rotations[b];
                foreach (float v in (ReadOnlySpan<float>)[p.x, p.y, p.z, q.x, q.y, q.z, q.w])
                    line.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
            }
            writer.WriteLine(line);
        }
    }
}
