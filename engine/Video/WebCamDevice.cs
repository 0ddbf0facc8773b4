namespace NorvexVR.Engine;

/// <summary>One camera of <see cref="WebCamTexture.devices"/>.</summary>
public readonly struct WebCamDevice
{
    internal WebCamDevice(string name) => this.name = name;

    /// <summary>The name to open the camera by.</summary>
    public string name { get; }

    /// <summary>Desktop cameras are taken as facing the user.</summary>
    public bool isFrontFacing => true;

    public override string ToString() => name;
}

internal enum WebCamKind { Pattern, Device }

/// <summary>
/// Where a camera's pictures come from: the synthetic test pattern, or an ffmpeg input (a V4L2 camera, or
/// the generated input a test gives) read through the video decoder.
/// </summary>
internal sealed record WebCamSource(string Name, WebCamKind Kind, string Input = "", IReadOnlyList<string>? Format = null)
{
    public const string PatternName = "Test pattern";

    /// <summary>Cameras that stand in for the machine's (tests give ffmpeg a generated input).</summary>
    internal static WebCamSource[]? DevicesOverride { get; set; }

    /// <summary>
    /// The cameras a source choice gives, and the log line that says which they are: "pattern" the test
    /// pattern, "none" no camera, "device" (or anything else) the machine's V4L2 cameras, else the pattern.
    /// </summary>
    public static (WebCamSource[] Devices, string Line) For(string choice)
    {
        switch (choice)
        {
            case "pattern":
                return ([new(PatternName, WebCamKind.Pattern)], "Camera: stand-in device, the test pattern");
            case "none":
                return ([], "Camera: no camera");
            default:
                var found = DevicesOverride ?? Cameras();
                return found.Length == 0
                    ? ([new(PatternName, WebCamKind.Pattern)], "Camera: no camera device; the test pattern stands in")
                    : (found, "Camera: camera devices: " + string.Join(", ", found.Select(d => d.Name)));
        }
    }

    // The V4L2 nodes that capture pictures (a camera's extra metadata nodes have an index above 0).
    static WebCamSource[] Cameras()
    {
        if (!OperatingSystem.IsLinux()) return [];
        var list = new List<WebCamSource>();
        try
        {
            if (!Directory.Exists("/dev")) return [];
            foreach (var path in Directory.GetFiles("/dev", "video*").Order(StringComparer.Ordinal))
            {
                string node = Path.GetFileName(path);
                if (!int.TryParse(node.AsSpan(5), out _)) continue;
                string sys = Path.Combine("/sys/class/video4linux", node);
                if (ReadLine(Path.Combine(sys, "index")) is { } index && index != "0") continue;
                string product = ReadLine(Path.Combine(sys, "name")) ?? "";
                string name = product.Length == 0 ? path : $"{product} ({path})";
                list.Add(new(name, WebCamKind.Device, path, ["-f", "v4l2"]));
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return [.. list];
    }

    static string? ReadLine(string file)
    {
        try { return File.Exists(file) ? File.ReadAllText(file).Trim() : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
