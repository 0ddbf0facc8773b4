/*
 * Supplies the script host with a line-based table of callback shapes: named delegate types with
 * their parameters and results, bare signatures for method and function adapters, and the names
 * still marked pending. Nothing is computed here. The text becomes usable when MainDomainDelegates
 * first reads its List property, which passes it to DelegateList.Parse and keeps the parsed list
 * for later reads; Register then applies that list to the registry it is given. Because parsing
 * happens at run time, the compiler checks none of the names or signatures, so a renamed host type
 * must be changed here by hand.
 */
namespace NorvexVR.Client.ScriptHost;

/// <summary>The main domain's delegate list as data (format: <see cref="DelegateList"/>).</summary>
internal static class MainDomainDelegateList
{
    /// <summary>
    /// An arrow gives the result type and its absence means none: "converter role:ui.validate-input
    /// (string, int, char) -&gt; char" takes three arguments and returns a char, while "converter
    /// ThreadStart ()" takes and returns nothing. The three "again" lines repeat converters already
    /// listed above them, so a signature change must be made in both places. The one signature
    /// excepted by "derive" is that of KodFileService+KodResponseCallback. Pending names cover
    /// delegate types and parameter types alike, such as OnUserJoinedHandler and RtcConnection, so
    /// a new callback may need several entries there. In this raw string backslashes are not
    /// escapes, and three quotes in a row would end it.
    /// </summary>
    public const string Text = """
# Host delegate types and parameter lists the system scripts of the main domain hand to host code.
# Engine event callbacks are the engine's Action and Action<T>; general callbacks are the runtime's own.

area websocket client
converter role:websocket.message-handler (object, role:websocket.message-data)
converter role:websocket.error-handler (object, role:websocket.error-data)
converter role:websocket.close-handler (object, role:websocket.close-data)

area voice and video SDK event handlers
converter OnJoinChannelSuccessHandler (RtcConnection, int)
converter OnLeaveChannelHandler (RtcConnection, RtcStats)
converter OnRejoinChannelSuccessHandler (RtcConnection, int)
converter OnConnectionLostHandler (RtcConnection)
converter OnProxyConnectedHandler (string, uint, PROXY_TYPE, string, int)
converter OnConnectionInterruptedHandler (RtcConnection)
converter OnRequestTokenHandler (RtcConnection)
converter OnUserJoinedHandler (RtcConnection, uint, int)
converter OnUserOfflineHandler (RtcConnection, uint, USER_OFFLINE_REASON_TYPE)
converter OnAudioVolumeIndicationHandler (RtcConnection, AudioVolumeInfo[], uint, int)
converter OnUserMuteAudioHandler (RtcConnection, uint, bool)
converter OnErrorHandler (int, string)
converter OnRtcStatsHandler (RtcConnection, RtcStats)
converter OnAudioMixingFinishedHandler ()
converter OnFirstRemoteVideoDecodedHandler (RtcConnection, uint, int, int, int)
converter OnVideoSizeChangedHandler (RtcConnection, VIDEO_SOURCE_TYPE, uint, int, int, int)
converter OnClientRoleChangedHandler (RtcConnection, CLIENT_ROLE_TYPE, CLIENT_ROLE_TYPE, ClientRoleOptions)
converter OnUserMuteVideoHandler (RtcConnection, uint, bool)
converter OnLastmileQualityHandler (int)
converter OnFirstLocalAudioFramePublishedHandler (RtcConnection, int)
converter OnFirstRemoteAudioFrameHandler (RtcConnection, uint, int)
converter OnAudioQualityHandler (RtcConnection, uint, int, ushort, ushort)
converter OnStreamMessageErrorHandler (RtcConnection, uint, int, int, int, int)
converter OnStreamMessageHandler (RtcConnection, uint, int, byte[], uint, ulong)
converter OnConnectionBannedHandler (RtcConnection)
converter OnConnectionStateChangedHandler (RtcConnection, CONNECTION_STATE_TYPE, CONNECTION_CHANGED_REASON_TYPE)
converter OnTokenPrivilegeWillExpireHandler (RtcConnection, string)
converter OnActiveSpeakerHandler (RtcConnection, uint)
converter OnVideoStoppedHandler ()
converter OnFirstLocalVideoFrameHandler (VIDEO_SOURCE_TYPE, int, int, int)
converter OnFirstRemoteVideoFrameHandler (RtcConnection, uint, int, int, int)
converter OnUserEnableVideoHandler (RtcConnection, uint, bool)
converter OnUserEnableLocalVideoHandler (RtcConnection, uint, bool)
converter OnRemoteVideoStateChangedHandler (RtcConnection, uint, REMOTE_VIDEO_STATE, REMOTE_VIDEO_STATE_REASON, int)
converter OnLocalPublishFallbackToAudioOnlyHandler (bool)
converter OnRemoteSubscribeFallbackToAudioOnlyHandler (uint, bool)
converter OnNetworkQualityHandler (RtcConnection, uint, int, int)
converter OnLocalVideoStatsHandler (RtcConnection, LocalVideoStats)
converter OnRemoteVideoStatsHandler (RtcConnection, RemoteVideoStats)
converter OnRemoteAudioStatsHandler (RtcConnection, RemoteAudioStats)
converter OnAudioDeviceStateChangedHandler (string, MEDIA_DEVICE_TYPE, MEDIA_DEVICE_STATE_TYPE)
converter OnCameraReadyHandler ()
converter OnCameraFocusAreaChangedHandler (int, int, int, int)
converter OnCameraExposureAreaChangedHandler (int, int, int, int)
converter OnAudioEffectFinishedHandler (int)
converter OnVideoDeviceStateChangedHandler (string, MEDIA_DEVICE_TYPE, MEDIA_DEVICE_STATE_TYPE)
converter OnRemoteVideoTransportStatsHandler (RtcConnection, uint, ushort, ushort, ushort)
converter OnRemoteAudioTransportStatsHandler (RtcConnection, uint, ushort, ushort, ushort)
converter OnTranscodingUpdatedHandler ()
converter OnAudioDeviceVolumeChangedHandler (MEDIA_DEVICE_TYPE, int, bool)
converter OnAudioMixingStateChangedHandler (AUDIO_MIXING_STATE_TYPE, AUDIO_MIXING_REASON_TYPE)
converter OnFirstRemoteAudioDecodedHandler (RtcConnection, uint, int)
converter OnLocalVideoStateChangedHandler (VIDEO_SOURCE_TYPE, LOCAL_VIDEO_STREAM_STATE, LOCAL_VIDEO_STREAM_ERROR)
converter OnRtmpStreamingStateChangedHandler (string, RTMP_STREAM_PUBLISH_STATE, RTMP_STREAM_PUBLISH_ERROR_TYPE)
converter OnNetworkTypeChangedHandler (RtcConnection, NETWORK_TYPE)
converter OnLastmileProbeResultHandler (LastmileProbeResult)
converter OnLocalUserRegisteredHandler (uint, string)
converter OnUserInfoUpdatedHandler (uint, UserInfo)
converter OnLocalAudioStateChangedHandler (RtcConnection, LOCAL_AUDIO_STREAM_STATE, LOCAL_AUDIO_STREAM_ERROR)
converter OnRemoteAudioStateChangedHandler (RtcConnection, uint, REMOTE_AUDIO_STATE, REMOTE_AUDIO_STATE_REASON, int)
converter OnLocalAudioStatsHandler (RtcConnection, LocalAudioStats)
converter OnChannelMediaRelayStateChangedHandler (int, int)
converter OnChannelMediaRelayEventHandler (int)
converter OnFacePositionChangedHandler (int, int, Rectangle[], int[], int)
converter OnRtmpStreamingEventHandler (string, RTMP_STREAMING_EVENT)
converter OnAudioPublishStateChangedHandler (string, STREAM_PUBLISH_STATE, STREAM_PUBLISH_STATE, int)
converter OnVideoPublishStateChangedHandler (VIDEO_SOURCE_TYPE, string, STREAM_PUBLISH_STATE, STREAM_PUBLISH_STATE, int)
converter OnAudioSubscribeStateChangedHandler (string, uint, STREAM_SUBSCRIBE_STATE, STREAM_SUBSCRIBE_STATE, int)
converter OnVideoSubscribeStateChangedHandler (string, uint, STREAM_SUBSCRIBE_STATE, STREAM_SUBSCRIBE_STATE, int)
converter OnFirstLocalVideoFramePublishedHandler (RtcConnection, int)
converter OnUploadLogResultHandler (RtcConnection, string, bool, UPLOAD_ERROR_REASON)
converter OnIntraRequestReceivedHandler (RtcConnection)
converter OnUplinkNetworkInfoUpdatedHandler (UplinkNetworkInfo)
converter OnDownlinkNetworkInfoUpdatedHandler (DownlinkNetworkInfo)
converter OnVideoSourceFrameSizeChangedHandler (RtcConnection, VIDEO_SOURCE_TYPE, int, int)
converter OnContentInspectResultHandler (CONTENT_INSPECT_RESULT)
converter OnSnapshotTakenHandlerEx (RtcConnection, uint, string, int, int, int)
converter OnLocalVideoStateChangedHandlerEx (RtcConnection, LOCAL_VIDEO_STREAM_STATE, LOCAL_VIDEO_STREAM_ERROR)
converter OnUserStateChangedHandler (RtcConnection, uint, uint)
converter OnRhythmPlayerStateChangedHandler (RHYTHM_PLAYER_STATE_TYPE, RHYTHM_PLAYER_ERROR_TYPE)
converter OnClientRoleChangeFailedHandler (RtcConnection, CLIENT_ROLE_CHANGE_FAILED_REASON, CLIENT_ROLE_TYPE)
converter OnAudioRoutingChangedHandler (int)
converter OnWlAccMessageHandler (RtcConnection, WLACC_MESSAGE_REASON, WLACC_SUGGEST_ACTION, string)
converter OnWlAccStatsHandler (RtcConnection, WlAccStats, WlAccStats)
converter OnEncryptionErrorHandler (RtcConnection, ENCRYPTION_ERROR_TYPE)
converter OnUserAccountUpdatedHandler (RtcConnection, uint, string)
converter OnPermissionErrorHandler (PERMISSION_TYPE)
converter OnExtensionEventHandler (string, string, string, string)
converter OnExtensionStartedHandler (string, string)
converter OnExtensionStoppedHandler (string, string)
converter OnExtensionErrorHandler (string, string, int, string)
converter OnDirectCdnStreamingStateChangedHandler (DIRECT_CDN_STREAMING_STATE, DIRECT_CDN_STREAMING_ERROR, string)
converter OnDirectCdnStreamingStatsHandler (DirectCdnStreamingStats)
converter OnTextureSizeModifyHandler (int, int)

area the system's own services
converter SDKWebResponseCallback (WebResponseData)
converter WebRequest+WebResponseCallback (WebResponse)
converter KodFileService+KodResponseCallback (KodListData, string)

area message dispatcher
converter MessageHandler (IMessage)

area tween library
converter role:tween.callback ()
converter role:tween.callback<float> (float)
converter role:tween.callback<int> (int)
converter role:tween.getter<Color> () -> Color
converter role:tween.getter<float> () -> float
converter role:tween.getter<Vector3> () -> Vector3
converter role:tween.setter<Color> (Color)
converter role:tween.setter<float> (float)
converter role:tween.setter<Vector3> (Vector3)

area native web view
converter role:webview.page-started (role:webview, string)
converter role:webview.page-finished (role:webview, int, string)
converter role:webview.page-error (role:webview, int, string)
converter role:webview.loading-error (role:webview, int, string, role:webview.result)
converter role:webview.page-progress (role:webview, float)
converter role:webview.message (role:webview, role:webview.message-record)
converter role:webview.should-close (role:webview) -> bool
converter role:webview.orientation (role:webview, role:screen-orientation)
converter role:webview.content-process-ended (role:webview)
converter role:webview.download-started (role:webview, string, string)
converter role:webview.download-finished (role:webview, int, string, string)
converter role:webview.snapshot-finished (role:webview, int, string)
converter role:webview.window-opened (role:webview, string)
converter role:webview.window-closed (role:webview, string)
converter role:webview.key-code (role:webview, int)
converter role:webview.safe-browsing-finished (role:webview.safe-browsing-view)

area in-scene web view
converter EventHandler<role:browser.click-data> (object, role:browser.click-data)
converter EventHandler<role:browser.pointer-data> (object, role:browser.pointer-data)
converter EventHandler<role:browser.scroll-data> (object, role:browser.scroll-data)
converter EventHandler<role:browser.address-change-data> (object, role:browser.address-change-data)
converter EventHandler<role:browser.script-dialog-data> (object, role:browser.script-dialog-data)
converter EventHandler<role:browser.authentication-request-data> (object, role:browser.authentication-request-data)
converter EventHandler<role:browser.file-selection-data> (object, role:browser.file-selection-data)
converter EventHandler<role:browser.console-message-data> (object, role:browser.console-message-data)
converter EventHandler<role:browser.popup-request-data> (object, role:browser.popup-request-data)
converter EventHandler<role:browser.download-data> (object, role:browser.download-data)
converter EventHandler<role:browser.progress-data> (object, role:browser.progress-data)
converter EventHandler<role:browser.input-focus-data> (object, role:browser.input-focus-data)
converter EventHandler<role:browser.string-data> (object, role:browser.string-data)
converter EventHandler<role:browser.rect-data> (object, role:browser.rect-data)
converter EventHandler<role:browser.terminated-data> (object, role:browser.terminated-data)
converter EventHandler<role:browser.keyboard-data> (object, role:browser.keyboard-data)

area MQTT client
converter role:mqtt.message-received-handler (object, role:mqtt.message-received-data)
converter role:mqtt.message-published-handler (object, role:mqtt.message-published-data)
converter role:mqtt.subscribed-handler (object, role:mqtt.subscribed-data)
converter role:mqtt.unsubscribed-handler (object, role:mqtt.unsubscribed-data)
converter role:mqtt.disconnected-handler (object, EventArgs)

area video player
converter role:video.callback (role:video-player)
converter role:video.frame-ready (role:video-player, long)
converter role:video.error (role:video-player, string)
converter role:video.time (role:video-player, double)

area engine callbacks
converter Action ()
converter Action<role:ui.event-data> (role:ui.event-data)
converter Action<bool> (bool)
converter Action<float> (float)
converter Action<string> (string)
converter Action<int> (int)
converter Action<Vector2> (Vector2)
converter Action<Vector3> (Vector3)
converter Action<Color> (Color)
converter Action<role:texture2d> (role:texture2d)
converter Action<Scene, LoadSceneMode> (Scene, LoadSceneMode)
converter LogCallback (string, string, LogType)
converter role:ui.validate-input (string, int, char) -> char
converter role:audio.pcm-reader (float[])
converter role:audio.pcm-position (int)

area touch gestures
converter role:gesture.short-tap (Vector2)
converter role:gesture.double-tap (Vector2)
converter role:gesture.multi-tap (role:gesture.tap)
converter role:gesture.long-tap (role:gesture.tap)
converter role:gesture.multi-finger-multi-tap (role:gesture.tap)
converter role:gesture.multi-finger-long-tap (role:gesture.tap)
converter role:gesture.charge-start (role:gesture.charge)
converter role:gesture.charging (role:gesture.charge)
converter role:gesture.charge-end (role:gesture.charge)
converter role:gesture.multi-finger-charge-start (role:gesture.charge)
converter role:gesture.multi-finger-charging (role:gesture.charge)
converter role:gesture.multi-finger-charge-end (role:gesture.charge)
converter role:gesture.drag-start (role:gesture.drag)
converter role:gesture.dragging (role:gesture.drag)
converter role:gesture.drag-end (role:gesture.drag)
converter role:gesture.multi-finger-drag-start (role:gesture.drag)
converter role:gesture.multi-finger-dragging (role:gesture.drag)
converter role:gesture.multi-finger-drag-end (role:gesture.drag)
converter role:gesture.swipe-start (role:gesture.swipe)
converter role:gesture.swiping (role:gesture.swipe)
converter role:gesture.swipe-end (role:gesture.swipe)
converter role:gesture.swipe (role:gesture.swipe)
converter role:gesture.pinch (role:gesture.pinch)
converter role:gesture.rotate (role:gesture.rotate)

area general callbacks
converter EventHandler (object, EventArgs)
converter Comparison<object> (object, object) -> int
converter AsyncCallback (IAsyncResult)
converter ParameterizedThreadStart (object)
converter ThreadStart ()

area registrations made twice
again converter EventHandler (object, EventArgs)
again converter Action<float> (float)
again converter OnFirstLocalAudioFramePublishedHandler (RtcConnection, int)

area method adapters of the converters
derive except (KodListData, string)

area voice and video SDK types
method (RtcStats)
method (uint, USER_OFFLINE_REASON_TYPE)
method (AudioVolumeInfo[], int, int)
method (CLIENT_ROLE_TYPE, CLIENT_ROLE_TYPE)

area second voice and video SDK callbacks
method (TRTCAudioFrame)
method (string, TXLiteAVError, string)
method (string, TRTCDeviceType, TRTCDeviceState)
method (TXLiteAVError, string)
method (string, TRTCVideoStreamType, int, int)
method (string, TRTCLogLevel, string)
method (string, int, int, byte[], int)
method (TRTCQualityInfo, TRTCQualityInfo[], uint)
method (TRTCAudioFrame, string)
method (string, int, int, int)
method (string, byte[], uint)
method (string, TRTCVideoStreamType, TRTCVideoFrame)
method (TRTCVideoStreamType)
method (TRTCSpeedTestResult, int, int)
method (TRTCStatistics)
method (TRTCVolumeInfo[], uint, uint)
method (TXLiteAVWarning, string)

area the system's own types
method (CustomAvatarDriver, WsAvatarFrameJian)
method (ScreenSharePanel, int)
method (ConnectAvatars)
method (RoomSycnData)
method (LocalCacheFile)
method (GlbSceneObjectFile)
method (GaussianModelData)

area engine and package types
method (SceneObject)
method (SceneObject, string)
method (SceneObject, role:animation-clip[], Transform, string)
method (int, Vector3)
method (role:cutscene)
method (role:cutscene.section)
method (role:socket-event)
method (object, role:mqtt.subscribe-request-data)
method (object, role:mqtt.unsubscribe-request-data)
method (object, role:mqtt.connect-request-data)
method (role:webview.result)
method (object, object)

area plain values
method (uint)
method (uint, int)
method (uint, int, int)
method (uint, int, int, int)
method (uint, int, int, int, int)
method (uint, int, ushort, ushort)
method (uint, ushort, ushort, ushort)
method (uint, int, byte[], int)
method (string, int)
method (string, int, int)
method (string, uint, int)
method (int, string, string)
method (int, int, int)
method (string, object)
method (bool, int, string)
method (int, float, int)
method (int, string, bool)
method (int, bool, string)
method (int, string, int)
method (int, string, string, int)
method (int, string, string, string)
method (int, string, string, string, bool)
method (float, float)
method (string, List<object>)
method (int, bool)
method (string[])

area function adapters
function () -> Color
function () -> Vector3
function () -> float
function (role:webview) -> bool
function (role:webview.request-query) -> bool
function (role:webview.media-capture-query) -> role:webview.media-capture-decision
function (object, object) -> int
function (object) -> string
function (object) -> float
function (object) -> int
function (object) -> Vector3
function (object) -> Vector2
function (object) -> Color
function (object) -> bool
function (string) -> bool
function () -> bool
function (string, int, char) -> char
function (string) -> object
function (string, object[]) -> object

# Types of subsystems not built yet; every other name above must exist in the host.
pending AUDIO_MIXING_REASON_TYPE AUDIO_MIXING_STATE_TYPE AudioVolumeInfo CLIENT_ROLE_CHANGE_FAILED_REASON
pending CLIENT_ROLE_TYPE CONNECTION_CHANGED_REASON_TYPE CONNECTION_STATE_TYPE CONTENT_INSPECT_RESULT
pending ClientRoleOptions DIRECT_CDN_STREAMING_ERROR DIRECT_CDN_STREAMING_STATE DirectCdnStreamingStats
pending DownlinkNetworkInfo ENCRYPTION_ERROR_TYPE LOCAL_AUDIO_STREAM_ERROR LOCAL_AUDIO_STREAM_STATE
pending LOCAL_VIDEO_STREAM_ERROR LOCAL_VIDEO_STREAM_STATE LastmileProbeResult LocalAudioStats LocalVideoStats
pending MEDIA_DEVICE_STATE_TYPE MEDIA_DEVICE_TYPE NETWORK_TYPE OnActiveSpeakerHandler
pending OnAudioDeviceStateChangedHandler OnAudioDeviceVolumeChangedHandler OnAudioEffectFinishedHandler
pending OnAudioMixingFinishedHandler OnAudioMixingStateChangedHandler OnAudioPublishStateChangedHandler
pending OnAudioQualityHandler OnAudioRoutingChangedHandler OnAudioSubscribeStateChangedHandler
pending OnAudioVolumeIndicationHandler OnCameraExposureAreaChangedHandler OnCameraFocusAreaChangedHandler
pending OnCameraReadyHandler OnChannelMediaRelayEventHandler OnChannelMediaRelayStateChangedHandler
pending OnClientRoleChangeFailedHandler OnClientRoleChangedHandler OnConnectionBannedHandler
pending OnConnectionInterruptedHandler OnConnectionLostHandler OnConnectionStateChangedHandler
pending OnContentInspectResultHandler OnDirectCdnStreamingStateChangedHandler OnDirectCdnStreamingStatsHandler
pending OnDownlinkNetworkInfoUpdatedHandler OnEncryptionErrorHandler OnErrorHandler OnExtensionErrorHandler
pending OnExtensionEventHandler OnExtensionStartedHandler OnExtensionStoppedHandler
pending OnFacePositionChangedHandler OnFirstLocalAudioFramePublishedHandler OnFirstLocalVideoFrameHandler
pending OnFirstLocalVideoFramePublishedHandler OnFirstRemoteAudioDecodedHandler OnFirstRemoteAudioFrameHandler
pending OnFirstRemoteVideoDecodedHandler OnFirstRemoteVideoFrameHandler OnIntraRequestReceivedHandler
pending OnJoinChannelSuccessHandler OnLastmileProbeResultHandler OnLastmileQualityHandler
pending OnLeaveChannelHandler OnLocalAudioStateChangedHandler OnLocalAudioStatsHandler
pending OnLocalPublishFallbackToAudioOnlyHandler OnLocalUserRegisteredHandler OnLocalVideoStateChangedHandler
pending OnLocalVideoStateChangedHandlerEx OnLocalVideoStatsHandler OnNetworkQualityHandler
pending OnNetworkTypeChangedHandler OnPermissionErrorHandler OnProxyConnectedHandler
pending OnRejoinChannelSuccessHandler OnRemoteAudioStateChangedHandler OnRemoteAudioStatsHandler
pending OnRemoteAudioTransportStatsHandler OnRemoteSubscribeFallbackToAudioOnlyHandler
pending OnRemoteVideoStateChangedHandler OnRemoteVideoStatsHandler OnRemoteVideoTransportStatsHandler
pending OnRequestTokenHandler OnRhythmPlayerStateChangedHandler OnRtcStatsHandler OnRtmpStreamingEventHandler
pending OnRtmpStreamingStateChangedHandler OnSnapshotTakenHandlerEx OnStreamMessageErrorHandler
pending OnStreamMessageHandler OnTextureSizeModifyHandler OnTokenPrivilegeWillExpireHandler
pending OnTranscodingUpdatedHandler OnUplinkNetworkInfoUpdatedHandler OnUploadLogResultHandler
pending OnUserAccountUpdatedHandler OnUserEnableLocalVideoHandler OnUserEnableVideoHandler
pending OnUserInfoUpdatedHandler OnUserJoinedHandler OnUserMuteAudioHandler OnUserMuteVideoHandler
pending OnUserOfflineHandler OnUserStateChangedHandler OnVideoDeviceStateChangedHandler
pending OnVideoPublishStateChangedHandler OnVideoSizeChangedHandler OnVideoSourceFrameSizeChangedHandler
pending OnVideoStoppedHandler OnVideoSubscribeStateChangedHandler OnWlAccMessageHandler OnWlAccStatsHandler
pending PERMISSION_TYPE PROXY_TYPE REMOTE_AUDIO_STATE REMOTE_AUDIO_STATE_REASON REMOTE_VIDEO_STATE
pending REMOTE_VIDEO_STATE_REASON RHYTHM_PLAYER_ERROR_TYPE RHYTHM_PLAYER_STATE_TYPE RTMP_STREAMING_EVENT
pending RTMP_STREAM_PUBLISH_ERROR_TYPE RTMP_STREAM_PUBLISH_STATE Rectangle RemoteAudioStats RemoteVideoStats
pending RtcConnection RtcStats STREAM_PUBLISH_STATE STREAM_SUBSCRIBE_STATE UPLOAD_ERROR_REASON
pending USER_OFFLINE_REASON_TYPE UplinkNetworkInfo UserInfo VIDEO_SOURCE_TYPE WLACC_MESSAGE_REASON
pending WLACC_SUGGEST_ACTION WlAccStats
pending SDKWebResponseCallback WebResponseData WebRequest+WebResponseCallback WebResponse KodFileService+KodResponseCallback KodListData RoomSycnData
pending CustomAvatarDriver WsAvatarFrameJian ConnectAvatars LocalCacheFile GlbSceneObjectFile GaussianModelData
""";
}
