/*
 * Gives a handler one overridable method per engine event, so a subclass overrides what it needs
 * and the rest do nothing. The handler is passed to InitEventHandler; RtcEngine then queues each
 * event as a closure from whichever thread noticed it, and its main-thread tick runs the queue in
 * order. The handler is looked up when the closure runs, so replacing it also redirects events
 * still waiting. An exception thrown by an override is logged by the tick and the next event still
 * runs. RtcEngine itself raises the join, leave, error, member, volume and connection-lost events.
 */
namespace Agora.Rtc;

/// <summary>
/// The voice and video engine's event callbacks. A class with a default (empty) body per event, not an
/// interface: a handler overrides the events it wants. The engine calls them on the main thread.
/// </summary>
public abstract class IRtcEngineEventHandler
{
    /// <summary>
    /// RtcEngine queues this once the hub has accepted the join, ahead of OnUserJoined for members
    /// the hub named while the join was still running. The connection object is shared by the
    /// events of one stay in a channel and replaced at the next join, so handlers should treat it
    /// as read-only. RtcEngine passes 0 as elapsed.
    /// </summary>
    public virtual void OnJoinChannelSuccess(RtcConnection connection, int elapsed) { }
    public virtual void OnRejoinChannelSuccess(RtcConnection connection, int elapsed) { }
    public virtual void OnProxyConnected(string channel, uint uid, PROXY_TYPE proxyType, string localProxyIp, int elapsed) { }
    /// <summary>
    /// RtcEngine raises this when the hub refuses or fails a join, with err -1 and the exception's
    /// message; JoinChannel returns the same -1 to its caller. Bad arguments or a second join while
    /// joined come back only as a return code, without this event.
    /// </summary>
    public virtual void OnError(int err, string msg) { }
    public virtual void OnAudioQuality(RtcConnection connection, uint remoteUid, int quality, ushort delay, ushort lost) { }
    public virtual void OnLastmileProbeResult(LastmileProbeResult result) { }
    /// <summary>
    /// RtcEngine may call this twice for one report: first for the other members, loudest first,
    /// then with a single entry of uid 0 for the own voice if its volume is above 0. The first call
    /// comes even when nobody was heard, with an empty array, so check the length before reading an
    /// entry. There totalVolume is the loudest member's volume, not a sum: volumes 120 and 80 give
    /// 120.
    /// </summary>
    public virtual void OnAudioVolumeIndication(RtcConnection connection, AudioVolumeInfo[] speakers, uint speakerNumber, int totalVolume) { }
    /// <summary>
    /// Queued at the end of LeaveChannel, so the microphone, audio thread and link are already
    /// closed when it runs. The connection is the one that was left, even if another join has
    /// followed. RtcEngine passes a fresh RtcStats, and leaving without being joined raises
    /// nothing.
    /// </summary>
    public virtual void OnLeaveChannel(RtcConnection connection, RtcStats stats) { }
    public virtual void OnRtcStats(RtcConnection connection, RtcStats stats) { }
    public virtual void OnAudioDeviceStateChanged(string deviceId, MEDIA_DEVICE_TYPE deviceType, MEDIA_DEVICE_STATE_TYPE deviceState) { }
    public virtual void OnAudioMixingFinished() { }
    public virtual void OnAudioEffectFinished(int soundId) { }
    public virtual void OnVideoDeviceStateChanged(string deviceId, MEDIA_DEVICE_TYPE deviceType, MEDIA_DEVICE_STATE_TYPE deviceState) { }
    public virtual void OnNetworkQuality(RtcConnection connection, uint remoteUid, int txQuality, int rxQuality) { }
    public virtual void OnIntraRequestReceived(RtcConnection connection) { }
    public virtual void OnUplinkNetworkInfoUpdated(UplinkNetworkInfo info) { }
    public virtual void OnDownlinkNetworkInfoUpdated(DownlinkNetworkInfo info) { }
    public virtual void OnLastmileQuality(int quality) { }
    public virtual void OnFirstLocalVideoFramePublished(RtcConnection connection, int elapsed) { }
    public virtual void OnFirstRemoteVideoDecoded(RtcConnection connection, uint remoteUid, int width, int height, int elapsed) { }
    public virtual void OnVideoSizeChanged(RtcConnection connection, VIDEO_SOURCE_TYPE sourceType, uint uid, int width, int height, int rotation) { }
    public virtual void OnContentInspectResult(CONTENT_INSPECT_RESULT result) { }
    public virtual void OnSnapshotTaken(RtcConnection connection, uint uid, string filePath, int width, int height, int errCode) { }
    public virtual void OnRemoteVideoStateChanged(RtcConnection connection, uint remoteUid, REMOTE_VIDEO_STATE state, REMOTE_VIDEO_STATE_REASON reason, int elapsed) { }
    public virtual void OnFirstRemoteVideoFrame(RtcConnection connection, uint remoteUid, int width, int height, int elapsed) { }
    /// <summary>
    /// Raised both for members the hub names during the own join and for those who come later; the
    /// former are held back until OnJoinChannelSuccess is queued, so a handler can set up its
    /// channel state there first.
    /// </summary>
    public virtual void OnUserJoined(RtcConnection connection, uint remoteUid, int elapsed) { }
    /// <summary>
    /// By the time this runs, RtcEngine has already dropped the member's buffered sound, volume
    /// peak and last picture. It gives USER_OFFLINE_QUIT as the reason in each case, so the reason
    /// does not tell a lost member from one who left.
    /// </summary>
    public virtual void OnUserOffline(RtcConnection connection, uint remoteUid, USER_OFFLINE_REASON_TYPE reason) { }
    public virtual void OnUserMuteAudio(RtcConnection connection, uint remoteUid, bool muted) { }
    public virtual void OnUserMuteVideo(RtcConnection connection, uint remoteUid, bool muted) { }
    public virtual void OnUserEnableVideo(RtcConnection connection, uint remoteUid, bool enabled) { }
    public virtual void OnUserEnableLocalVideo(RtcConnection connection, uint remoteUid, bool enabled) { }
    public virtual void OnUserStateChanged(RtcConnection connection, uint remoteUid, uint state) { }
    public virtual void OnLocalAudioStats(RtcConnection connection, LocalAudioStats stats) { }
    public virtual void OnRemoteAudioStats(RtcConnection connection, RemoteAudioStats stats) { }
    public virtual void OnLocalVideoStats(RtcConnection connection, LocalVideoStats stats) { }
    public virtual void OnRemoteVideoStats(RtcConnection connection, RemoteVideoStats stats) { }
    public virtual void OnCameraReady() { }
    public virtual void OnCameraFocusAreaChanged(int x, int y, int width, int height) { }
    public virtual void OnCameraExposureAreaChanged(int x, int y, int width, int height) { }
    public virtual void OnVideoStopped() { }
    public virtual void OnAudioMixingStateChanged(AUDIO_MIXING_STATE_TYPE state, AUDIO_MIXING_REASON_TYPE reason) { }
    /// <summary>
    /// RtcEngine leaves the channel just before calling this, so a handler may join again from
    /// here. The OnLeaveChannel of that leave is queued meanwhile and therefore arrives after this
    /// event, not before it.
    /// </summary>
    public virtual void OnConnectionLost(RtcConnection connection) { }
    public virtual void OnConnectionInterrupted(RtcConnection connection) { }
    public virtual void OnConnectionBanned(RtcConnection connection) { }
    public virtual void OnStreamMessageError(RtcConnection connection, uint remoteUid, int streamId, int code, int missed, int cached) { }
    public virtual void OnRequestToken(RtcConnection connection) { }
    public virtual void OnTokenPrivilegeWillExpire(RtcConnection connection, string token) { }
    public virtual void OnFirstLocalAudioFramePublished(RtcConnection connection, int elapsed) { }
    public virtual void OnFirstRemoteAudioFrame(RtcConnection connection, uint userId, int elapsed) { }
    public virtual void OnFirstRemoteAudioDecoded(RtcConnection connection, uint uid, int elapsed) { }
    public virtual void OnRemoteAudioStateChanged(RtcConnection connection, uint remoteUid, REMOTE_AUDIO_STATE state, REMOTE_AUDIO_STATE_REASON reason, int elapsed) { }
    public virtual void OnActiveSpeaker(RtcConnection connection, uint uid) { }
    public virtual void OnClientRoleChangeFailed(RtcConnection connection, CLIENT_ROLE_CHANGE_FAILED_REASON reason, CLIENT_ROLE_TYPE currentRole) { }
    public virtual void OnAudioDeviceVolumeChanged(MEDIA_DEVICE_TYPE deviceType, int volume, bool muted) { }
    public virtual void OnRtmpStreamingEvent(string url, RTMP_STREAMING_EVENT eventCode) { }
    public virtual void OnTranscodingUpdated() { }
    public virtual void OnAudioRoutingChanged(int routing) { }
    public virtual void OnChannelMediaRelayStateChanged(int state, int code) { }
    public virtual void OnLocalPublishFallbackToAudioOnly(bool isFallbackOrRecover) { }
    public virtual void OnRemoteSubscribeFallbackToAudioOnly(uint uid, bool isFallbackOrRecover) { }
    public virtual void OnRemoteAudioTransportStats(RtcConnection connection, uint remoteUid, ushort delay, ushort lost, ushort rxKBitRate) { }
    public virtual void OnRemoteVideoTransportStats(RtcConnection connection, uint remoteUid, ushort delay, ushort lost, ushort rxKBitRate) { }
    public virtual void OnConnectionStateChanged(RtcConnection connection, CONNECTION_STATE_TYPE state, CONNECTION_CHANGED_REASON_TYPE reason) { }
    public virtual void OnWlAccMessage(RtcConnection connection, WLACC_MESSAGE_REASON reason, WLACC_SUGGEST_ACTION action, string wlAccMsg) { }
    public virtual void OnWlAccStats(RtcConnection connection, WlAccStats currentStats, WlAccStats averageStats) { }
    public virtual void OnNetworkTypeChanged(RtcConnection connection, NETWORK_TYPE type) { }
    public virtual void OnEncryptionError(RtcConnection connection, ENCRYPTION_ERROR_TYPE errorType) { }
    public virtual void OnUploadLogResult(RtcConnection connection, string requestId, bool success, UPLOAD_ERROR_REASON reason) { }
    public virtual void OnUserAccountUpdated(RtcConnection connection, uint remoteUid, string userAccount) { }
    public virtual void OnPermissionError(PERMISSION_TYPE permissionType) { }
    public virtual void OnLocalUserRegistered(uint uid, string userAccount) { }
    public virtual void OnUserInfoUpdated(uint uid, UserInfo info) { }
    public virtual void OnAudioSubscribeStateChanged(string channel, uint uid, STREAM_SUBSCRIBE_STATE oldState, STREAM_SUBSCRIBE_STATE newState, int elapseSinceLastState) { }
    public virtual void OnVideoSubscribeStateChanged(string channel, uint uid, STREAM_SUBSCRIBE_STATE oldState, STREAM_SUBSCRIBE_STATE newState, int elapseSinceLastState) { }
    public virtual void OnAudioPublishStateChanged(string channel, STREAM_PUBLISH_STATE oldState, STREAM_PUBLISH_STATE newState, int elapseSinceLastState) { }
    public virtual void OnVideoPublishStateChanged(VIDEO_SOURCE_TYPE source, string channel, STREAM_PUBLISH_STATE oldState, STREAM_PUBLISH_STATE newState, int elapseSinceLastState) { }
    public virtual void OnExtensionEvent(string provider, string extension, string key, string value) { }
    public virtual void OnExtensionStarted(string provider, string extension) { }
    public virtual void OnExtensionStopped(string provider, string extension) { }
    public virtual void OnExtensionError(string provider, string extension, int error, string message) { }
    public virtual void OnDirectCdnStreamingStats(DirectCdnStreamingStats stats) { }
}
