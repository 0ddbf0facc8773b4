using RL = Raylib_cs;

namespace NorvexVR.Engine;

/// <summary>The machine's sound device through raylib's audio stream; every call runs on the mixer's thread.</summary>
internal sealed unsafe class RaylibAudioSink : AudioSink
{
    RL.AudioStream stream;
    bool open;

    /// <summary>
    /// True when the machine seems to have a sound output: a sound server's socket or an ALSA playback device.
    /// Asked first because the device library would otherwise settle on its own silent stand-in.
    /// </summary>
    public static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any();
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public override bool Open()
    {
        try
        {
            RL.Raylib.InitAudioDevice();
            if (!RL.Raylib.IsAudioDeviceReady()) return false;
            RL.Raylib.SetAudioStreamBufferSizeDefault(AudioSettings.BlockFrames);
            stream = RL.Raylib.LoadAudioStream(AudioSettings.OutputRate, 32, AudioSettings.OutputChannels);
            if (!RL.Raylib.IsAudioStreamValid(stream))
            {
                RL.Raylib.CloseAudioDevice();
                return false;
            }
            RL.Raylib.PlayAudioStream(stream);
            open = true;
            Debug.Log("Audio: playing on the sound device");
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public override bool WaitForRoom(CancellationToken stop)
    {
        while (!RL.Raylib.IsAudioStreamProcessed(stream))
            if (stop.WaitHandle.WaitOne(1)) return false;
        return !stop.IsCancellationRequested;
    }

    public override void Write(float[] block)
    {
        fixed (float* p = block) RL.Raylib.UpdateAudioStream(stream, p, AudioSettings.BlockFrames);
    }

    public override void Dispose()
    {
        if (!open) return;
        open = false;
        RL.Raylib.StopAudioStream(stream);
        RL.Raylib.UnloadAudioStream(stream);
        RL.Raylib.CloseAudioDevice();
    }
}
