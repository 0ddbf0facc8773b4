using FrameWork;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace Cloud_Render;

public partial class CloudRenderManager
{
    public const string SecondLoginText = "第二次登录！！！";
    public const string LoginRefusedPrefix = "Cloud render Login refused: ";
    public const string GuestMark = "guestusr_";

    Dictionary<string, string> loginSettings = new();

    /// <summary>
    /// A Login is checked whole before anything is sent or applied: it must read under the channel's JSON rule,
    /// carry "roomInfo", "userInfo" and "avatar", and hold "vr_rooms_settings" (when given) as an object of texts.
    /// A refused one gets no answer, a log line and a red info line; nothing of it is applied.
    /// </summary>
    internal static bool TryReadLogin(string msg, out CloudRenderLoginData? data, out Dictionary<string, string> settings, out string reason)
    {
        settings = new Dictionary<string, string>();
        data = null;
        try
        {
            data = CloudRenderJson.Read<CloudRenderLoginData>(msg);
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
        if (data is null) reason = "no record";
        else if (data.roomInfo is null) reason = "'roomInfo' is missing";
        else if (data.userInfo is null) reason = "'userInfo' is missing";
        else if (data.avatar is null) reason = "'avatar' is missing";
        else if (!TryReadSettings(data.roomInfo.vr_rooms_settings, settings, out reason)) { }
        else return true;
        data = null;
        return false;
    }

    static bool TryReadSettings(string? text, Dictionary<string, string> settings, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        JToken? tree;
        try { tree = CloudRenderJson.Parse(text); }
        catch (JsonException e)
        {
            reason = "'roomInfo.vr_rooms_settings' is no JSON object: " + e.Message;
            return false;
        }
        if (tree is not JObject obj)
        {
            reason = "'roomInfo.vr_rooms_settings' is no JSON object";
            return false;
        }
        foreach (JProperty p in obj.Properties())
        {
            if (p.Value.Type != JTokenType.String)
            {
                reason = $"'roomInfo.vr_rooms_settings.{p.Name}' must be a text";
                return false;
            }
            settings[p.Name] = (string)p.Value!;
        }
        return true;
    }

    void ReceiveLogin(string msg)
    {
        if (!TryReadLogin(msg, out CloudRenderLoginData? data, out Dictionary<string, string> settings, out string reason))
        {
            Debug.LogError(LoginRefusedPrefix + LogRedaction.Apply(reason));
            InfoController.Show("Login refused: " + LogRedaction.Apply(reason), InfoColor.red, 5f);
            return;
        }
        RegisterSecrets(data!);
        loginData = data;
        loginSettings = settings;
        if (bCRConnected)
        {
            Debug.Log(SecondLoginText);
            SendMsg((uint)CR_MsgEnum.LoginSucc, SecondLoginText);
            EnterRoomLinkScene(data!);
            Timers.doOnce(2000, () =>
            {
                Debug.Log("二次登录打开遥感");
                SendMsg((uint)CR_MsgEnum.OpenCharacterCtrl);
            });
            WsSceneInfo linked = mStaticThings.I?.nowRoomLinkScene ?? new WsSceneInfo();
            MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneEnd), this, new WsRemoteScene { id = linked.id ?? "", name = linked.name ?? "" }, 0f);
            return;
        }
        SendMsg((uint)CR_MsgEnum.LoginSucc, "");
        DOCR_Login(data!);
    }

    // The login's credentials never reach a log line or an overlay.
    static void RegisterSecrets(CloudRenderLoginData data)
    {
        LogRedaction.AddSecret(data.apitoken);
        LogRedaction.AddSecret(data.group?.user_group_pass);
        LogRedaction.AddSecret(data.group?.vr_user_userpass);
        LogRedaction.AddSecret(data.group?.vr_user_token);
        LogRedaction.AddSecret(data.group?.vr_group_filepass);
        LogRedaction.AddSecret(data.group?.initial_password);
        LogRedaction.AddSecret(data.roomInfo?.vr_rooms_pass);
        LogRedaction.AddSecret(data.roomInfo?.vr_rooms_gmeappkey);
        LogRedaction.AddSecret(data.roomInfo?.vr_rooms_token);
    }

    /// <summary>The first login: user, group and room into the global state, then the room connection.</summary>
    public void DOCR_Login(CloudRenderLoginData data)
    {
        Debug.Log("DOCR_Login");
        SetGroup(data.group);
        EnterRoomConfig(data);
        MessageDispatcher.Post(nameof(CloudRenderMessageType.CloudRender_SetOpenAgora), this, data.openAgora, 0f);
        if (AvatarManager.instance is { } avatars && IsAlive(avatars))
            foreach (string id in avatars.allAvatarDriver.Keys.ToList())
                MessageDispatcher.Post(nameof(VrDispMessageType.DestroyWsAvatar), true, id, 0f);
        EnterRoomLinkScene(data);
        mStaticThings? things = mStaticThings.I;
        if (things is not null) things.SendAvatar = GameManager.instance?.uisendavatar ?? true;
        bool sticks = things?.isCloudRenderMobile == true && !data.hideLeftStick;
        FindJoysticks();
        foreach (TouchJoystick? stick in new[] { movejoystick, rotationjoystick })
            if (IsAlive(stick) && stick!.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = sticks ? 1f : 0f;
                group.blocksRaycasts = sticks;
            }
        if (!string.IsNullOrEmpty(data.cloudAppCover)) FetchCover(data.cloudAppCover);
        bSendMicVol = true;
        SetScriptData("isLogined", true);
        SetScriptData("isKickOut", false);
        GameDataManager.socketIOData.Isreconnecting = false;
        // The script host runs the scene scripts at once while the provider is still in cache-scene mode.
        MessageDispatcher.Post("ConnectWSRoomByCloudRender", this, null, 0f);
        if (cloudRender is not null) cloudRender.bCRCacheScene = false;
        CallScripts("ConnectWSRoomSocket", true);
        bCRConnected = true;
        if (things is not null) things.islogedin = true;
        MessageDispatcher.Post("CloudRenderSwitchScreen", this, data.isVertical, 0f);
    }

    /// <summary>The group's linked room and cloud drive; nothing without a group.</summary>
    public void SetGroup(CloudRenderGroup? group)
    {
        if (group is null) return;
        mStaticThings? things = mStaticThings.I;
        if (things is not null) things.GrouplinkedroomID = group.vr_group_linkroomid ?? "";
        KodEnable = group.user_group_enabled.ToString(System.Globalization.CultureInfo.InvariantCulture) == "1";
        string f = AtMainServer(group.vr_group_fileserver ?? "");
        string u = AtMainServer(group.vr_group_fileurl ?? "");
        nowfileserver = f;
        nowfielurl = u;
        nowfilekind = group.vr_group_filekind.ToString(System.Globalization.CultureInfo.InvariantCulture);
        nowkodname = group.user_group_name ?? "";
        nowkodpass = group.user_group_pass ?? "";
        if (things is not null) things.enhide = false;
        bool drive = KodEnable;
        if (drive && KodExplorerVRController.I is { } kod)
        {
            kod.KODLogin(f, u, nowkodname, nowkodpass);
            kod.trytime = 0;
        }
        if (IsAlive(ResouceButtonRoot)) ResouceButtonRoot!.sceneObject.SetActive(drive);
        if (things is not null) things.now_groupid = group.vr_group_id;
    }

    // "@" in a drive address stands for the main server.
    static string AtMainServer(string text)
    {
        if (!text.Contains('@')) return text;
        string[] parts = text.Split('@');
        return parts[0] + (mStaticThings.I?.now_ServerURL ?? "") + parts[1];
    }

    /// <summary>Rewrites a room-server address: (server URL, get URL, whether it names a server of ours).</summary>
    public static (string Url, string GetUrl, bool Local) RoomServerAddresses(string s, string mainServer)
    {
        if (s.Contains('@'))
        {
            string[] p = s.Split('@');
            string p1 = p[0], p2 = p.Length > 1 ? p[1] : "";
            if (s.StartsWith("ws://", StringComparison.Ordinal)) return (p1 + mainServer + p2, "http://" + mainServer + p2, true);
            if (s.StartsWith("wss://", StringComparison.Ordinal)) return (p1 + mainServer + p2, "https://" + mainServer + p2, true);
            return ("ws://" + p1 + mainServer + p2, "http://" + mainServer + p2, true);
        }
        if (OfflineRoomAddress.IsOffline(s)) return (s, s, true);
        if (s.StartsWith("ws://", StringComparison.Ordinal)) return (s, "http://" + s[5..], false);
        if (s.StartsWith("wss://", StringComparison.Ordinal)) return (s, "https://" + s[6..], false);
        return ("ws://" + s, "http://" + s, false);
    }

    /// <summary>The main-server request suffix of the current key and token.</summary>
    public static void RebuildTokenSuffix()
    {
        string fix = "&apikey=" + mStaticThings.apikey + "&apitoken=" + mStaticThings.apitoken + "&version=" + VRSetVersionController.nowVersion
            + "&appname=" + VRSetVersionController.nowAppname;
        if (!fix.Contains("prefix", StringComparison.Ordinal)) fix += "&prefix=" + mStaticThings.I?.now_ScenePrefix;
        mStaticThings.urltokenfix = fix;
    }

    /// <summary>User and room settings of a login.</summary>
    public void EnterRoomConfig(CloudRenderLoginData data)
    {
        mStaticThings? things = mStaticThings.I;
        if (things is null || data.roomInfo is not { } room || data.userInfo is not { } user) return;
        string s = room.vr_rooms_socketioserver ?? "";
        var (url, getUrl, local) = RoomServerAddresses(s, things.now_ServerURL ?? "");
        things.localroomserver = local;
        things.nowRoomServerUrl = url;
        things.nowRoomServerGetUrl = getUrl;
        string username = data.username ?? "";
        SetScriptData("now_phone", username);
        if (username.Contains(GuestMark, StringComparison.Ordinal))
            OneParamMsg.AutoAllocate((int)MsgEnum_SettingPanel.ChangeKodBtnState, false);
        mStaticThings.apikey = VRUtils.GetMD5(username);
        things.mNickName = user.vr_user_nickname;
        userPhone = user.phone ?? "";
        things.mAvatarID = user.vr_user_id;
        things.msex = user.vr_user_sex;
        mStaticThings.apitoken = data.apitoken ?? "";
        RebuildTokenSuffix();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        things.nowRoomVoiceType = room.vr_rooms_vtype.ToString(inv);
        things.nowRoomGMEappID = room.vr_rooms_gmeappid;
        things.nowRoomGMEappKey = room.vr_rooms_gmeappkey;
        things.nowRoomGMEroomID = room.vr_rooms_gmeroomid;
        things.nowRoomGMETxtEnabled = room.vr_rooms_gmetxtenabled == 1;
        things.nowRoomVoiceAPI = room.vr_rooms_voiceapi;
        things.nowRoomEnable3dSound = room.vr_rooms_en3d;
        things.nowRoomGMEroomTeamID = room.vr_rooms_firstteam;
        things.nowRoomActionAPI = room.vr_rooms_actionapi;
        things.nowRoomTBPAPI = room.vr_rooms_tbpapi;
        things.nowRoomAdminCMD = room.vr_rooms_admincmd;
        things.nowRoomExEnabled = room.vr_rooms_exenable.ToString(inv);
        things.nowRoomPass = room.vr_rooms_pass;
        things.nowRoomID = room.vr_rooms_id;
        things.nowRoomMaxCount = room.vr_rooms_max;
        things.nowRoomAeMaxCount = room.vr_rooms_aemax;
        things.nowRoomChID = room.vr_rooms_firstroom;
        things.nowRoomStartChID = room.vr_rooms_firstroom;
        things.nowRoomVoiceRange = room.vr_rooms_vrange;
        things.nowRoomMediaEnabled = room.vr_rooms_mediaen == 1;
        things.nowRoomSettings = new Dictionary<string, string>(loginSettings);
        things.nowSceneLoadIcon = room.vr_rooms_icon;
        things.nowSceneLoadName = room.vr_rooms_name;
        things.vrRoomsIconMax = room.vrRoomsIconMax;
        things.nowRoomVoiceUpEnabled = room.vr_rooms_ven == 1;
        things.MaxHideDistance = room.vr_rooms_maxhdis;
        things.MaxAvatarMeshHideDistance = room.vr_rooms_adis;
        things.now_groupid = data.avatar?.group_id;
        things.isCloudRenderMiniProgram = data.clientIsMinProgram;
        things.AppVersionSettings["nowip"] = data.ip ?? "";
        things.AppVersionSettings["nowdevice"] = data.agent ?? "";
        things.AppVersionSettings["rendertype"] = data.renderType ?? "";
        things.AppVersionSettings["cloudentry"] = data.entry ?? "";
        things.AppVersionSettings["cloudcode"] = data.code ?? "";
        things.aid = data.avatar?.vr_avatars_id;
        things.startaid = data.avatar?.vr_avatars_id;
        Prefs.SetString("UserStartAid" + things.mAvatarID, data.avatar?.vr_avatars_id ?? "");
        LanguageDataBase.Instance?.OnLanguageChange(data.languageType);
        things.isCloudRenderMobile = !data.isPC;
    }

    /// <summary>The room's linked scene; also the whole of a second login.</summary>
    public void EnterRoomLinkScene(CloudRenderLoginData data)
    {
        mStaticThings? things = mStaticThings.I;
        if (things is null) return;
        WsSceneInfo? linked = things.nowRoomLinkScene;
        if (IsCacheScene() && linked is not null && !string.IsNullOrEmpty(linked.scene))
        {
            if (Platform != CloudRenderPlatform.Tencent) LocalFileCache.Open();
            if (!data.isMiniProgram) ShowClickMask();
            if (GameManager.instance is { } hub && IsAlive(hub))
            {
                hub.ConnectSpaceVoice = true;
                hub.isAuthFaild = false;
            }
            if (Scenes.GetActiveScene().name != "Loading")
            {
                MessageDispatcher.Post(SceneAssetLoadEnd, this, linked, 0f);
                MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneEnd), this, new WsRemoteScene { id = linked.id ?? "", name = linked.name ?? "" }, 0f);
            }
        }
        else LocalFileCache.Open();
        string sceneId = data.roomInfo?.vr_scenes_id ?? "";
        if (sceneId is not ("0" or ""))
        {
            things.nowRoomLinkScene = new WsSceneInfo { id = sceneId, scene = sceneId, isremote = true, isupdate = false, iskod = false };
            GameDataManager.LoadAssetsData.LoadFromeSDK = false;
            things.LastIDLinkChanelRoomList.Add(new VRRootChanelRoom { roomid = things.nowRoomID, voiceid = things.nowRoomGMEroomID });
            WsSceneInfo now = things.nowRoomLinkScene;
            bool differs = now.scene != things.mScene?.scene || now.version != things.mScene?.version;
            if (OfflineRoomAddress.IsOffline(data.roomInfo?.vr_rooms_socketioserver) && differs
                && GameManager.instance?.sceneLoader is { } loader && IsAlive(loader))
                loader.LoadNextScene(now, true);
        }
        else
        {
            // a room without a linked scene: none counts as an empty one
            things.nowRoomLinkScene ??= new WsSceneInfo();
            things.nowRoomLinkScene.id = "";
            things.nowRoomLinkScene.scene = "";
            things.nowRoomLinkScene.name = "";
        }
    }
}
