using NorvexVR.Engine;
using QuenbySDK.Enume;

namespace QuenbySDK;

public partial class QBSystemCommand
{
    /// <summary>Clears one cache through the console's order; an unknown type posts nothing.</summary>
    public static void ClearCacheDataFile(CacheDataFileType type, float delay)
    {
        VROrderName? order = type switch
        {
            CacheDataFileType.SceneFile => VROrderName.cscene,
            CacheDataFileType.MediaFile => VROrderName.cfile,
            CacheDataFileType.AvatarFile => VROrderName.cavatar,
            CacheDataFileType.SystemData => VROrderName.csystem,
            CacheDataFileType.LoginData => VROrderName.clogin,
            _ => null,
        };
        if (order is { } o) Commit(o, delay);
    }

    /// <summary>Clears loaded GLB scenes or objects, the own admin role or the pen drawings; an unknown type posts nothing.</summary>
    public static void ClearSceneDataObject(SceneDataObjectType type)
    {
        VROrderName? order = type switch
        {
            SceneDataObjectType.GlbScene => VROrderName.cglbs,
            SceneDataObjectType.GlbObject => VROrderName.cglbo,
            SceneDataObjectType.AdminData => VROrderName.cadmin,
            SceneDataObjectType.LaserDrawing => VROrderName.clearp,
            _ => null,
        };
        if (order is { } o) Commit(o, 0f);
    }

    /// <summary>Sets the render quality 0 to 3; an unknown level is logged and posts nothing.</summary>
    public static void SetRenderQuality(RenderQualityLevel level)
    {
        VROrderName? order = level switch
        {
            RenderQualityLevel.Low => VROrderName.q0,
            RenderQualityLevel.Middle => VROrderName.q1,
            RenderQualityLevel.High => VROrderName.q2,
            RenderQualityLevel.Highest => VROrderName.q3,
            _ => null,
        };
        if (order is { } o) Commit(o, 0f);
        else Debug.LogError("SetRenderQuality level illegal");
    }

    /// <summary>Sets how often the own avatar frame is sent; an unknown rate posts nothing.</summary>
    public static void SetSendFrameRate(SyncDataFrameRate framerate)
    {
        if (framerate < SyncDataFrameRate.Rate_100 || framerate > SyncDataFrameRate.Rate_1) return;
        Commit(VROrderName.fps0 + (int)framerate, 0f);
    }

    /// <summary>Corrects the own avatar height; an unknown type posts nothing.</summary>
    public static void SetAvatarHeightFix(AvatarHeightFixType type)
    {
        VROrderName? order = type switch
        {
            AvatarHeightFixType.AddOneCM => VROrderName.add1,
            AvatarHeightFixType.MinOneCM => VROrderName.min1,
            AvatarHeightFixType.AddFiveCM => VROrderName.add5,
            AvatarHeightFixType.MinFiveCM => VROrderName.min5,
            AvatarHeightFixType.ResetHeight => VROrderName.hreset,
            _ => null,
        };
        if (order is { } o) Commit(o, 0f);
    }

    /// <summary>Turns pen drawing on with the laser selector open.</summary>
    public static void OpenLaserPenDraw() => GameManager.Instance?.SelfDrawLineController?.DrawSelfLaserLine();

    /// <summary>Turns free-space pen drawing on, with the selector hidden.</summary>
    public static void OpenSpacePenDraw() => GameManager.Instance?.SelfDrawLineController?.DrawSelfSpaceLine();

    /// <summary>Turns pen drawing off.</summary>
    public static void CloseLaserPenDraw() => GameManager.Instance?.SelfDrawLineController?.SetLaserwidthenable(false);

    // The console's order word travels as the member's name, never its number.
    static void Commit(VROrderName order, float delay) =>
        MessageDispatcher.Post(nameof(VrDispMessageType.CommitOrder), null, order.ToString(), delay);
}
