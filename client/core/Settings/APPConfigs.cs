/// <summary>
/// The build configuration, read from "/Config/APPConfig.json". Every value has an unset default
/// (-1 for numbers, the empty text for texts); consumers apply only set values.
/// </summary>
public class APPConfigs
{
    /// <summary>1: no update request, the built-in or cached system scripts and "SceneMain"; 0: normal update check.</summary>
    public int UPdateBypass = -1;
    /// <summary>Application version, three numbers joined by ".".</summary>
    public string APPVersionset = "";
    /// <summary>Application name; one containing "dev" marks a development build.</summary>
    public string AppNameSet = "";
    /// <summary>Path below the read-only data folder of the system scene bundle a cloud-render host opens.</summary>
    public string CloudRenderLocalSceneMainLoadPath = "";
    public string Now_ServerUrl = "";
    public string SpaceMiddlePlatform = "";
    /// <summary>A <see cref="PublishVRDevice"/> value.</summary>
    public int PublishDeviceType = -1;
    /// <summary>A <see cref="NetworkState"/> value.</summary>
    public int PublishNetworkState = -1;
    /// <summary>A <see cref="CloudRenderPlatform"/> value.</summary>
    public int Cloudrender_Platform = -1;
    /// <summary>1: several instances may run on one machine.</summary>
    public int bMultiInstance = -1;
    /// <summary>1: show the headset canvas; 0 or more otherwise: hide it.</summary>
    public int Canvas_VR = -1;
    /// <summary>1: show the desktop canvas; 0 or more otherwise: hide it.</summary>
    public int Canvas_PC = -1;
    /// <summary>1: system scripts and the system scene may also come over plain http (development only).</summary>
    public int AllowHttpDownloads = -1;
    /// <summary>Base64 public key (ECDSA P-256, SubjectPublicKeyInfo); when set, downloaded system scripts need a valid "dll.bytes.sig".</summary>
    public string SystemScriptsPublicKey = "";
    /// <summary>Application id of the signed scene request, shared with the main server.</summary>
    public string SceneRequestAppId = "";
    /// <summary>Signing secret of the signed scene request, shared with the main server; never logged.</summary>
    public string SceneRequestSecret = "";
    /// <summary>Base64 public key (ECDSA P-256, SubjectPublicKeyInfo) that may sign scene script libraries ("dllSign" in the scene description).</summary>
    public string SceneScriptsPublicKey = "";
    /// <summary>1: a simulated PICO headset played from the keyboard and mouse stands in for a real one.</summary>
    public int SimulatedHeadset = -1;
    /// <summary>Capture source of the motion-capture sender: a recorded motion file, "generator", or empty for none.</summary>
    public string MotionCaptureSource = "";
    /// <summary>Members taken from one member list of the room; longer lists are cut (unset: 200).</summary>
    public int RoomMemberLimit = -1;
    /// <summary>The microphone: "device" (the machine's capture device), "tone", "silence" or a WAV file; <c>--mic</c> overrides it.</summary>
    public string MicrophoneSource = "";
    /// <summary>The cameras: "device" (the machine's V4L2 cameras, else the test pattern), "pattern" or "none"; <c>--camera</c> overrides it.</summary>
    public string CameraSource = "";
    /// <summary>Account id (10 digits) of the desktop host's message-channel library (cloud-render setting 4); empty: not started.</summary>
    public string AccountID = "";
    /// <summary>Token of the desktop host's message-channel library; never logged.</summary>
    public string auth_token = "";
    /// <summary>Key (16 lowercase hexadecimal characters) of the server-tools plug-in's demo; never logged.</summary>
    public string DDYPluginKey = "";
}
