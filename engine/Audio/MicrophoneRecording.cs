/*
 * Fills a mono clip with sound as time passes, either generated from the engine's clock or read
 * from ffmpeg's output. Start creates the clip and then, by device kind, loads a WAV file or
 * launches ffmpeg. From there FrameUpdate advances tone, silence and file devices, while
 * ReadCapture advances a capture device. Both paths share one running frame count, which is turned
 * into a clip index only where samples are stored or the position is read, and both stop once the
 * recording flag is cleared.
 */
using System.Buffers.Binary;

namespace NorvexVR.Engine;

/// <summary>
/// One running recording into a looping clip. Stand-ins write on the main thread as the engine's clock moves;
/// a capture device writes from ffmpeg's reader thread as its samples arrive. The position is read from any thread.
/// </summary>
internal sealed class MicrophoneRecording
{
    readonly MicrophoneDevice device;
    readonly float[] data;
    readonly int frequency;
    readonly bool loop;
    readonly double startTime;
    float[]? fileSamples;
    long written;
    volatile bool recording = true;
    FfmpegProcess? capture;

    MicrophoneRecording(MicrophoneDevice device, AudioClip clip, bool loop, int frequency, double now)
    {
        this.device = device;
        Clip = clip;
        data = clip.data!;
        this.loop = loop;
        this.frequency = frequency;
        startTime = now;
    }

    public AudioClip Clip { get; }

    public string DeviceName => device.Name;

    public bool IsRecording => recording;

    /// <summary>The write position in the clip, in sample frames.</summary>
    public int Position
    {
        get
        {
            // With 48000 frames of data and 50000 written, a looping clip reports 2000 and a
            // one-shot clip 48000, one past its last frame.
            long w = Interlocked.Read(ref written);
            return loop ? (int)(w % data.Length) : (int)Math.Min(w, data.Length);
        }
    }

    public static MicrophoneRecording Start(MicrophoneDevice device, bool loop, int seconds, int frequency, double now)
    {
        var clip = AudioClip.Create("Microphone", seconds * frequency, 1, frequency, false);
        var r = new MicrophoneRecording(device, clip, loop, frequency, now);
        if (device.Kind == MicrophoneKind.File) r.LoadFile();
        else if (device.Kind == MicrophoneKind.Capture) r.StartCapture();
        return r;
    }

    void LoadFile()
    {
        try
        {
            var (samples, channels, rate) = WavFile.Read(device.FilePath!);
            fileSamples = ToMono(samples, channels, rate, frequency);
            // Caught below, so an empty file records silence; it also keeps FrameUpdate from
            // taking a remainder by zero.
            if (fileSamples.Length == 0) throw new InvalidDataException("it holds no samples");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogError($"Microphone: cannot read {device.FilePath}: {e.Message}; recording silence");
            fileSamples = null;
        }
    }

    // Channels averaged, then linear interpolation to the recording's rate.
    static float[] ToMono(float[] samples, int channels, int rate, int to)
    {
        int frames = samples.Length / channels;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += samples[i * channels + c];
            mono[i] = sum / channels;
        }
        if (rate == to || frames == 0) return mono;
        // The product is taken as long because a minute at 44100 Hz times 48000 overflows an int.
        int n = (int)((long)frames * to / rate);
        var result = new float[n];
        double step = rate / (double)to;
        for (int i = 0; i < n; i++)
        {
            double p = i * step;
            int i0 = (int)p;
            // The last frame has no successor and is held: 3 frames from 8000 to 16000 Hz give 6,
            // and the last, at 2.5, blends frame 2 with itself.
            int i1 = Math.Min(i0 + 1, frames - 1);
            float f = (float)(p - i0);
            result[i] = mono[i0] + (mono[i1] - mono[i0]) * f;
        }
        return result;
    }

    void StartCapture()
    {
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        args.AddRange(device.Input);
        args.AddRange(["-f", "s16le", "-ac", "1", "-ar", frequency.ToString(System.Globalization.CultureInfo.InvariantCulture), "pipe:1"]);
        try
        {
            capture = FfmpegProcess.Start("microphone", args, ReadCapture);
        }
        catch (Exception e) when (e is FileNotFoundException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            recording = false;
            Debug.LogError($"Microphone: cannot capture from {device.Name}: {e.Message}");
            return;
        }
        var run = capture;
        run.Exited.ContinueWith(t =>
        {
            // Read before the flag is cleared, so an exit after End or after a full one-shot clip
            // logs nothing.
            bool wasRecording = recording;
            recording = false;
            if (run.IsStopping || !wasRecording) return;
            string why = run.LastErrorLine ?? "no message";
            if (t.Result != 0) Debug.LogError($"Microphone: capture from {device.Name} failed (exit code {t.Result}): {why}");
            else Debug.LogWarning($"Microphone: capture from {device.Name} ended");
        }, TaskScheduler.Default);
    }

    void ReadCapture(Stream output)
    {
        var buffer = new byte[4096];
        // A read may end in the middle of a 16-bit sample. After 5 bytes, two samples are stored
        // and the fifth byte moves to the front, where the next read continues behind it.
        int carry = 0;
        while (recording)
        {
            int n = output.Read(buffer, carry, buffer.Length - carry);
            if (n <= 0) return;
            n += carry;
            int frames = n / 2;
            long w = Interlocked.Read(ref written);
            for (int i = 0; i < frames; i++)
            {
                if (!loop && w >= data.Length)
                {
                    recording = false;
                    break;
                }
                data[w % data.Length] = BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(i * 2)) / 32768f;
                w++;
            }
            // Published after the samples are stored, so a reader of Position is not sent to
            // frames still being written.
            Interlocked.Exchange(ref written, w);
            carry = n - frames * 2;
            if (carry > 0) buffer[0] = buffer[n - 1];
        }
    }

    /// <summary>Main thread, once a frame: stand-ins write what the clock says has been recorded since.</summary>
    public void FrameUpdate(double now)
    {
        if (!recording || device.Kind == MicrophoneKind.Capture) return;
        // Counted from the start time rather than added up per frame, so rounding does not build
        // up: 0.5 s at 16000 Hz gives 8000.
        long target = (long)((now - startTime) * frequency);
        long w = written;
        if (target <= w) return;
        // after a long stall only the last clip length is written
        if (target - w > data.Length) w = target - data.Length;
        for (; w < target; w++)
        {
            if (!loop && w >= data.Length)
            {
                recording = false;
                break;
            }
            // The remainder keeps the sine's argument small and so precise; 440 whole cycles fit
            // in a second, so the wrap is seamless. A file repeats at its own length, independent
            // of the clip's.
            data[w % data.Length] = device.Kind switch
            {
                MicrophoneKind.Tone => MicrophoneDevice.ToneLevel * MathF.Sin((float)(2 * Math.PI * MicrophoneDevice.ToneHz * (w % frequency) / frequency)),
                MicrophoneKind.File when fileSamples is not null => fileSamples[w % fileSamples.Length],
                _ => 0f,
            };
        }
        Interlocked.Exchange(ref written, w);
    }

    /// <summary>Ends the recording; a capture is stopped off this thread.</summary>
    public void End()
    {
        // Cleared before Stop, so the exit handler sees a wanted end and the reader loop leaves at
        // its next check.
        recording = false;
        capture?.Stop();
    }

    /// <summary>The capture run, for tests that wait for its end.</summary>
    internal FfmpegProcess? Capture => capture;
}
