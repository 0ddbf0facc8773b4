using Agora.Rtc;

/// <summary>
/// Queues the engine's raw sound frames for consumers on other threads: the recording (the microphone), the
/// playback mix and the recording mixed with the playback. Each queue is its own lock and keeps about two
/// seconds of 10 ms frames, dropping the oldest, so a queue nobody empties stays bounded.
/// </summary>
public class AudioCaptureObserver : IAudioFrameObserver
{
    public const string OnRecordAudioRawData = "OnRecordAudioRawData";
    public const string OnRecordAudioRawDataMixed = "OnRecordAudioCaptureRawDataMixed";
    public const string OnRecordAudioRawDataPlayback = "OnRecordAudioCaptureRawDataPlayback";
    /// <summary>Frames a queue keeps: two seconds of 10 ms frames.</summary>
    public const int MaxQueuedFrames = 200;

    public AudioParams _audioParams;
    public bool bRecordOnOpenMic;

    static volatile bool _bRecordPlaybackData;
    public static readonly Queue<byte[]> queueAudioData = new();
    public static readonly Queue<byte[]> queueAudioDataMixed = new();
    public static readonly Queue<byte[]> queueAudioDataPlayback = new();

    public AudioCaptureObserver(int sampleRate, int channels, int mode, int samplesPerCall, bool recordOnOpenMic)
    {
        _audioParams = new AudioParams(sampleRate, channels, (RAW_AUDIO_FRAME_OP_MODE_TYPE)mode, samplesPerCall);
        bRecordOnOpenMic = recordOnOpenMic;
        lock (queueAudioData) queueAudioData.Clear();
        lock (queueAudioDataMixed) queueAudioDataMixed.Clear();
        lock (queueAudioDataPlayback) queueAudioDataPlayback.Clear();
    }

    /// <summary>Whether mixed and playback frames are queued; every change empties the mixed queue.</summary>
    public static bool bRecordPlaybackData
    {
        get => _bRecordPlaybackData;
        set
        {
            lock (queueAudioDataMixed) queueAudioDataMixed.Clear();
            _bRecordPlaybackData = value;
        }
    }

    public override bool OnRecordAudioFrame(string channelId, AudioFrame audioFrame)
    {
        lock (queueAudioData)
            if (!bRecordOnOpenMic || mStaticThings.I is { MicEnabled: true }) Keep(queueAudioData, audioFrame.RawBuffer);
        return true;
    }

    public override bool OnPlaybackAudioFrame(string channelId, AudioFrame audio_frame)
    {
        lock (queueAudioDataPlayback)
            if (_bRecordPlaybackData) Keep(queueAudioDataPlayback, audio_frame.RawBuffer);
        return true;
    }

    public override bool OnMixedAudioFrame(string channelId, AudioFrame audio_frame)
    {
        lock (queueAudioDataMixed)
            if (_bRecordPlaybackData) Keep(queueAudioDataMixed, audio_frame.RawBuffer);
        return true;
    }

    /// <summary>Appends under the caller's lock, dropping the oldest frame when the queue is full.</summary>
    internal static void Keep(Queue<byte[]> queue, byte[] frame)
    {
        while (queue.Count >= MaxQueuedFrames) queue.Dequeue();
        queue.Enqueue(frame);
    }
}
