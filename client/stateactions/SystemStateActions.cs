/*
 * Passes each system action class to StateActionTypes as a type argument, which lets authored
 * machines name it. The list is kept by hand: a new action has to be added here, while a renamed
 * or deleted class stops the build until its line is changed. This method only registers types; an
 * action's own work starts in its OnEnter.
 */
using NorvexVR.Engine;

namespace NorvexVR.Client.StateActions;

/// <summary>The system's state actions that authored machines may name.</summary>
public static class SystemStateActions
{
    /// <summary>Allows every system action in authored machines; safe to call more than once.</summary>
    public static void Register()
    {
        StateActionTypes.Register<EventAdminChange>();
        StateActionTypes.Register<EventCustomVRInput>();
        StateActionTypes.Register<EventCustomVRInputRouter>();
        StateActionTypes.Register<EventPlayerPlaceChange>();
        StateActionTypes.Register<EventRoomConnectionChange>();
        StateActionTypes.Register<EventSelectAvatarWsid>();
        StateActionTypes.Register<EventSelectorPointerStatusChange>();
        StateActionTypes.Register<EventTeleportStatusChange>();
        StateActionTypes.Register<EventVRLaserChange>();
        StateActionTypes.Register<EventVRLaserChangeRouter>();
        StateActionTypes.Register<EventVRSystemMenuChange>();
        StateActionTypes.Register<EventVRPointObj>();
        StateActionTypes.Register<RecieveBigScreenTexture>();
        StateActionTypes.Register<RecieveBigScreenVideoPlayer>();
        StateActionTypes.Register<RecieveCustomWsMessages>();
        StateActionTypes.Register<RecieveGlbObjectLoad>();
        StateActionTypes.Register<RecieveKODTXTString>();
        StateActionTypes.Register<RecieveWsMessages>();
        StateActionTypes.Register<RecieveWsPlaceMark>();
        StateActionTypes.Register<RecieveSystemWsMessages>();
        // Listens from OnEnter until OnExit and has no Finish call of its own, unlike the posting
        // actions, which end once their message is out.
        StateActionTypes.Register<WsMessageRouter>();
        StateActionTypes.Register<SendChangeAvatar>();
        StateActionTypes.Register<SendCommitOrder>();
        StateActionTypes.Register<SendCustomLocalMessage>();
        StateActionTypes.Register<SendCustomWsMessages>();
        StateActionTypes.Register<SendSystemWsMessages>();
        StateActionTypes.Register<SendWsMessages>();
        StateActionTypes.Register<SendWsAllInfoLog>();
        StateActionTypes.Register<SendWsAllPlayceTo>();
        StateActionTypes.Register<SendWsCameraView>();
        StateActionTypes.Register<SetChanelChRoomID>();
        StateActionTypes.Register<SetCustomVRInput>();
        StateActionTypes.Register<SetHandModelEnabled>();
        StateActionTypes.Register<SetLoadUrlIdScene>();
        StateActionTypes.Register<SetMaterialTextrueEveryFrame>();
        StateActionTypes.Register<SetRootChanelChRoomID>();
        StateActionTypes.Register<SetVoiceExRoomID>();
        StateActionTypes.Register<SetVoiceRoomExit>();
        StateActionTypes.Register<SetVRInputField>();
        // Its four messages are the ones GME listens for. Within each pair the first flag wins:
        // with SendMicEnabled and SendMicDisabled both true, only the enable message is posted.
        StateActionTypes.Register<SetVRMicEnabled>();
        StateActionTypes.Register<SetVROpenAPKByPackagename>();
        // This action and the next two return from OnEnter without finishing while the global
        // state is absent, so a machine must not count on them ending at once.
        StateActionTypes.Register<SetVRSystemMemuEnable>();
        StateActionTypes.Register<SetVRVideoPlayer>();
        StateActionTypes.Register<SetVRBigScreen>();
        // Posts CameraScreenCameraSet and can repeat it each frame, whereas SetVRScreenCamera
        // posts CameraScreenSettingEnd once.
        StateActionTypes.Register<SetNormalScreenCamera>();
        StateActionTypes.Register<SetVRScreenCamera>();
        StateActionTypes.Register<SetVRObjLoadPosition>();
        StateActionTypes.Register<SetVRSceneObject>();
        StateActionTypes.Register<GetAdminStatus>();
        StateActionTypes.Register<GetAvatarSort>();
        StateActionTypes.Register<GetDeviceSNNumber>();
        StateActionTypes.Register<GetLastIDLinkChanelRoomList>();
        StateActionTypes.Register<GetVRLanguage>();
        StateActionTypes.Register<GetVRSceneObjects>();
        StateActionTypes.Register<GetKODToLocalCacheFile>();
        StateActionTypes.Register<GetUrlToLocalCacheFile>();
        StateActionTypes.Register<GetUrlToLoadScene>();
        StateActionTypes.Register<GetPathToScene>();
        StateActionTypes.Register<GetUrlToGlbObject>();
        StateActionTypes.Register<GetPathToTexture>();
        // Shares the MovingObjSyncAction base and the WsMovingObj record with the action below.
        // This one rejects the "s" and "e" marks that the other turns into events.
        StateActionTypes.Register<SetVRMovingObj>();
        StateActionTypes.Register<SetVRControllingObj>();
    }
}
