/*
 * Receives what TRTCCloud reports, on the main thread. Most events are queued, some from hub
 * threads, and run in queue order on the next Tick over a snapshot of the callbacks, so a callback
 * may add or remove callbacks while being called. An exception thrown by one callback keeps that
 * event from the callbacks after it.
 */
namespace NorvexVR.Platform.Trtc;

/// <summary>What the cloud object tells its callbacks about the room, the members, the streams and the screen capture.</summary>
public interface ITRTCCloudCallback
{
    /// <summary>
    /// A refused entry raises this first, then onEnterRoom with the same negative code.
    /// </summary>
    void onError(TXLiteAVError errCode, string errMsg, IntPtr arg);
    void onWarning(TXLiteAVWarning warningCode, string warningMsg, IntPtr arg);
    /// <summary>Positive: the milliseconds entering took; negative: the error that refused it.</summary>
    void onEnterRoom(int result);
    void onExitRoom(int reason);
    void onSwitchRole(TXLiteAVError errCode, string errMsg);
    void onConnectOtherRoom(string userId, TXLiteAVError errCode, string errMsg);
    void onDisconnectOtherRoom(TXLiteAVError errCode, string errMsg);
    void onSwitchRoom(TXLiteAVError errCode, string errMsg);
    void onRemoteUserEnterRoom(string userId);
    void onRemoteUserLeaveRoom(string userId, int reason);
    void onUserVideoAvailable(string userId, bool available);
    /// <summary>
    /// Follows onRemoteUserEnterRoom; false also comes when the member pauses, and before
    /// onRemoteUserLeaveRoom if they leave while sharing.
    /// </summary>
    void onUserSubStreamAvailable(string userId, bool available);
    void onUserAudioAvailable(string userId, bool available);
    /// <summary>
    /// Needs a render callback set for the member, and comes again after sharing stops and
    /// restarts.
    /// </summary>
    void onFirstVideoFrame(string userId, TRTCVideoStreamType streamType, int width, int height);
    void onFirstAudioFrame(string userId);
    void onSendFirstLocalVideoFrame(TRTCVideoStreamType streamType);
    void onSendFirstLocalAudioFrame();
    void onNetworkQuality(TRTCQualityInfo localQuality, TRTCQualityInfo[] remoteQuality, uint remoteQualityCount);
    void onStatistics(TRTCStatistics statis);
    /// <summary>
    /// Called directly after the room is left, so it arrives before the onExitRoom that leaving has
    /// just queued.
    /// </summary>
    void onConnectionLost();
    void onTryToReconnect();
    void onConnectionRecovery();
    void onSpeedTest(TRTCSpeedTestResult currentResult, int finishedCount, int totalCount);
    void onCameraDidReady();
    void onMicDidReady();
    void onUserVoiceVolume(TRTCVolumeInfo[] userVolumes, uint userVolumesCount, uint totalVolume);
    void onDeviceChange(string deviceId, TRTCDeviceType type, TRTCDeviceState state);
    void onTestMicVolume(uint volume);
    void onTestSpeakerVolume(uint volume);
    void onAudioDeviceCaptureVolumeChanged(uint volume, bool muted);
    void onAudioDevicePlayoutVolumeChanged(uint volume, bool muted);
    /// <summary>
    /// The sender numbers its messages with one counter across all command ids, so seq can skip
    /// within a cmdId.
    /// </summary>
    void onRecvCustomCmdMsg(string userId, int cmdId, int seq, byte[] msg, int msgSize);
    void onMissCustomCmdMsg(string userId, int cmdId, int errCode, int missed);
    void onRecvSEIMsg(string userId, byte[] message, uint msgSize);
    void onStartPublishing(int err, string errMsg);
    void onStopPublishing(int err, string errMsg);
    void onStartPublishCDNStream(int err, string errMsg);
    void onStopPublishCDNStream(int err, string errMsg);
    void onSetMixTranscodingConfig(int err, string errMsg);
    /// <summary>
    /// Not raised when startScreenCapture is called during a capture, even a paused one.
    /// </summary>
    void onScreenCaptureStarted();
    void onScreenCapturePaused(int reason);
    void onScreenCaptureResumed(int reason);
    void onScreenCaptureStoped(int reason);
}
