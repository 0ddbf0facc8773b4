namespace NorvexVR.Engine;

/// <summary>
/// Records into a looping clip: <see cref="Start"/> gives the clip, <see cref="GetPosition"/> says where the
/// recording writes now. The source is the machine's capture device (read through ffmpeg), a 440 Hz tone,
/// a WAV file played in a loop, or silence, chosen with <c>--mic</c> or the configuration. No capture device
/// is not an error: <see cref="devices"/> is then empty. A null or empty device name means the first device.
/// </summary>
public static class Microphone
{
    static string choice = "device";
    static bool choiceFixed;
    static MicrophoneDevice[]? found;
    static readonly List<MicrophoneRecording> recordings = [];

    /// <summary>The names of the devices that can record.</summary>
    public static string[] devices => Devices().Select(d => d.Name).ToArray();

    /// <summary>
    /// Sets the source from the configuration: "tone", "silence", "device" or the path of a WAV file. A source
    /// given on the command line stays.
    /// </summary>
    public static void Configure(string? source)
    {
        if (choiceFixed || string.IsNullOrWhiteSpace(source)) return;
        choice = source.Trim();
        found = null;
    }

    internal static void Reset(string? commandLine)
    {
        EndAll();
        choiceFixed = !string.IsNullOrWhiteSpace(commandLine);
        choice = choiceFixed ? commandLine!.Trim() : "device";
        found = null;
    }

    static MicrophoneDevice[] Devices()
    {
        if (found is not null) return found;
        var (list, line) = MicrophoneDevice.For(choice);
        Debug.Log(line);
        return found = list;
    }

    static MicrophoneDevice? Find(string? deviceName)
    {
        var list = Devices();
        if (list.Length == 0) return null;
        if (string.IsNullOrEmpty(deviceName)) return list[0];
        foreach (var d in list)
            if (d.Name == deviceName) return d;
        return null;
    }

    static MicrophoneRecording? Recording(string? deviceName)
    {
        var d = Find(deviceName);
        if (d is null) return null;
        // also asked on the audio thread, once a block: no allocation
        lock (recordings)
            foreach (var r in recordings)
                if (r.DeviceName == d.Name) return r;
        return null;
    }

    /// <summary>
    /// Starts recording <paramref name="lengthSec"/> seconds at <paramref name="frequency"/> Hz into a new mono
    /// clip, written round and round when <paramref name="loop"/> is set. Null when there is no such device.
    /// </summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        var d = Find(deviceName);
        if (d is null)
        {
            Debug.LogWarning(string.IsNullOrEmpty(deviceName) ? "Microphone: no device to record from" : $"Microphone: no device named {deviceName}");
            return null;
        }
        End(d.Name);
        var r = MicrophoneRecording.Start(d, loop, Math.Clamp(lengthSec, 1, 3600), Math.Clamp(frequency, 8000, 96000), Now());
        lock (recordings) recordings.Add(r);
        return r.Clip;
    }

    /// <summary>The sample frame the recording writes next; any thread.</summary>
    public static int GetPosition(string? deviceName) => Recording(deviceName)?.Position ?? 0;

    public static bool IsRecording(string? deviceName) => Recording(deviceName)?.IsRecording ?? false;

    /// <summary>Stops the recording; the clip keeps what was recorded.</summary>
    public static void End(string? deviceName)
    {
        var r = Recording(deviceName);
        if (r is null) return;
        lock (recordings) recordings.Remove(r);
        r.End();
    }

    /// <summary>Every device records at any rate (0 and 0), as ffmpeg resamples.</summary>
    public static void GetDeviceCaps(string? deviceName, out int minFreq, out int maxFreq)
    {
        minFreq = 0;
        maxFreq = 0;
    }

    internal static void FrameUpdate(double now)
    {
        lock (recordings)
            for (int i = 0; i < recordings.Count; i++) recordings[i].FrameUpdate(now);
    }

    internal static void EndAll()
    {
        MicrophoneRecording[] all;
        lock (recordings)
        {
            all = [.. recordings];
            recordings.Clear();
        }
        foreach (var r in all) r.End();
    }

    /// <summary>The recording of a device, for tests.</summary>
    internal static MicrophoneRecording? RecordingOf(string? deviceName) => Recording(deviceName);

    static double Now() => EngineHost.Current?.Clock.CurrentTime ?? 0;
}
