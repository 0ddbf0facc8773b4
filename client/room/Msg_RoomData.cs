/*
 * Applies the room server's messages to the member registries held as statics on mStaticThings,
 * and tells the rest of the client through MessageDispatcher posts. The connect-ready message
 * fills the registries and then picks the scene to open; single-member messages and pose lists
 * change them in between, and each member snapshot rebuilds them and corrects what has drifted.
 * The registries belong together: a dictionary by id, a list that keeps the order, a list of
 * active members and a dictionary of poses. The remaining handlers convert one message and
 * announce it, some only after RoomAdmin accepts the id the record carries. Scene changes from the
 * connect path and the snapshot path share the helpers at the end of the class.
 */
using Com.Message;
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using static MessageHelper;

/// <summary>
/// The room-state application: one method per message the room server sends. Each converts the message,
/// updates the shared room state and announces the change. Main thread only.
/// </summary>
public class Msg_RoomData
{
    /// <summary>
    /// Goes false just before a scene load or a drive file request starts; nothing in this class
    /// sets it back to true.
    /// </summary>
    public bool isfirstopen = true;
    /// <summary>
    /// Reset on each pass through ConnnectToNewScene and set only when that pass starts loading or
    /// requesting the linked scene. It stays false when the linked scene is already the open one.
    /// </summary>
    public bool hasLinkedScene;
    /// <summary>
    /// The record of the last connect-ready message. ConnnectToNewScene reads it from here rather
    /// than as an argument, and treats null, the state before the first message, as a room without
    /// members.
    /// </summary>
    public ConnectAvatars? cavatars;

    /// <summary>
    /// Looks the singleton up on each access and throws rather than returning null, so handlers
    /// that use it need mStaticThings to exist first. Longer methods keep the result in a local.
    /// </summary>
    private static mStaticThings Things => mStaticThings.I ?? throw new InvalidOperationException("mStaticThings is not created");

    /// <summary>
    /// Yields the shared fallback list while GameManager or its list is missing, so callers can
    /// clear and add without a null test. Ids written to one list are not carried over to the
    /// other.
    /// </summary>
    private static List<string> CheckAvatarList => GameManager.instance?.CheckAvatarList ?? FallbackCheckList;

    private static readonly List<string> FallbackCheckList = new();

    private static IRoomAvatars Avatars => RoomServices.Avatars;

    /// <summary>
    /// Starts the registries afresh from the server's full member list, makes sure the own avatar
    /// is among them, and only then chooses a scene, because ConnnectToNewScene finishes with a
    /// post and an avatar update that come after the registries are filled.
    /// </summary>
    public void OnConnectReadyMsgReturn(S_CONNECT_READY msg)
    {
        if (msg?.ConnectAvatars == null)
            return;
        cavatars = ToConnectAvatars(msg.ConnectAvatars)!;
        Debug.Log("Recieve CheckReady");
        // Body parts are handed over before the member loop, so they are already registered when
        // KeepOrCreate asks for an avatar to be made.
        foreach (pbAvatarBody wire in msg.Avatarbody)
        {
            WsAvatarBody body = ToAvatarBody(wire)!;
            Debug.Log("AvatarBody id = " + body.id + " aid = " + body.aid);
            Avatars.AddAvatarPartData(body.id, body.bodypart);
        }
        mStaticThings things = Things;
        things.mWsID = cavatars.wsid ?? "";
        // The server's colour is taken only while the local one is the empty string; a colour
        // already set survives a reconnect.
        if (things.nowpencolor == "" && !string.IsNullOrEmpty(cavatars.cl))
            things.nowpencolor = cavatars.cl;
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.DynClientAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
        mStaticThings.AllActiveAvatarList.Clear();
        CheckAvatarList.Clear();
        string self = things.mAvatarID ?? "";
        // An admin who sends an avatar is listed before the members from the server and so comes
        // first in the order. The loop below then finds the id present and keeps this local frame,
        // but still adds the pose and keeps or creates the avatar.
        if (things.isAdmin && things.SendAvatar)
            AddSelf(true);
        foreach (WsAvatarFrame frame in cavatars.sceneavatars ?? [])
        {
            string id = frame.id ?? "";
            // Takes each id the server sent, blocked and repeated ones too. For a, b, a it holds
            // three entries, while the registries below hold a and b, each with its first frame.
            CheckAvatarList.Add(id);
            bool blocked = things.ActionBlackList.Contains(id);
            if (!mStaticThings.AllStaticAvatarsDic.ContainsKey(id) && !blocked)
            {
                mStaticThings.AllStaticAvatarsDic[id] = frame;
                mStaticThings.AllStaticAvatarList.Add(id);
                if (frame.ae)
                    mStaticThings.AllActiveAvatarList.Add(id);
            }
            // The pose dictionary was emptied above, so an id found here is a repeat within this
            // message; its avatar has already been handled.
            if (mStaticThings.DynClientAvatarsDic.ContainsKey(id) || blocked)
                continue;
            mStaticThings.DynClientAvatarsDic[id] = frame.ToJian();
            KeepOrCreate(frame);
        }
        // Covers a server list that does not name this client yet. The own avatar is then
        // appended, and counts as active only if it is being sent.
        if (!mStaticThings.AllStaticAvatarsDic.ContainsKey(self))
            AddSelf(things.SendAvatar);
        if (VRPublishSettingController.I?.publishNetworkState == NetworkState.Cloud_Render && RoomServices.Neighbours.HasCloudRender)
            RoomServices.Neighbours.ServerConenectSendInfo();
        ConnnectToNewScene();
    }

    /// <summary>
    /// Picks at most one scene to start. A linked scene wins when the loader checks it first;
    /// otherwise, with members present, the room's own scene is tried, then the first member's. If
    /// none of these starts a load, RequestLinkedScene gets its turn. The connection is announced
    /// in each case, even when no scene changes.
    /// </summary>
    public void ConnnectToNewScene()
    {
        mStaticThings things = Things;
        IRoomNeighbours loader = RoomServices.Neighbours;
        WsSceneInfo? linked = things.nowRoomLinkScene;
        WsSceneInfo? open = things.mScene;
        ConnectAvatars? c = cavatars;
        List<WsAvatarFrame> members = c?.sceneavatars ?? [];
        hasLinkedScene = false;
        bool started = false;
        bool requestLinked = false;
        if (loader.isLinkedSceneCheckFirst && !string.IsNullOrEmpty(linked?.scene))
        {
            if (linked.scene != open?.scene)
            {
                isfirstopen = false;
                loader.LoadNextScene(linked, true);
                hasLinkedScene = true;
                // The load is announced only when the server listed no members.
                if (members.Count == 0)
                    MessageDispatcher.Post(nameof(WsMessageType.SendLoadScene), this, linked);
                started = true;
            }
            else
            {
                // The linked scene is already open, so RequestLinkedScene does nothing if it has
                // an id; without an id that method goes on to its start-scene fallback.
                requestLinked = true;
            }
        }
        else if (members.Count > 0)
        {
            WsSceneInfo? room = c!.nowscene;
            WsSceneInfo? first = members[0].scene;
            // A scene named by the room rules out the first member's scene, even when the room's
            // scene turns out to be open already.
            if (!string.IsNullOrEmpty(room?.scene))
            {
                // A drive scene has to pass two tests. With room scene "1abc", open scene "2abc"
                // and equal file stamps, Differs is true but IsNewDriveScene is false, since both
                // names end in "abc"; nothing starts here and requestLinked becomes true.
                if (Differs(room, open))
                {
                    if (!room.iskod)
                    {
                        isfirstopen = false;
                        loader.LoadNextScene(room, true);
                        started = true;
                    }
                    else if (IsNewDriveScene(room, open))
                    {
                        StartDriveScene(room);
                        started = true;
                    }
                }
            }
            else if (!string.IsNullOrEmpty(first?.scene) && loader.isAvatarSceneUpdateble && Differs(first, open))
            {
                if (!first.iskod)
                {
                    isfirstopen = false;
                    loader.LoadNextScene(first, true);
                    started = true;
                }
                else if (!string.IsNullOrEmpty(first.kod?.name))
                {
                    // Reached on Differs alone: unlike the room's scene above, a member's drive
                    // scene is not compared by file stamp, but its file must have a name.
                    StartDriveScene(first);
                    started = true;
                }
            }
            requestLinked = !started;
        }
        else
        {
            requestLinked = true;
        }
        if (requestLinked)
            RequestLinkedScene(things, linked, open);
        things.oldRoomServerUrl = things.nowRoomServerUrl;
        MessageDispatcher.Post(nameof(VrDispMessageType.VRDoRecieveConnection), this, c);
        SingleMsg.AutoAllocate((int)MsgEnum_SocketIO.setCheckAvatarMarkOK);
        Avatars.UpdateAvatar();
    }

    /// <summary>
    /// Adds one member between snapshots. The blacklist and the intake check come first, so a
    /// refused member leaves neither body parts nor an avatar behind.
    /// </summary>
    public void OnNewAvatarMsgReturn(A_NEW_AVATAR msg)
    {
        if (msg?.NewAvatar == null)
            return;
        WsAvatarFrame frame = ToWsAvatarFrame(msg.NewAvatar)!;
        mStaticThings things = Things;
        string id = frame.id ?? "";
        if (things.ActionBlackList.Contains(id))
            return;
        if (!RoomIntake.AdmitsNewMember(id, mStaticThings.DynClientAvatarsDic))
            return;
        if (msg.Avatarbody != null)
        {
            WsAvatarBody body = ToAvatarBody(msg.Avatarbody)!;
            Debug.Log("New Avatar id = " + body.id + " aid = " + body.aid);
            Avatars.AddAvatarPartData(body.id, body.bodypart);
        }
        KeepOrCreate(frame);
        // TryAdd leaves the pose of a known member as it is instead of setting it back to the one
        // in this message.
        mStaticThings.DynClientAvatarsDic.TryAdd(id, frame.ToJian());
        // For a member already registered the body parts and avatar have been refreshed; the lists
        // and the announcement are for new ones only.
        if (mStaticThings.AllStaticAvatarsDic.ContainsKey(id))
            return;
        // With both flags set the member goes to the front of both lists, and if it is someone
        // else this client gives up isAdmin. OnMarkAdminMsgReturn likewise takes the first member
        // as the admin.
        if (frame.a && frame.ae)
        {
            mStaticThings.AllStaticAvatarList.Insert(0, id);
            mStaticThings.AllActiveAvatarList.Insert(0, id);
            if (id != things.mAvatarID)
                things.isAdmin = false;
        }
        else
        {
            mStaticThings.AllStaticAvatarList.Add(id);
            if (frame.ae)
                mStaticThings.AllActiveAvatarList.Add(id);
        }
        mStaticThings.AllStaticAvatarsDic[id] = frame;
        SingleMsg.AutoAllocate((int)MsgEnum_UnderMenu.RefuseUserList);
        MessageDispatcher.Post(nameof(WsMessageType.RecieveNewAvartar), this, frame);
    }

    /// <summary>
    /// Ids of the snapshot in hand. It is read only before the first post, so a snapshot brought in
    /// by a listener can refill it without harm to the outer call.
    /// </summary>
    private readonly HashSet<string> listedScratch = [];
    private readonly ReceivedRecords received = new();
    private readonly List<pbAvatarFrameJian> keptPoses = [];
    /// <summary>
    /// Being non-empty marks a pose list as still being handed out; a nested call then makes its
    /// own list instead of using this one.
    /// </summary>
    private readonly List<WsAvatarFrameJian> posesScratch = [];
    private const string FrameHeard = "RecieveVRAvatarFrame";
    private readonly List<string> departedScratch = [];

    /// <summary>
    /// Brings the registries in line with the server's snapshot, which decides who is a member and
    /// who is active. Members gone from it are found first but removed last, after the listed ones
    /// have been handled; the room's scene is followed at the very end, once listeners have seen
    /// the list.
    /// </summary>
    public void OnCheckAvatarMsgReturn(S_SYN_CHECKAVATAR msg)
    {
        if (msg?.AvatarFrameList == null)
            return;
        // An unchanged snapshot gives back the same object as last time. The registries are
        // rebuilt all the same, because new-member and admin messages alter them between
        // snapshots.
        WsAvatarFrameList list = received.MemberList(msg.AvatarFrameList);
        mStaticThings things = Things;
        things.nowAvatarFrameList = list;
        List<WsAvatarFrame> frames = list.alist ?? [];
        // reused between snapshots, which come every half second
        HashSet<string> listed = listedScratch;
        List<string> departed = departedScratch;
        listed.Clear();
        departed.Clear();
        foreach (WsAvatarFrame f in frames)
            listed.Add(f.id ?? "");
        received.KeepPosesOf(listed);
        // With poses held for a, b and c and a snapshot of a, c and d, only b counts as departed;
        // d gets its pose entry in the loop below.
        foreach (string k in mStaticThings.DynClientAvatarsDic.Keys)
        {
            if (!listed.Contains(k))
                departed.Add(k);
        }
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
        mStaticThings.AllActiveAvatarList.Clear();
        CheckAvatarList.Clear();
        string self = things.mAvatarID ?? "";
        foreach (WsAvatarFrame frame in frames)
        {
            string id = frame.id ?? "";
            CheckAvatarList.Add(id);
            // A blocked member stays in CheckAvatarList but loses its avatar and pose, and skips
            // both registries.
            if (things.ActionBlackList.Contains(id))
            {
                Drop(id, false);
                mStaticThings.DynClientAvatarsDic.Remove(id);
                continue;
            }
            // A pose already held is kept, as pose lists may have brought a newer one than the
            // member frame carries.
            if (!mStaticThings.DynClientAvatarsDic.ContainsKey(id))
                mStaticThings.DynClientAvatarsDic.Add(id, frame.ToJian());
            if (mStaticThings.AllStaticAvatarsDic.TryAdd(id, frame))
                mStaticThings.AllStaticAvatarList.Add(id);
            // The server's active flag decides on the avatar: active members are kept or created,
            // inactive ones dropped. The own avatar is the exception: it is kept while inactive,
            // and only SendAvatar is switched off, to come on again with the flag.
            if (frame.ae)
            {
                mStaticThings.AllActiveAvatarList.Add(id);
                KeepOrCreate(frame);
                if (id == self)
                    things.SendAvatar = true;
            }
            else if (id == self)
            {
                KeepOrCreate(frame);
                things.SendAvatar = false;
            }
            else
            {
                Drop(id, true);
            }
        }
        // Tests the list of ids as sent, so a blocked own id still counts as known to the server.
        // If the id is missing, the own avatar is sent again and its model reloaded.
        if (CheckAvatarList.Contains(self))
        {
            things.WsAvatarIsReady = true;
        }
        else
        {
            things.WsAvatarIsReady = false;
            TwoParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendNewAvatar, true, false);
            Debug.Log("AllStaticAvatarList no mAvatarID ,ReSend");
            Avatars.LoadSelfAvatarModel();
        }
        // by index: a listener may bring the next snapshot, which refills the list
        for (int i = 0; i < departed.Count; i++)
        {
            string id = departed[i];
            // Posted without the alive test that Drop makes, and before the pose entry goes, so
            // listeners can still look it up.
            MessageDispatcher.Post(nameof(VrDispMessageType.DestroyWsAvatar), BoxedFalse, id);
            mStaticThings.DynClientAvatarsDic.Remove(id);
        }
        SingleMsg.AutoAllocate((int)MsgEnum_SocketIO.setCheckAvatarMarkOK);
        MessageDispatcher.Post(nameof(VrDispMessageType.VRDoRecieveCheckAvatarlist), this, list);
        Avatars.UpdateAvatar();
        FollowRoomScene(things, list.nowscene);
    }

    /// <summary>
    /// Hands the latest poses to the avatars, the microphone levels and any script that listens.
    /// Unlike a snapshot it adds or removes no avatars.
    /// </summary>
    public void OnSynAvatarListMsgReturn(S_SYN_AVATARLIST msg)
    {
        if (msg == null || msg.AvatarFrameJianList.Count == 0)
            return;
        List<pbAvatarFrameJian> kept = keptPoses;
        RoomIntake.CutMembers(msg.AvatarFrameJianList, static f => f.Id, "pose list", kept, keepSelf: false);
        // every record is made before any is handed on; a listener may bring the next list, which refills the lists
        List<WsAvatarFrameJian> frames = posesScratch.Count == 0 ? posesScratch : new List<WsAvatarFrameJian>(kept.Count);
        foreach (pbAvatarFrameJian wire in kept)
            frames.Add(received.Pose(wire));
        // Emptied before the first listener runs, so a nested pose list starts with an empty one.
        kept.Clear();
        string self = Things.mAvatarID ?? "";
        bool teleshow = RoomServices.Neighbours.isTeleshow;
        Dictionary<string, int> mic = GameDataManager.avatarData.AvatarMicStatusDic;
        foreach (WsAvatarFrameJian frame in frames)
        {
            string id = frame.id ?? "";
            // The own pose is not fed back to the local avatar, though its volume is recorded and
            // its frame posted like the others.
            if (id != self)
                Avatars.RecieveWsAvatar(frame);
            // the pose records are reused two poses on: the registry and the scripts, which keep what they get, get copies
            if (teleshow)
                mStaticThings.DynClientAvatarsDic[id] = Copy(frame);
            mic[id] = frame.vol;
            // Asking first saves a copy per member and pose when nobody listens.
            if (MessageDispatcher.HasListener(FrameHeard))
                MessageDispatcher.Post(FrameHeard, this, Copy(frame));
        }
        // Leaves the list empty, which is what lets the next call use the scratch list again.
        frames.Clear();
    }

    /// <summary>
    /// Only announces the departure. In this class the member's registry entries go when the next
    /// snapshot no longer lists the id.
    /// </summary>
    public void OnAvatarDisconnectMsgReturn(S_AVATAR_DISCONNECT msg)
    {
        MessageDispatcher.Post(nameof(WsMessageType.RecieveDelAvatar), this, msg.Id);
        if (msg.Id != Things.mAvatarID)
            SingleMsg.AutoAllocate((int)MsgEnum_UnderMenu.RefuseUserList);
    }

    /// <summary>
    /// The new parts are stored before AvatarChanged is posted, so listeners that rebuild the
    /// avatar find them. Either half of the message may be missing.
    /// </summary>
    public void OnAvatarChangeMsgReturn(S_CHANGE_AVATAR msg)
    {
        Debug.Log("OnAvatarChangeMsgReturn");
        if (msg.Avatarbody != null)
        {
            WsAvatarBody body = ToAvatarBody(msg.Avatarbody)!;
            Debug.Log("Avatar Change id = " + body.id + " aid = " + body.aid);
            Avatars.AddAvatarPartData(body.id, body.bodypart);
            Avatars.SaveDriverBodyPartData(body.id, body.bodypart);
        }
        if (msg.NewAvatar != null)
            MessageDispatcher.Post(nameof(VrDispMessageType.AvatarChanged), this, msg.NewAvatar.Id);
    }

    public void OnMarkAdminMsgReturn(S_MARK_ADMIN msg)
    {
        if (msg?.ConnectAvatars == null)
            return;
        ConnectAvatars marked = ToConnectAvatars(msg.ConnectAvatars)!;
        List<WsAvatarFrame> members = marked.sceneavatars ?? [];
        mStaticThings things = Things;
        // An empty list names no admin: the user gets a notice, and isAdmin and the registries
        // stay as they were.
        if (members.Count == 0)
        {
            RoomServices.Neighbours.InfoLog(RoomServices.Neighbours.GetLanguageString("VRController", "AvatarNotReady"), InfoColor.yellow, 3f);
            return;
        }
        // The first member listed is the admin. For the list b, a and own id a, isAdmin becomes
        // false and the member order becomes b, a.
        things.isAdmin = members[0].id == things.mAvatarID;
        // Only the member dictionary and its order are rebuilt; the active list and the poses are
        // left for the snapshots.
        mStaticThings.AllStaticAvatarsDic.Clear();
        mStaticThings.AllStaticAvatarList.Clear();
        foreach (WsAvatarFrame frame in members)
        {
            string id = frame.id ?? "";
            if (things.ActionBlackList.Contains(id) || !mStaticThings.AllStaticAvatarsDic.TryAdd(id, frame))
                continue;
            mStaticThings.AllStaticAvatarList.Add(id);
        }
        MessageDispatcher.Post(nameof(VrDispMessageType.Adminchanged), this, marked);
    }

    public void OnCheckDelayMsgReturn(S_CHECK_DELAY msg) => SingleMsg.AutoAllocate((int)MsgEnum_SocketIO.mRecieveCheckDelay);

    public void OnAuthFaildMsgReturn(S_AUTH_FAILD msg) =>
        OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SetAuthFaild, msg.GetType().FullName);

    public void OnChangeObjMsgReturn(A_CHANGE_OBJ msg) =>
        Announce(WsMessageType.RecieveChangeObj, new WsChangeInfo
        {
            id = msg.Id, name = msg.Name, kind = msg.Kind, changenum = msg.Changenum,
            a = msg.A, b = msg.B, c = msg.C, d = msg.D, e = msg.E,
        });

    public void OnCChangeObjMsgReturn(A_CCHANGE_OBJ msg) =>
        Announce(WsMessageType.RecieveCChangeObj, new WsCChangeInfo { a = msg.A, b = msg.B, c = msg.C, d = msg.D, e = msg.E, f = msg.F, g = msg.G });

    /// <summary>
    /// The kind is cast by number, as is the teleport kind below, so the wire and client enums must
    /// keep equal values for equal members.
    /// </summary>
    public void OnPlaceMarkListMsgReturn(A_PLACEMARK_LIST msg) =>
        Announce(WsMessageType.RecievePlaceMark, new WsPlaceMarkList
        {
            kind = (WsPlaycePortKind)(int)msg.Kind,
            id = msg.Id,
            gname = msg.Gname,
            marks = msg.Marks.Select(m => ToPlaceMark(m)!).ToList(),
        });

    public void OnMultiTeleportInfoMsgReturn(A_MULTITELEPORT_INFO msg)
    {
        var info = new WsMultiTeleportInfo
        {
            id = msg.Id,
            TeleKind = (WsTeleportKind)(int)msg.TeleKind,
            isArrow = msg.IsArrow,
            AllTeleTransforms = msg.AllTeleTransforms.Select(t => ToTeleTransform(t)!).ToList(),
        };
        // Moving everyone is a room-wide command: only the admin may give it.
        if (info.TeleKind == WsTeleportKind.all && !RoomAdmin.IsAdmin(info.id))
        {
            RoomAdmin.LogRefused("teleport all", info.id);
            return;
        }
        Announce(WsMessageType.RecieveTeleportTo, info);
    }

    public void OnLoadSceneMsgReturn(A_LOAD_SCENE msg)
    {
        WsSceneInfo? scene = ToWsSceneInfo(msg.SceneInfo);
        // A null record skips the admin check and is still announced, so listeners have to expect
        // null. The loading itself is left to them.
        if (scene != null && !RoomAdmin.IsAdmin(scene.id))
        {
            RoomAdmin.LogRefused("load scene", scene.id);
            return;
        }
        Announce(WsMessageType.RecieveLoadScene, scene);
    }

    public void OnMovingObjMsgReturn(A_MOVING_OBJ msg) =>
        Announce(WsMessageType.RecieveMovingObj, new WsMovingObj
        {
            id = msg.Id,
            name = msg.Name,
            islocal = msg.Islocal,
            mark = msg.Mark,
            position = ToVector3(msg.Position),
            rotation = ToQuaternion(msg.Rotation),
            scale = ToVector3(msg.Scale),
        });

    public void OnMediaInfoMsgReturn(A_MEDIA_INFO msg) => Announce(WsMessageType.RecieveMedia, ToWsMediaFrame(msg.MediaFrame));

    public void OnBigSceneInfoMsgReturn(A_BIGSCREEN_INFO msg)
    {
        WsBigScreen? screen = ToBigSceneInfo(msg.BigScreen);
        // A missing id or one of fewer than two characters is dropped without a log entry: "7"
        // stops here, "42" goes on to the admin check.
        if (screen?.id == null || screen.id.Length < 2)
            return;
        if (!RoomAdmin.IsAdmin(screen.id))
        {
            RoomAdmin.LogRefused("big screen", screen.id);
            return;
        }
        Announce(WsMessageType.RecieveBigScreen, screen);
    }

    public void OnCameraScreenInfoMsgReturn(A_CAMERASCREEN_INFO msg) => Announce(WsMessageType.RecievePCCamera, ToCameraScreenInfo(msg.CameraScreen));

    public void OnProgressInfoMsgReturn(A_PROGRESS_INFO msg) => Announce(WsMessageType.RecieveProgress, ToProgressInfo(msg.ProgressInfo));

    public void OnGetDataMsgReturn(S_GET_DATA msg)
    {
        var data = new Dictionary<string, string>();
        // The first value of a repeated key wins and a repeat does not throw: k=1 followed by k=2
        // gives 1.
        foreach (pbStrKeyValue entry in msg.DataDic)
            data.TryAdd(entry.Key, entry.Value);
        Announce(WsMessageType.RecieveGetData, data);
    }

    public void OnChangeRoomMsgReturn(A_CHANGE_ROOM msg)
    {
        VRChanelRoom? room = ToChanelRoom(msg.ChanelRoom);
        if (room != null)
        {
            if (!RoomAdmin.IsAdmin(room.aid))
            {
                RoomAdmin.LogRefused("change room", room.aid);
                return;
            }
            // The channel id goes into the next connect URL.
            if (!SocketIOConnect.IsSafeChannelId(room.roomid))
            {
                Debug.LogError("OnChangeRoomMsgReturn refused room id: only letters, digits, '_' and '-' may name a room");
                return;
            }
            // Set before the announcement, so listeners that reconnect at once already read the
            // new channel, and only after both checks have passed.
            Things.nowRoomChID = room.roomid;
        }
        Announce(WsMessageType.RecieveChangeRoom, room);
    }

    public void OnCanvasViewMsgReturn(A_CANVAS_VIEW msg) => Announce(WsMessageType.RecieveCanvasView, ToCanvasView(msg.CanvasView));

    public void OnVoiceFrameMsgReturn(A_VOICE_FRAME msg) => Announce(WsMessageType.RecieveVRVoice, ToVoiceFrame(msg.VoiceFrame));

    public void OnPicFrameMsgReturn(A_VR_PIC msg) => Announce(WsMessageType.RecieveVRPic, ToPicFrame(msg.VrPic));

    /// <summary>
    /// The enum member's name is the message key, the same string that nameof gives in the direct
    /// posts, so renaming a member changes what listeners must register for.
    /// </summary>
    private void Announce(WsMessageType name, object? record) => MessageDispatcher.Post(name.ToString(), this, record);

    /// <summary>
    /// Appends without looking for an earlier entry. Callers must make sure the own id is not
    /// listed, by having just cleared the lists or by testing the dictionary, or it would appear
    /// twice in the order.
    /// </summary>
    private static void AddSelf(bool active)
    {
        mStaticThings things = Things;
        string self = things.mAvatarID ?? "";
        mStaticThings.AllStaticAvatarsDic[self] = Avatars.GetCurrentAvatarFrame();
        mStaticThings.AllStaticAvatarList.Add(self);
        if (active)
            mStaticThings.AllActiveAvatarList.Add(self);
    }

    // boxed once: the member checks post these twice a second for each member
    private static readonly object BoxedTrue = true, BoxedFalse = false;

    /// <summary>
    /// Prevents a second avatar for the same member: a living one has its pending destruction
    /// called off, and only a missing one is requested. The boxed flag travels where other posts
    /// pass the sender.
    /// </summary>
    private static void KeepOrCreate(WsAvatarFrame frame)
    {
        if (Avatars.IsAvatarAlive(frame.id))
            Avatars.SetAvatarStopDestroy(frame);
        else
            MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), BoxedTrue, frame);
    }

    /// <summary>
    /// Posts nothing when no avatar is alive. The flag is true for a member who is still listed but
    /// inactive, and false for a blocked one, as for departed members.
    /// </summary>
    private static void Drop(string id, bool flag)
    {
        if (Avatars.IsAvatarAlive(id))
            MessageDispatcher.Post(nameof(VrDispMessageType.DestroyWsAvatar), flag ? BoxedTrue : BoxedFalse, id);
    }

    // No scene open yet counts as a different scene.
    private static bool Differs(WsSceneInfo a, WsSceneInfo? open) =>
        open == null || a.scene != open.scene || a.version != open.version;

    /// <summary>
    /// Leaves out the first character, so "1room" and "2room" compare equal; a single character
    /// gives the empty string.
    /// </summary>
    private static string Tail(string? name) => string.IsNullOrEmpty(name) ? "" : name[1..];

    /// <summary>
    /// Joins modification time and size, so time 100 and size 52 give "100-52". A scene without a
    /// file gives the empty string.
    /// </summary>
    private static string FileStamp(WsSceneInfo? scene) => scene?.kod == null ? "" : scene.kod.mtime + "-" + scene.kod.size;

    /// <summary>
    /// A file replaced under the same name still counts as new through its stamp; the version that
    /// Differs compares plays no part.
    /// </summary>
    private static bool IsNewDriveScene(WsSceneInfo room, WsSceneInfo? open) =>
        open == null || Tail(room.scene) != Tail(open.scene) || FileStamp(room) != FileStamp(open);

    private void StartDriveScene(WsSceneInfo scene)
    {
        // Has to come before the post, because it writes the full address into the same file
        // record that is posted.
        ApplyDriveAddress(scene);
        isfirstopen = false;
        Things.IsSelfJoinScene = true;
        MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOneScene), this, scene.kod);
    }

    private static void ApplyDriveAddress(WsSceneInfo scene)
    {
        WsMediaFile? file = scene.kod;
        if (file == null)
            return;
        mStaticThings things = Things;
        // The file's own prefix is used unless a local room server is in use and the file comes
        // from another room server; only then does ThisKODfileUrl take its place.
        string? prefix = file.roomurl == things.nowRoomServerUrl || !things.localroomserver ? file.preurl : things.ThisKODfileUrl;
        file.url = prefix + file.url;
    }

    private void RequestLinkedScene(mStaticThings things, WsSceneInfo? linked, WsSceneInfo? open)
    {
        // A linked scene with an id ends the method here, even when it is already open or an SDK
        // load forbids the request, so the start scene never replaces it.
        if (linked != null && !string.IsNullOrEmpty(linked.id))
        {
            if (linked.scene != open?.scene && !GameDataManager.LoadAssetsData.LoadFromeSDK)
            {
                isfirstopen = false;
                things.IsSelfJoinScene = false;
                OneParamMsg.AutoAllocate((int)MsgEnum_LoadAsset.DownloadFromUrlIDSceneInfo,
                    new URLIDSceneInfo { server = "", id = linked.id, isnowserver = true, update = false });
                MessageDispatcher.Post(nameof(WsMessageType.SendLoadScene), this, linked);
                hasLinkedScene = true;
            }
            return;
        }
        // No linked scene: fall back to the start scene from the loading screen, unless a reconnect or an SDK load is under way.
        if (RoomServices.Neighbours.ActiveSceneName == "Loading" && !GameDataManager.socketIOData.isReconect
            && !GameDataManager.LoadAssetsData.LoadFromeSDK)
        {
            RoomServices.Neighbours.LoadDefaultStartScene();
            MessageDispatcher.Post(nameof(WsMessageType.SendLoadScene), this,
                new WsSceneInfo { id = things.mAvatarID, scene = "Start", name = "Start", version = "1" });
        }
    }

    /// <summary>
    /// Lets a client catch up with the room's scene from a snapshot. It stands back while a linked
    /// scene is set, an SDK load is in use or a scene is loading, so as not to override them.
    /// </summary>
    private void FollowRoomScene(mStaticThings things, WsSceneInfo? room)
    {
        WsSceneInfo? linked = things.nowRoomLinkScene;
        VRLoadAssetsData assets = GameDataManager.LoadAssetsData;
        if ((linked != null && linked.scene != "") || assets.LoadFromeSDK || assets.isloadingscene != "")
            return;
        if (string.IsNullOrEmpty(room?.scene))
            return;
        WsSceneInfo? open = things.mScene;
        if (room.iskod)
        {
            if (!IsNewDriveScene(room, open))
                return;
            // A new drive scene cuts off a download under way, whereas the plain scenes below wait
            // for it; a later snapshot then tries again.
            if (assets.downloadingname != "")
                SingleMsg.AutoAllocate((int)MsgEnum_LoadAsset.StopDownloadScene);
            ApplyDriveAddress(room);
            MessageDataManager.roomData.isfirstopen = false;
            things.IsSelfJoinScene = true;
            MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOneScene), this, room.kod);
            return;
        }
        if (assets.downloadingname != "")
            return;
        // Compares names only, so a plain scene that differs just in version is not reloaded from
        // a snapshot, though it is on connecting.
        if (room.scene != open?.scene)
        {
            MessageDataManager.roomData.isfirstopen = false;
            RoomServices.Neighbours.LoadNextScene(room, true);
        }
    }
}
