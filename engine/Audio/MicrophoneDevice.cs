namespace NorvexVR.Engine;

internal enum MicrophoneKind { Tone, Silence, File, Capture }

/// <summary>One entry of <see cref="Microphone.devices"/>: a capture device read through ffmpeg, or a stand-in.</summary>
internal sealed record MicrophoneDevice(string Name, MicrophoneKind Kind, IReadOnlyList<string> Input, string? FilePath = null)
{
    public const float ToneHz = 440f;
    public const float ToneLevel = 0.5f;

    /// <summary>The devices a source choice gives, and the log line that says which they are.</summary>
    public static (MicrophoneDevice[] Devices, string Line) For(string choice)
    {
        switch (choice)
        {
            case "tone":
                return ([new("Tone 440 Hz", MicrophoneKind.Tone, [])], "Microphone: stand-in device, a 440 Hz tone");
            case "silence":
                return ([new("Silence", MicrophoneKind.Silence, [])], "Microphone: stand-in device, silence");
            case "device":
                var found = CaptureDevices();
                return found.Length == 0
                    ? ([], "Microphone: no capture device")
                    : (found, "Microphone: capture devices: " + string.Join(", ", found.Select(d => d.Name)));
            default:
                if (!System.IO.File.Exists(choice))
                    return ([], $"Microphone: no capture device (the WAV file {choice} does not exist)");
                return ([new(Path.GetFileName(choice), MicrophoneKind.File, [], Path.GetFullPath(choice))], $"Microphone: stand-in device, the WAV file {choice}");
        }
    }

    /// <summary>Devices that stand in for the machine's capture devices (tests give ffmpeg a generated input).</summary>
    internal static MicrophoneDevice[]? CaptureDevicesOverride { get; set; }

    // A sound server takes the default capture; without one, each ALSA capture device is listed.
    static MicrophoneDevice[] CaptureDevices()
    {
        if (CaptureDevicesOverride is { } given) return given;
        if (!OperatingSystem.IsLinux()) return [];
        var list = new List<MicrophoneDevice>();
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && System.IO.File.Exists(Path.Combine(runtime, "pulse", "native"))))
            list.Add(new("default", MicrophoneKind.Capture, ["-f", "pulse", "-i", "default"]));
        else
        {
            try
            {
                if (System.IO.File.Exists("/proc/asound/pcm"))
                    foreach (var line in System.IO.File.ReadAllLines("/proc/asound/pcm"))
                    {
                        // "00-00: ALC892 Analog : ALC892 Analog : playback 1 : capture 1"
                        if (!line.Contains("capture", StringComparison.Ordinal) || line.Length < 5) continue;
                        if (!int.TryParse(line.AsSpan(0, 2), out int card) || !int.TryParse(line.AsSpan(3, 2), out int dev)) continue;
                        string hw = $"hw:{card},{dev}";
                        list.Add(new(hw, MicrophoneKind.Capture, ["-f", "alsa", "-i", hw]));
                    }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return [.. list];
    }
}
