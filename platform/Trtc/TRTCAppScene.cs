/*
 * Lists the scenes a caller can pass to ITRTCCloud.enterRoom.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCAppScene
{
    TRTCAppSceneVideoCall = 0,
    TRTCAppSceneLIVE = 1,
    TRTCAppSceneAudioCall = 2,
    TRTCAppSceneVoiceChatRoom = 3,
}
