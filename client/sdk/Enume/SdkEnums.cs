namespace QuenbySDK.Enume;

/// <summary>The own view: first or third person.</summary>
public enum CameraViewMode
{
    FirstPerson = 1,
    ThirdPerson = 3,
}

/// <summary>Locks of the own walk.</summary>
public enum WalkLockMode
{
    UNLOCK = 0,
    LOCKWALK = 1,
    LOCKRUN = 2,
}

/// <summary>When the own avatar turns with the camera.</summary>
public enum AvatarFollowCamera
{
    Never = 0,
    Alaways = 1,
    SpecifyTime = 2,
}

/// <summary>Action states of the own avatar, one bit each.</summary>
[Flags]
public enum ActorActionType
{
    Idle = 1,
    Walk = 2,
    Run = 4,
    Jump = 8,
    Sit = 16,
    Stand = 32,
    WalkLeft = 64,
    WalkRight = 128,
    WalkBack = 256,
    RunBack = 512,
    TurnLeft = 1024,
    TurnRight = 2048,
    RunLeft = 4096,
    RunRight = 8192,
    CustomAction = 16384,
    Dancing = 32768,
    FlipAni = 65536,
}

/// <summary>The caches a script may clear.</summary>
public enum CacheDataFileType
{
    SceneFile,
    MediaFile,
    AvatarFile,
    SystemData,
    LoginData,
}

/// <summary>Scene content a script may clear.</summary>
public enum SceneDataObjectType
{
    GlbScene,
    GlbObject,
    AdminData,
    LaserDrawing,
}

/// <summary>Render quality levels 0 to 3.</summary>
public enum RenderQualityLevel
{
    Low,
    Middle,
    High,
    Highest,
}

/// <summary>How often the own avatar frame is sent; the name gives the frames per second.</summary>
public enum SyncDataFrameRate
{
    Rate_100,
    Rate_50,
    Rate_30,
    Rate_25,
    Rate_20,
    Rate_16,
    Rate_10,
    Rate_7,
    Rate_5,
    Rate_2,
    Rate_1,
}

/// <summary>Corrections of the own avatar height.</summary>
public enum AvatarHeightFixType
{
    AddOneCM,
    MinOneCM,
    AddFiveCM,
    MinFiveCM,
    ResetHeight,
}

/// <summary>The method of a streamed web request.</summary>
public enum WebRequestType
{
    POST = 0,
    GET = 1,
}
