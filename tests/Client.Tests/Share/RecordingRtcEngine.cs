/*
 * Lets code that drives an IRtcEngine run without a native engine, and leaves a log that a test
 * can read back. Most members go through Call, which appends the method's name, in places with
 * arguments, and returns zero unless given another result. The two push methods also keep copies
 * of the frames they receive, in Videos and Sounds. The log and these two lists are each locked on
 * themselves, so pushes may come from several threads.
 */
using Agora.Rtc;

namespace NorvexVR.Tests.Share;

/// <summary>An engine that records the calls made into it, in order, and answers as told.</summary>
sealed class RecordingRtcEngine : IRtcEngine
{
    readonly List<string> calls = [];
    /// <summary>
    /// Shared by video and audio tracks, so an id is not given twice: a video track then an audio
    /// track get 1 and 2, and zero is not handed out first.
    /// </summary>
    uint next;

    /// <summary>
    /// Handed out live, unlike Calls: a reader must lock the list itself while another thread may
    /// still push.
    /// </summary>
    public readonly List<ExternalVideoFrame> Videos = [];
    public readonly List<byte[]> Sounds = [];
    public int PushAudioResult { get; set; }

    public IReadOnlyList<string> Calls
    {
        // The copy is made under the lock, so a caller can enumerate it while further calls are
        // logged.
        get { lock (calls) return [.. calls]; }
    }

    int Call(string c, int result = 0)
    {
        lock (calls) calls.Add(c);
        return result;
    }

    public int Initialize(RtcEngineContext context) => Call("Initialize");
    public bool InitEventHandler(IRtcEngineEventHandler engineEventHandler) => Call("InitEventHandler") == 0;
    public int JoinChannel(string token, string channelId, string info, uint uid) => Call($"JoinChannel {channelId} {uid}");
    public int LeaveChannel() => Call("LeaveChannel");
    public int RegisterAudioFrameObserver(IAudioFrameObserver audioFrameObserver) => Call("RegisterAudioFrameObserver");
    public int UnRegisterAudioFrameObserver() => Call("UnRegisterAudioFrameObserver");
    public int EnableAudioVolumeIndication(int interval, int smooth, bool reportVad) => Call("EnableAudioVolumeIndication");
    public int MuteLocalAudioStream(bool mute) => Call($"MuteLocalAudioStream {mute}");
    public int MuteAllRemoteAudioStreams(bool mute) => Call($"MuteAllRemoteAudioStreams {mute}");
    public int AdjustRecordingSignalVolume(int volume) => Call($"AdjustRecordingSignalVolume {volume}");
    public int AdjustPlaybackSignalVolume(int volume) => Call($"AdjustPlaybackSignalVolume {volume}");

    public uint CreateCustomVideoTrack()
    {
        Call("CreateCustomVideoTrack");
        return ++next;
    }

    public uint CreateCustomAudioTrack(AUDIO_TRACK_TYPE trackType, AudioTrackConfig config)
    {
        Call($"CreateCustomAudioTrack {trackType} {config.enableLocalPlayback}");
        return ++next;
    }

    public int DestroyCustomVideoTrack(uint videoTrackId) => Call($"DestroyCustomVideoTrack {videoTrackId}");
    public int DestroyCustomAudioTrack(uint trackId) => Call($"DestroyCustomAudioTrack {trackId}");

    public int SetVideoEncoderConfiguration(VideoEncoderConfiguration c) =>
        Call($"SetVideoEncoderConfiguration {c.dimensions.width}x{c.dimensions.height} {c.frameRate} {c.orientationMode} {c.mirrorMode} {c.degradationPreference}");

    public int PushVideoFrame(ExternalVideoFrame frame, uint videoTrackId)
    {
        // The bytes are copied because a caller may refill one buffer for each frame. A null
        // buffer is kept as null, since spreading null would throw.
        lock (Videos) Videos.Add(new ExternalVideoFrame
        {
            type = frame.type, format = frame.format, buffer = frame.buffer is null ? null : [.. frame.buffer], stride = frame.stride,
            height = frame.height, cropLeft = frame.cropLeft, cropTop = frame.cropTop, cropRight = frame.cropRight,
            cropBottom = frame.cropBottom, rotation = frame.rotation, timestamp = frame.timestamp,
        });
        return Call($"PushVideoFrame {videoTrackId}");
    }

    public int PushAudioFrame(AudioFrame frame, uint trackId)
    {
        // The sound is kept even when PushAudioResult makes the push report a failure.
        lock (Sounds) Sounds.Add([.. frame.RawBuffer]);
        return Call($"PushAudioFrame {trackId}", PushAudioResult);
    }

    public int SetRemoteVideoSink(uint uid, RemoteVideoSink? sink) => Call("SetRemoteVideoSink");
    public ScreenCaptureSourceInfo[] GetScreenCaptureSources(int a, int b, int c, int d, bool e) => [];
    public IntPtr GetNativeHandler() => 0x1234;
    public void Dispose() => Call("Dispose");
}
