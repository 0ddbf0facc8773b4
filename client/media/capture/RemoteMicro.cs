using Agora.Rtc;
using NorvexVR.Engine;

/// <summary>
/// Passes the room voice's blocks (16-bit little-endian PCM, channels interleaved, posted by the scripts as
/// "OnRecordAudioCaptureRawDataPlayback") into a capture stream. A block is handed over as the dispatcher
/// delivers it; its log line waits in <see cref="QueueAc"/> for the main thread, one a frame.
/// </summary>
public class RemoteMicro : Behaviour
{
    /// <summary>Log lines kept waiting; older ones are dropped, as blocks come faster than frames.</summary>
    public const int MaxQueued = 200;

    /// <summary>Deferred log actions; also the lock of this component.</summary>
    public readonly Queue<Action> QueueAc = new();

    /// <summary>The capture stream fed.</summary>
    public int StreamId { get; set; }

    /// <summary>The capture fed, or none.</summary>
    public FfmpegCaptureCommand? Capture { get; set; }

    /// <summary>Kept for scripts.</summary>
    public bool Mute { get; set; }

    bool subscribed;

    /// <summary>Starts listening to the room voice's blocks.</summary>
    public void InitData()
    {
        if (subscribed) return;
        subscribed = true;
        MessageDispatcher.AddListener(AudioCaptureObserver.OnRecordAudioRawDataPlayback, OnAudioDataReturn, true);
    }

    /// <summary>Stops listening.</summary>
    public void Stop()
    {
        if (!subscribed) return;
        subscribed = false;
        MessageDispatcher.RemoveListener(AudioCaptureObserver.OnRecordAudioRawDataPlayback, OnAudioDataReturn, true);
    }

    protected override void Update()
    {
        Action? next;
        lock (QueueAc)
            if (!QueueAc.TryDequeue(out next)) return;
        next();
    }

    protected override void OnDestroy() => Stop();

    /// <summary>One block of the room's voice; any thread.</summary>
    public void OnAudioDataReturn(IMessage message)
    {
        if (Convert(message.Data) is not var (values, channels)) return;
        lock (QueueAc)
        {
            if (QueueAc.Count >= MaxQueued) QueueAc.Dequeue();
            int stream = StreamId;
            QueueAc.Enqueue(() => Debug.LogDebug($"RemoteMicro: {values.Length} values, {channels} channels, to stream {stream}"));
            Capture?.OnAudioFilterWriteToCaptureAudio(values, channels, StreamId);
        }
    }

    /// <summary>
    /// A voice block as floats and its channel count: an audio frame keeps its own count, a byte array is
    /// stereo. Null for anything else, or a frame without channels.
    /// </summary>
    internal static (float[] Values, int Channels)? Convert(object? data) => data switch
    {
        AudioFrame { channels: > 0 } frame => (ToFloats(frame.RawBuffer ?? []), frame.channels),
        byte[] pcm => (ToFloats(pcm), 2),
        _ => null,
    };

    static float[] ToFloats(byte[] pcm)
    {
        var values = new float[pcm.Length / 2];
        for (int i = 0; i < values.Length; i++) values[i] = (short)(pcm[2 * i] | pcm[2 * i + 1] << 8) / 32768f;
        return values;
    }
}
