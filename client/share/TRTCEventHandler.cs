/*
 * Turns the screen-share service's callbacks into C# events, holding no state besides the
 * subscriber lists. A call enters through one of the on methods, reads its event's delegate once
 * and runs the subscribers before it returns, so a slow subscriber holds up the caller. An
 * exception from a subscriber skips those after it and reaches the caller. With no subscriber the
 * call does nothing, and no record is copied. Nothing is stored or replayed, so a subscriber has
 * to be added before the callback it wants to hear.
 */
using NorvexVR.Platform.Trtc;

/// <summary>
/// The callback object the system scripts give the screen-share service: each callback raises the event of
/// its name ("EventOn" for "on"), on the thread that called it, for the subscribers in subscription order.
/// The events' add and remove swap the delegate with a compare-and-exchange loop, so subscriptions may change
/// on any thread while callbacks run. Error and warning events drop the extra information; statistics, speed
/// tests and sound frames pass a copy of their record (a sound frame's samples are shared).
/// </summary>
public class TRTCEventHandler : ITRTCCloudCallback, ITRTCLogCallback, ITRTCAudioFrameCallback
{
    public event Action<TXLiteAVError, string>? EventOnError;
    public event Action<TXLiteAVWarning, string>? EventOnWarning;
    public event Action<int>? EventOnEnterRoom;
    public event Action<int>? EventOnExitRoom;
    public event Action<TXLiteAVError, string>? EventOnSwitchRole;
    /// <summary>
    /// The first string is the user id and the last one the error message; the delegate type names
    /// neither, so a handler that swaps them still compiles.
    /// </summary>
    public event Action<string, TXLiteAVError, string>? EventOnConnectOtherRoom;
    public event Action<TXLiteAVError, string>? EventOnDisconnectOtherRoom;
    public event Action<TXLiteAVError, string>? EventOnSwitchRoom;
    public event Action<string>? EventOnRemoteUserEnterRoom;
    public event Action<string, int>? EventOnRemoteUserLeaveRoom;
    /// <summary>
    /// One event serves both directions: the bool tells whether the user's video is available or no
    /// longer is, so a handler must read it before acting.
    /// </summary>
    public event Action<string, bool>? EventOnUserVideoAvailable;
    public event Action<string, bool>? EventOnUserSubStreamAvailable;
    public event Action<string, bool>? EventOnUserAudioAvailable;
    /// <summary>
    /// The two ints are the width, then the height.
    /// </summary>
    public event Action<string, TRTCVideoStreamType, int, int>? EventOnFirstVideoFrame;
    public event Action<string>? EventOnFirstAudioFrame;
    public event Action<TRTCVideoStreamType>? EventOnSendFirstLocalVideoFrame;
    public event Action? EventOnSendFirstLocalAudioFrame;
    /// <summary>
    /// Local quality comes first, then the remote entries and their count as the caller gave it.
    /// </summary>
    public event Action<TRTCQualityInfo, TRTCQualityInfo[], uint>? EventOnNetworkQuality;
    public event Action<TRTCStatistics>? EventOnStatistics;
    public event Action? EventOnConnectionLost;
    public event Action? EventOnTryToReconnect;
    public event Action? EventOnConnectionRecovery;
    /// <summary>
    /// The ints are the finished count, then the total: 3 and 10 mean three tests of ten are done.
    /// </summary>
    public event Action<TRTCSpeedTestResult, int, int>? EventOnSpeedTest;
    public event Action? EventOnCameraDidReady;
    public event Action? EventOnMicDidReady;
    /// <summary>
    /// The first uint counts the entries and the second is the total volume. They share a type, so
    /// a handler with the two swapped compiles and reads 2 entries at volume 60 as 60 entries at
    /// volume 2.
    /// </summary>
    public event Action<TRTCVolumeInfo[], uint, uint>? EventOnUserVoiceVolume;
    public event Action<string, TRTCDeviceType, TRTCDeviceState>? EventOnDeviceChange;
    public event Action<uint>? EventOnTestMicVolume;
    public event Action<uint>? EventOnTestSpeakerVolume;
    public event Action<uint, bool>? EventOnAudioDeviceCaptureVolumeChanged;
    public event Action<uint, bool>? EventOnAudioDevicePlayoutVolumeChanged;
    /// <summary>
    /// After the user id come the command id, the sequence number, the message bytes and the
    /// message size.
    /// </summary>
    public event Action<string, int, int, byte[], int>? EventOnRecvCustomCmdMsg;
    /// <summary>
    /// The ints are the command id, the error code and the missed value. The third argument is an
    /// error code here but a sequence number in EventOnRecvCustomCmdMsg, so the two handlers'
    /// parameters do not line up.
    /// </summary>
    public event Action<string, int, int, int>? EventOnMissCustomCmdMsg;
    public event Action<string, byte[], uint>? EventOnRecvSEIMsg;
    /// <summary>
    /// The result code is a plain int here, as in the other publishing events, not the
    /// TXLiteAVError that the room and role events carry.
    /// </summary>
    public event Action<int, string>? EventOnStartPublishing;
    public event Action<int, string>? EventOnStopPublishing;
    public event Action<int, string>? EventOnStartPublishCDNStream;
    public event Action<int, string>? EventOnStopPublishCDNStream;
    public event Action<int, string>? EventOnSetMixTranscodingConfig;
    public event Action? EventOnScreenCaptureStarted;
    public event Action<int>? EventOnScreenCapturePaused;
    public event Action<int>? EventOnScreenCaptureResumed;
    public event Action<int>? EventOnScreenCaptureStoped;
    /// <summary>Never raised: this handler takes no pictures.</summary>
#pragma warning disable CS0067
    public event Action<string, TRTCVideoStreamType, TRTCVideoFrame>? EventOnRenderVideoFrame;
#pragma warning restore CS0067
    /// <summary>
    /// The log text comes first and the module last, with the level between the two strings.
    /// </summary>
    public event Action<string, TRTCLogLevel, string>? EventOnLog;
    public event Action<TRTCAudioFrame>? EventOnCapturedRawAudioFrame;
    public event Action<TRTCAudioFrame>? EventOnLocalProcessedAudioFrame;
    public event Action<TRTCAudioFrame>? EventOnMixedPlayAudioFrame;
    public event Action<TRTCAudioFrame, string>? EventOnPlayAudioFrame;

    /// <summary>
    /// The null-conditional call tests and invokes the same delegate value, so a removal on another
    /// thread cannot turn it into a null call. A handler removed at that moment may still run once
    /// more.
    /// </summary>
    public void onError(TXLiteAVError errCode, string errMsg, IntPtr arg) => EventOnError?.Invoke(errCode, errMsg);

    public void onWarning(TXLiteAVWarning warningCode, string warningMsg, IntPtr arg) => EventOnWarning?.Invoke(warningCode, warningMsg);

    public void onEnterRoom(int result) => EventOnEnterRoom?.Invoke(result);

    public void onExitRoom(int reason) => EventOnExitRoom?.Invoke(reason);

    public void onSwitchRole(TXLiteAVError errCode, string errMsg) => EventOnSwitchRole?.Invoke(errCode, errMsg);

    public void onConnectOtherRoom(string userId, TXLiteAVError errCode, string errMsg) => EventOnConnectOtherRoom?.Invoke(userId, errCode, errMsg);

    public void onDisconnectOtherRoom(TXLiteAVError errCode, string errMsg) => EventOnDisconnectOtherRoom?.Invoke(errCode, errMsg);

    public void onSwitchRoom(TXLiteAVError errCode, string errMsg) => EventOnSwitchRoom?.Invoke(errCode, errMsg);

    public void onRemoteUserEnterRoom(string userId) => EventOnRemoteUserEnterRoom?.Invoke(userId);

    public void onRemoteUserLeaveRoom(string userId, int reason) => EventOnRemoteUserLeaveRoom?.Invoke(userId, reason);

    public void onUserVideoAvailable(string userId, bool available) => EventOnUserVideoAvailable?.Invoke(userId, available);

    public void onUserSubStreamAvailable(string userId, bool available) => EventOnUserSubStreamAvailable?.Invoke(userId, available);

    public void onUserAudioAvailable(string userId, bool available) => EventOnUserAudioAvailable?.Invoke(userId, available);

    public void onFirstVideoFrame(string userId, TRTCVideoStreamType streamType, int width, int height) => EventOnFirstVideoFrame?.Invoke(userId, streamType, width, height);

    public void onFirstAudioFrame(string userId) => EventOnFirstAudioFrame?.Invoke(userId);

    public void onSendFirstLocalVideoFrame(TRTCVideoStreamType streamType) => EventOnSendFirstLocalVideoFrame?.Invoke(streamType);

    public void onSendFirstLocalAudioFrame() => EventOnSendFirstLocalAudioFrame?.Invoke();

    /// <summary>
    /// The remote array is handed on as the caller's own instance, unlike the statistics record
    /// below; a subscriber that keeps it for later should copy it.
    /// </summary>
    public void onNetworkQuality(TRTCQualityInfo localQuality, TRTCQualityInfo[] remoteQuality, uint remoteQualityCount) => EventOnNetworkQuality?.Invoke(localQuality, remoteQuality, remoteQualityCount);

    /// <summary>
    /// Copy runs once per callback, before the first subscriber, so the subscribers are all served
    /// from one copy instead of getting one each.
    /// </summary>
    public void onStatistics(TRTCStatistics statis) => EventOnStatistics?.Invoke(statis.Copy());

    public void onConnectionLost() => EventOnConnectionLost?.Invoke();

    public void onTryToReconnect() => EventOnTryToReconnect?.Invoke();

    public void onConnectionRecovery() => EventOnConnectionRecovery?.Invoke();

    public void onSpeedTest(TRTCSpeedTestResult currentResult, int finishedCount, int totalCount) => EventOnSpeedTest?.Invoke(currentResult.Copy(), finishedCount, totalCount);

    public void onCameraDidReady() => EventOnCameraDidReady?.Invoke();

    public void onMicDidReady() => EventOnMicDidReady?.Invoke();

    /// <summary>
    /// The array is not copied, so a change one subscriber makes to its elements is seen by the
    /// next one and by the caller.
    /// </summary>
    public void onUserVoiceVolume(TRTCVolumeInfo[] userVolumes, uint userVolumesCount, uint totalVolume) => EventOnUserVoiceVolume?.Invoke(userVolumes, userVolumesCount, totalVolume);

    public void onDeviceChange(string deviceId, TRTCDeviceType type, TRTCDeviceState state) => EventOnDeviceChange?.Invoke(deviceId, type, state);

    public void onTestMicVolume(uint volume) => EventOnTestMicVolume?.Invoke(volume);

    public void onTestSpeakerVolume(uint volume) => EventOnTestSpeakerVolume?.Invoke(volume);

    public void onAudioDeviceCaptureVolumeChanged(uint volume, bool muted) => EventOnAudioDeviceCaptureVolumeChanged?.Invoke(volume, muted);

    public void onAudioDevicePlayoutVolumeChanged(uint volume, bool muted) => EventOnAudioDevicePlayoutVolumeChanged?.Invoke(volume, muted);

    /// <summary>
    /// Subscribers get the caller's own byte array, and the size travels beside it as given,
    /// independent of the array's length.
    /// </summary>
    public void onRecvCustomCmdMsg(string userId, int cmdId, int seq, byte[] msg, int msgSize) => EventOnRecvCustomCmdMsg?.Invoke(userId, cmdId, seq, msg, msgSize);

    public void onMissCustomCmdMsg(string userId, int cmdId, int errCode, int missed) => EventOnMissCustomCmdMsg?.Invoke(userId, cmdId, errCode, missed);

    public void onRecvSEIMsg(string userId, byte[] message, uint msgSize) => EventOnRecvSEIMsg?.Invoke(userId, message, msgSize);

    /// <summary>
    /// Success and failure arrive through the same event, so a subscriber has to look at err before
    /// it treats publishing as started.
    /// </summary>
    public void onStartPublishing(int err, string errMsg) => EventOnStartPublishing?.Invoke(err, errMsg);

    public void onStopPublishing(int err, string errMsg) => EventOnStopPublishing?.Invoke(err, errMsg);

    public void onStartPublishCDNStream(int err, string errMsg) => EventOnStartPublishCDNStream?.Invoke(err, errMsg);

    public void onStopPublishCDNStream(int err, string errMsg) => EventOnStopPublishCDNStream?.Invoke(err, errMsg);

    public void onSetMixTranscodingConfig(int err, string errMsg) => EventOnSetMixTranscodingConfig?.Invoke(err, errMsg);

    public void onScreenCaptureStarted() => EventOnScreenCaptureStarted?.Invoke();

    public void onScreenCapturePaused(int reason) => EventOnScreenCapturePaused?.Invoke(reason);

    public void onScreenCaptureResumed(int reason) => EventOnScreenCaptureResumed?.Invoke(reason);

    public void onScreenCaptureStoped(int reason) => EventOnScreenCaptureStoped?.Invoke(reason);

    public void onLog(string log, TRTCLogLevel level, string module) => EventOnLog?.Invoke(log, level, module);

    /// <summary>
    /// Because the samples stay shared, a subscriber that writes into them alters what later
    /// subscribers hear, and one that needs them after the call must copy them itself.
    /// </summary>
    public void onCapturedRawAudioFrame(TRTCAudioFrame frame) => EventOnCapturedRawAudioFrame?.Invoke(frame.Copy());

    public void onLocalProcessedAudioFrame(TRTCAudioFrame frame) => EventOnLocalProcessedAudioFrame?.Invoke(frame.Copy());

    public void onMixedPlayAudioFrame(TRTCAudioFrame frame) => EventOnMixedPlayAudioFrame?.Invoke(frame.Copy());

    /// <summary>
    /// Frames of different users come through this one event, so a subscriber that treats the
    /// voices separately has to sort them by userId; the mixed-play event carries no such id.
    /// </summary>
    public void onPlayAudioFrame(TRTCAudioFrame frame, string userId) => EventOnPlayAudioFrame?.Invoke(frame.Copy(), userId);
}
