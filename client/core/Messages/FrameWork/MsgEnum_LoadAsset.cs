/*
 * Numbers asset-loading messages for the shared GUI table, where an id reused by another
 * enumeration would replace its handler.
 */
namespace FrameWork;

/// <summary>GUI ids of asset loading.</summary>
public enum MsgEnum_LoadAsset
{
    Start = 700,
    GetRemoteScenes = 701,
    DownloadFromUrlIDSceneInfo = 702,
    StopDownloadScene = 703,
    DownloadOrRefreshScene = 704,
    LoadWsLocalScene = 705,
    UpdateAllScene = 706,
    ClearAllSceneCaches = 707,
    RecieveLoadRemoteScene = 708,
    LoadLoacalScene = 709,
    /// <summary>
    /// Registering by enumeration type claims Start and Last too.
    /// </summary>
    Last = 710,
}
