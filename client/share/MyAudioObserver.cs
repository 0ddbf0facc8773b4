/*
 * Collects recorded audio buffers in a static queue shared by all observers, so a reader must take
 * the same lock on the queue as the constructor and the callback do.
 */
using Agora.Rtc;

/// <summary>The record-only twin of <see cref="AudioCaptureObserver"/>: the microphone's frames into one bounded queue.</summary>
public class MyAudioObserver : IAudioFrameObserver
{
    public const string OnRecordAudioRawData = "OnRecordAudioRawData";

    public AudioParams _audioParams;
    public bool bRecordOnOpenMic;

    public static readonly Queue<byte[]> queueAudioData = new();

    public MyAudioObserver(int sampleRate, int channels, int mode, int samplesPerCall, bool recordOnOpenMic)
    {
        _audioParams = new AudioParams(sampleRate, channels, (RAW_AUDIO_FRAME_OP_MODE_TYPE)mode, samplesPerCall);
        bRecordOnOpenMic = recordOnOpenMic;
        // A new observer empties what an earlier one left.
        lock (queueAudioData) queueAudioData.Clear();
    }

    public override bool OnRecordAudioFrame(string channelId, AudioFrame audioFrame)
    {
        // With the flag off every frame goes to Keep; with it on, only while the global state
        // exists and MicEnabled is true.
        lock (queueAudioData)
            if (!bRecordOnOpenMic || mStaticThings.I is { MicEnabled: true }) AudioCaptureObserver.Keep(queueAudioData, audioFrame.RawBuffer);
        return true;
    }
}
