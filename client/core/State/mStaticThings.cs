using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

/// <summary>
/// The client's global state: server endpoints, the current room and voice settings, the user's own ids,
/// the room's avatar registries, platform flags and tuning values. Reached through <see cref="I"/>.
/// </summary>
/// <remarks>
/// The room password, voice app key, API key and token and the room token are held in memory only:
/// nothing here writes them to a log or a file.
/// </remarks>
public class mStaticThings : Behaviour
{
    public string? now_EngineVersion;
    public Transform? Maincamera;
    public Camera[]? VRCameras;
    public Transform? LeftHand;
    public Transform? RightHand;
    public Transform? LeftTeleportAnchor;
    public Transform? RightTeleportAnchor;
    public Transform? LeftFingerPointerAnchor;
    public Transform? RightFingerPointerAnchor;
    public Transform? MainVRROOT;
    public Transform? PCCamra;
    public Camera? Photocamera;
    public Transform? LaserPoint;
    public Transform? trackfix;
    /// <summary>Main HTTP server: a host name, or a base address beginning with "http".</summary>
    public string now_ServerURL = BuildDefaults.MainServer;
    public string now_ServerTestURL = BuildDefaults.MainServer;
    public string spaceMiddlePlatform = BuildDefaults.SpaceMiddlePlatform;
    public string spaceMiddlePlatformConfigInfo = BuildDefaults.SpaceMiddlePlatformConfigInfo;
    public string sub_ServerURL = BuildDefaults.SecondaryServer;
    public static string apiversion = "api3";
    public static string userversion = "user3";
    public static string serverhttp = "https://";
    public static string urltokenfix = "";
    public string? now_groupid;
    public string? now_ScenePrefix;
    public bool WsAvatarIsReady;
    public bool AutoLogin;
    public string? nowRoomID;
    public string? nowRoomServerUrl;
    public string? oldRoomServerUrl;
    public string? nowRoomServerGetUrl;
    public string? nowRoomChID;
    public string? nowRoomStartChID;
    public bool nowRoomVoiceUpEnabled;
    public string? nowRoomVoiceType;
    public string? nowRoomGMEappID;
    public string? nowRoomGMEroomID;
    public bool nowRoomGMETxtEnabled;
    public string? nowRoomVoiceAPI;
    public string? nowRoomActionAPI;
    public string? nowRoomTBPAPI;
    public string? nowRoomGMEroomExID;
    public string? nowRoomExChID;
    public string? nowRoomAdminCMD;
    /// <summary>The room password; memory only.</summary>
    public string? nowRoomPass;
    public Dictionary<string, string> nowRoomSettings = new();
    public Dictionary<string, string> AppVersionSettings = new();
    public bool nowRoomMediaEnabled;
    public string? nowSceneLoadIcon;
    public string? vrRoomsIconMax;
    public string? nowSceneLoadName;
    public bool IsAvatarVisibleOnLoading;
    public int nowRoomEnable3dSound;
    public int nowRoomGMEroomTeamID;
    public int nowRoomVoiceRange;
    public string? nowRoomExEnabled;
    /// <summary>The voice service's application key; memory only.</summary>
    public string? nowRoomGMEappKey;
    public int nowRoomMaxCount;
    public int nowRoomAeMaxCount;
    public int nowMicVol;
    public bool ischconnecting;
    public WsSceneInfo? nowRoomLinkScene;
    public bool MicEnabled;
    public string? mAvatarID;
    public string? aid;
    public string? startaid;
    public string mWsID = "";
    public int msex;
    public string? mNickName;
    public string? userCountry;
    public string? userPhone;
    public WsSceneInfo? mScene;
    public bool SelectorEnabled;
    public bool GMEconected;
    public bool PTTconected;
    public string NowSelectedAvararid = "";
    public bool IsSelfJoinScene;
    public bool isVRApp = true;
    public bool ismobile;
    public bool isCloudRender;
    public bool isCloudRenderMobile;
    public bool isCloudRenderMiniProgram;
    public string? nowGroupName;
    public string? ThisKODfileUrl;
    public string? ThisKODfileServer;
    public int AutoPlayScene;
    public bool isAdmin;
    public bool SendAvatar;
    public Vector3 GlbSceneLoadPosition;
    public Vector3 GlbSceneLoadRotation;
    public float GlbSceneLoadScale = 1f;
    public Vector3 GlbObjLoadPosition;
    public Vector3 GlbObjLoadRotation;
    public float GlbObjLoadScale = 1f;
    public Transform? GlbRoot;
    public Transform? GlbSceneRoot;
    public Transform? GlbOjbRoot;
    public Transform? BigscreenRoot;
    public Transform? BigscreenObj;
    public Transform? ScreenShareObj;
    public bool IsThirdCamera;
    public bool sadmin;
    public bool showvol = true;
    public bool shownamepanel = true;
    public bool ispanorama;
    public string? nowdevicename;
    public Transform? MenuAnchor;
    public bool isurp;
    public bool isdrawingon;
    public bool enhide;
    /// <summary>API key of the logged-in user; memory only.</summary>
    public static string apikey = "";
    /// <summary>API token of the logged-in user; memory only.</summary>
    public static string apitoken = "";
    public static JToken? userdata;
    public List<VRRootChanelRoom> LastIDLinkChanelRoomList = new();
    public LanguageType NowLanguageType;
    /// <summary>Every known member of the room by room id, with the full avatar frame.</summary>
    public static Dictionary<string, WsAvatarFrame> AllStaticAvatarsDic = new();
    /// <summary>Room ids of all known members, in arrival order.</summary>
    public static List<string> AllStaticAvatarList = new();
    /// <summary>Room ids of the members now present, in order.</summary>
    public static List<string> AllActiveAvatarList = new();
    /// <summary>Latest compact frame of each member.</summary>
    public static Dictionary<string, WsAvatarFrameJian> DynClientAvatarsDic = new();
    public static mStaticThings? instance;
    public bool localroomserver;
    public bool isfpsmoving;
    public List<bool> movingmarklist = new();
    public string? DeviceSNnumber;
    /// <summary>Laser and pen colour as RRGGBBAA hex without "#".</summary>
    public string nowpencolor = "041A5ACC";
    public bool IsUpdateDone;
    public string GrouplinkedroomID = "";
    public bool FirstLoadGroupRoom = true;
    public bool isfullweb;
    public bool IsHideAllAvatar;
    public float AvatarStaticHeight = 1.4f;
    public float MaxHideDistance = 120f;
    public float MaxAvatarMeshHideDistance = 80f;
    public float MinAvatarDistance = 0.3f;
    public float NowFixMaxAvatarMeshHideDistance = 30f;
    public int MaxAvatarMeshNumber = 20;
    public bool AirPlayEnabled;
    public bool AirPlayIson;
    public bool islogedin;
    public WsAvatarFrameList? nowAvatarFrameList;
    public List<string> ActionBlackList = new();
    public List<string> VoiceBlackList = new();
    public bool TeleportByDict;
    public float TeleportDistance = 15f;
    public Dictionary<string, string> TeleportDict = new();
    public Vector3 PenPosFix;
    /// <summary>Access token of the current room; memory only.</summary>
    public string nowroomtoken = "";
    public string mBodytype = "";
    public float Playwaittime = 0.01f;
    public bool UseDefaultLoadingScene = true;
    public bool adminlaseronly;
    public bool blocklaser;
    public bool AutoSwitchtoThirdPerson;
    public bool bThirdPersonMode;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public Transform? thirdPersonCamera;
    public bool bSelfHideVisible = true;
    public List<ScreenShareData> screenShareList = new();
    public static string? nowAppname;
    public static string? nowVersion;
    public float MaxDisOfHideNamePanel = 7f;
    public string? vr_scenes_item_id;
    public SceneVersionData? _SceneVersionData;
    public float MaxNamePanelScale = 2.8f;
    public bool IsFliping;
    public bool IsAutoFindPath;
    public bool IsPortrait;
    public static bool bOpenAutoGC = true;
    /// <summary>The global state object; null before it is created.</summary>
    public static mStaticThings? I => instance;

    // the secrets held here are blanked out of every log sink, with the values they have at each line
    static mStaticThings()
    {
        LogRedaction.AddSecretSource(() => instance?.nowRoomPass);
        LogRedaction.AddSecretSource(() => instance?.nowRoomGMEappKey);
        LogRedaction.AddSecretSource(() => instance?.nowroomtoken);
        LogRedaction.AddSecretSource(() => apikey);
        LogRedaction.AddSecretSource(() => apitoken);
    }

    protected override void Awake()
    {
        instance = this;
        isAdmin = false;
        SetConfig();
    }

    /// <summary>Applies the set values of the build configuration over the server defaults.</summary>
    public void SetConfig()
    {
        APPConfigs? config = AppConfigLoad.aPPConfigs;
        if (config is null) return;
        if (!string.IsNullOrEmpty(config.Now_ServerUrl)) now_ServerURL = config.Now_ServerUrl;
        if (!string.IsNullOrEmpty(config.SpaceMiddlePlatform)) spaceMiddlePlatform = config.SpaceMiddlePlatform;
    }

    /// <summary>The third-person camera while that view is on, else the head camera.</summary>
    public Transform? GetCurrentMainCamera() => bThirdPersonMode ? thirdPersonCamera : Maincamera;

    /// <summary>Position of a member among the active members; members not present sort last.</summary>
    public int GetSortNumber(string id)
    {
        int index = id is null ? -1 : AllActiveAvatarList.IndexOf(id);
        return index < 0 ? AllActiveAvatarList.Count : index;
    }

    /// <summary>The registry of all known members' room ids itself, not a copy.</summary>
    public List<string> GetAllStaticAvatarList() => AllStaticAvatarList;

    /// <summary>The registry of present members' room ids itself, not a copy.</summary>
    public List<string> GetAllActiveAvatarList() => AllActiveAvatarList;

    /// <summary>Display names of all known members in list order; ids without a frame are skipped.</summary>
    public List<string> GetAllStaticAvatarsDicNames() => NamesOf(AllStaticAvatarList);

    /// <summary>Display names of the present members in list order; ids without a frame are skipped.</summary>
    public List<string> GetAllActiveAvatarsDicNames() => NamesOf(AllActiveAvatarList);

    static List<string> NamesOf(List<string> ids)
    {
        var names = new List<string>(ids.Count);
        foreach (string id in ids)
        {
            // A null entry counts as no frame: the registries are filled from the wire and by scripts.
            if (id is not null && AllStaticAvatarsDic.TryGetValue(id, out WsAvatarFrame? frame) && frame is not null)
                names.Add(frame.name!);
        }
        return names;
    }

    /// <summary>True when the room links a scene other than the one shown.</summary>
    public bool CheckRoomNeedLoadScene()
    {
        if (nowRoomLinkScene is null || string.IsNullOrEmpty(nowRoomLinkScene.scene)) return false;
        return mScene is null || mScene.scene != nowRoomLinkScene.scene;
    }

    /// <summary>Colour of hue, saturation and value in x, y and z (each 0 to 1), with alpha w.</summary>
    public Color HSVToRGB(Vector4 hsv)
    {
        Color c = Color.HSVToRGB(hsv.x, hsv.y, hsv.z);
        c.a = hsv.w;
        return c;
    }

    /// <summary>Writes hue, saturation and value of the colour into x, y and z; w is kept.</summary>
    public void RGBToHSV(Color color, ref Vector4 hsv)
    {
        Color.RGBToHSV(color, out hsv.x, out hsv.y, out hsv.z);
    }

    /// <summary>Opaque colour of the hue in <paramref name="hsv"/>.x with saturation s and value v.</summary>
    public Color GetSaturation(Vector4 hsv, float s, float v) => Color.HSVToRGB(hsv.x, s, v);

    /// <summary>Fills the texture as a saturation (columns) and value (rows) picker for the hue in <paramref name="hsv"/>.x.</summary>
    public void HSVToRGBTexture(Vector4 hsv, Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
                texture.SetPixel(j, i, GetSaturation(hsv, (float)j / w, (float)i / h));
        texture.Apply();
    }
}
