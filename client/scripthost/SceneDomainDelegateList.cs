namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// The delegate lists of scene and instance domains as data (format: <see cref="DelegateList"/>): the general
/// list, then the VR list, then the message list. The two kinds differ only in where (SceneObject) comes.
/// </summary>
internal static class SceneDomainDelegateList
{
    public const string Text = """
area general list
function (object, object) -> int
converter Comparison<object> (object, object) -> int
method (IMessage)
converter MessageHandler (IMessage)
converter role:tween.callback ()
converter role:tween.callback<float> (float)
converter role:tween.callback<int> (int)
method (WebResponseData)
converter SDKWebResponseCallback (WebResponseData)
function () -> Color
method (Color)
function () -> Vector3
method (Vector3)
function () -> float
[scene] method (SceneObject)
converter role:tween.getter<Color> () -> Color
converter role:tween.getter<float> () -> float
converter role:tween.getter<Vector3> () -> Vector3
converter role:tween.setter<Color> (Color)
converter role:tween.setter<float> (float)
method (WebResponse)
converter WebRequest+WebResponseCallback (WebResponse)
converter role:tween.setter<Vector3> (Vector3)
method (Vector2)
method (role:gesture.tap)
method (role:gesture.charge)
method (role:gesture.drag)
method (role:gesture.swipe)
method (role:gesture.pinch)
method (role:gesture.rotate)
method (int)
method (int, string)
method (bool, int, string)
method (int, float, int)
method (int, string, bool)
method (int, bool, string)
method (int, string, string)
method (int, string, int)
method (int, string, string, int)
method (int, string, string, string)
method (int, string, string, string, bool)
method (role:ui.event-data)
method (role:video-player)
method (role:video-player, long)
method (role:video-player, string)
method (role:video-player, double)
method (role:texture2d)
method (int, int)
method (float)
method (object, EventArgs)
method (SceneObject, role:animation-clip[], Transform, string)
method (role:cutscene)
method (role:cutscene.section)
method (string, object)
method (string)
method (object)
[instance] method (SceneObject)
converter role:video.callback (role:video-player)
converter role:video.frame-ready (role:video-player, long)
converter role:video.error (role:video-player, string)
converter role:video.time (role:video-player, double)
method (object, object)
converter Action<role:ui.event-data> (role:ui.event-data)
converter role:gesture.short-tap (Vector2)
converter Action ()
method (bool)
converter Action<bool> (bool)
method (float)
converter Action<float> (float)
converter Action<string> (string)
again converter Action<float> (float)
converter Action<int> (int)
converter Action<Vector2> (Vector2)
converter Action<Vector3> (Vector3)
converter Action<Color> (Color)
converter Action<role:texture2d> (role:texture2d)
converter role:gesture.double-tap (Vector2)
converter role:gesture.multi-tap (role:gesture.tap)
converter role:gesture.long-tap (role:gesture.tap)
converter role:gesture.charge-start (role:gesture.charge)
converter role:gesture.charging (role:gesture.charge)
converter role:gesture.charge-end (role:gesture.charge)
converter role:gesture.drag-start (role:gesture.drag)
converter role:gesture.dragging (role:gesture.drag)
converter role:gesture.drag-end (role:gesture.drag)
converter role:gesture.multi-finger-multi-tap (role:gesture.tap)
converter role:gesture.multi-finger-long-tap (role:gesture.tap)
converter role:gesture.multi-finger-charge-start (role:gesture.charge)
converter role:gesture.multi-finger-charging (role:gesture.charge)
converter role:gesture.multi-finger-charge-end (role:gesture.charge)
converter role:gesture.multi-finger-drag-start (role:gesture.drag)
converter role:gesture.multi-finger-dragging (role:gesture.drag)
converter role:gesture.multi-finger-drag-end (role:gesture.drag)
converter role:gesture.swipe-start (role:gesture.swipe)
converter role:gesture.swiping (role:gesture.swipe)
converter role:gesture.swipe-end (role:gesture.swipe)
converter role:gesture.swipe (role:gesture.swipe)
converter role:gesture.pinch (role:gesture.pinch)
converter role:gesture.rotate (role:gesture.rotate)
again function (object, object) -> int
again converter Comparison<object> (object, object) -> int
function (object) -> string
function (object) -> float
function (object) -> int
function (object) -> Vector3
function (object) -> Vector2
function (object) -> Color
function (object) -> bool
method (Scene, LoadSceneMode)
converter Action<Scene, LoadSceneMode> (Scene, LoadSceneMode)
method (string, string, LogType)
converter LogCallback (string, string, LogType)
function (string, int, char) -> char
converter role:ui.validate-input (string, int, char) -> char
method (SceneObject, role:texture2d)
converter ParameterizedThreadStart (object)
converter ThreadStart ()

area VR list
method (string, float, Vector2)
method (string, SceneObject)
method (string, string, string)
method (WsPlaceMarkList)
method (SceneObject)
method (role:texture2d)
method (role:cubemap)
method (SceneObject, List<string>)
method (bool, VRWsRemoteScene)
method (VRWsRemoteScene)
method (WsProgressInfo)
method (string, role:texture2d)
method (role:texture)
method (WsChangeInfo)
method (WsCChangeInfo)
method (VRChanelRoom)
method (WsBigScreen)
method (LoadAvatarOBJ)
method (WsAvatarFrame)
method (WsMovingObj)
method (string, bool)
method (Dictionary<string, string>)
method (CommonVREventType, float, Vector2)
method (VRPointObjEventType, SceneObject)
function () -> bool

area message list
method (object, role:mqtt.message-received-data)
method (object, role:mqtt.message-published-data)
method (object, role:mqtt.subscribed-data)
method (object, role:mqtt.unsubscribed-data)
method (object, role:mqtt.subscribe-request-data)
method (object, role:mqtt.unsubscribe-request-data)
method (object, role:mqtt.connect-request-data)
method (object, EventArgs)
method (SceneObject, role:animation-clip[], Transform, string)
converter role:mqtt.message-received-handler (object, role:mqtt.message-received-data)
converter role:mqtt.message-published-handler (object, role:mqtt.message-published-data)
converter role:mqtt.subscribed-handler (object, role:mqtt.subscribed-data)
converter role:mqtt.unsubscribed-handler (object, role:mqtt.unsubscribed-data)
converter role:mqtt.disconnected-handler (object, EventArgs)
method (object, role:websocket.message-data)
method (object, role:websocket.error-data)
method (object, role:websocket.close-data)
converter EventHandler (object, EventArgs)
converter role:websocket.message-handler (object, role:websocket.message-data)
converter role:websocket.error-handler (object, role:websocket.error-data)
converter role:websocket.close-handler (object, role:websocket.close-data)
method (WebResponseData)
converter SDKWebResponseCallback (WebResponseData)
method (Transform)
method (VRVoiceInitConfig)
method (VRProgressInfo)
method (SceneObject, int)
method (VRRootChanelRoom)
method (UserScreenShareReqData)
method (string, int, int)
method (SceneObject, role:texture)
method (SceneObject, double)
method (SceneObject, CustomVideoPlayer)
method (SceneObject, string)
method (ConnectAvatars)
method (RoomSycnData)
method (string, List<object>)
method (LocalCacheFile)
method (GlbSceneObjectFile)
method (UserScreenShareReqExData)
method (string, int)
method (GaussianModelData)

# Types of subsystems not built yet; every other name above must exist in the host.
pending SDKWebResponseCallback WebResponseData WebRequest+WebResponseCallback WebResponse RoomSycnData ConnectAvatars
pending LocalCacheFile GlbSceneObjectFile GaussianModelData WsCChangeInfo WsProgressInfo WsAvatarFrame VRWsRemoteScene
pending VRChanelRoom VRRootChanelRoom LoadAvatarOBJ VRVoiceInitConfig VRProgressInfo CustomVideoPlayer
pending UserScreenShareReqData UserScreenShareReqExData WsChangeInfo WsMovingObj WsPlaceMarkList WsBigScreen
pending CommonVREventType VRPointObjEventType
""";
}
