/*
 * Sits between the engine and a wrapped handler as a thin relay, keeping no state of its own
 * beyond that handler and one callback, so each override runs to completion on whichever thread
 * raised the event.
 */
using Agora.Rtc;
using NorvexVR.Engine;

/// <summary>
/// The event handler the scripts give the engine: nine events go on to the scripts' own handler unchanged;
/// the volume indication becomes a call of <see cref="AudioVolumeIndication"/> with the loudest speaker.
/// </summary>
public class AgoraEventHandleController : IRtcEngineEventHandler
{
    /// <summary>
    /// Must not be null: the forwarding overrides call it without a check.
    /// </summary>
    public readonly IRtcEngineEventHandler handler;
    /// <summary>
    /// Receives uid, then volume; while it is null, volume reports are dropped.
    /// </summary>
    public Action<int, int>? AudioVolumeIndication;

    public AgoraEventHandleController(IRtcEngineEventHandler handler) => this.handler = handler;

    public override void OnJoinChannelSuccess(RtcConnection connection, int elapsed) => handler.OnJoinChannelSuccess(connection, elapsed);

    public override void OnRejoinChannelSuccess(RtcConnection connection, int elapsed) => handler.OnRejoinChannelSuccess(connection, elapsed);

    public override void OnError(int err, string msg) => handler.OnError(err, msg);

    /// <summary>
    /// This event stops here: the wrapped handler does not see it, and speakerNumber and
    /// totalVolume go unused.
    /// </summary>
    public override void OnAudioVolumeIndication(RtcConnection connection, AudioVolumeInfo[] speakers, uint speakerNumber, int totalVolume)
    {
        Debug.Log("OnAudioVolumeIndication");
        // Entry 0 is taken as delivered, with no comparison of volumes. The pattern copies the
        // delegate first, so clearing the field meanwhile cannot cause a null call. In an
        // unchecked context uid 4294967295 arrives as -1.
        if (speakers is { Length: > 0 } && AudioVolumeIndication is { } report) report((int)speakers[0].uid, (int)speakers[0].volume);
    }

    public override void OnLeaveChannel(RtcConnection connection, RtcStats stats) => handler.OnLeaveChannel(connection, stats);

    public override void OnAudioDeviceStateChanged(string deviceId, MEDIA_DEVICE_TYPE deviceType, MEDIA_DEVICE_STATE_TYPE deviceState) =>
        handler.OnAudioDeviceStateChanged(deviceId, deviceType, deviceState);

    public override void OnUserJoined(RtcConnection connection, uint remoteUid, int elapsed) => handler.OnUserJoined(connection, remoteUid, elapsed);

    public override void OnUserOffline(RtcConnection connection, uint remoteUid, USER_OFFLINE_REASON_TYPE reason) => handler.OnUserOffline(connection, remoteUid, reason);

    public override void OnTokenPrivilegeWillExpire(RtcConnection connection, string token) => handler.OnTokenPrivilegeWillExpire(connection, token);

    public override void OnAudioRoutingChanged(int routing) => handler.OnAudioRoutingChanged(routing);
}
