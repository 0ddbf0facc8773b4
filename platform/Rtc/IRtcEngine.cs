namespace Agora.Rtc;

/// <summary>
/// The voice and video engine the system scripts create and drive: a channel to join, the microphone it sends,
/// the members' sound it plays, custom video and audio tracks to push, raw-frame observers and event callbacks.
/// Results follow the service's rule: 0 is success, a negative number an error.
/// </summary>
public interface IRtcEngine : IDisposable
{
    int Initialize(RtcEngineContext context);
    bool InitEventHandler(IRtcEngineEventHandler engineEventHandler);
    int JoinChannel(string token, string channelId, string info, uint uid);
    int LeaveChannel();
    int RegisterAudioFrameObserver(IAudioFrameObserver audioFrameObserver);
    int UnRegisterAudioFrameObserver();
    int EnableAudioVolumeIndication(int interval, int smooth, bool reportVad);
    int MuteLocalAudioStream(bool mute);
    /// <summary>False: the microphone is not opened (nothing local to send); true again opens it while joined.</summary>
    int EnableLocalAudio(bool enabled) => 0;
    int MuteAllRemoteAudioStreams(bool mute);
    int AdjustRecordingSignalVolume(int volume);
    int AdjustPlaybackSignalVolume(int volume);
    uint CreateCustomVideoTrack();
    uint CreateCustomAudioTrack(AUDIO_TRACK_TYPE trackType, AudioTrackConfig config);
    int DestroyCustomVideoTrack(uint videoTrackId);
    int DestroyCustomAudioTrack(uint trackId);
    int SetVideoEncoderConfiguration(VideoEncoderConfiguration config);
    int PushVideoFrame(ExternalVideoFrame frame, uint videoTrackId);
    int PushAudioFrame(AudioFrame frame, uint trackId);
    /// <summary>Shows a member's pictures through <paramref name="sink"/>; null stops.</summary>
    int SetRemoteVideoSink(uint uid, RemoteVideoSink? sink);
    ScreenCaptureSourceInfo[] GetScreenCaptureSources(int thumbWidth, int thumbHeight, int iconWidth, int iconHeight, bool includeScreen);
    IntPtr GetNativeHandler();
}
