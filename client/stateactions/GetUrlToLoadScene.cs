/*
 * Gives the base class the address to fetch and continues in Answered, where an answer without a
 * path ends in the failure event and any other is posted as a scene to open.
 */
using NorvexVR.Engine;

/// <summary>Asks the file cache for a scene file, then asks the system to open it as a cloud-drive scene.</summary>
public class GetUrlToLoadScene : CacheRequestAction
{
    public SharedString HttpUrl = new();
    public SharedString SceneName = new();
    public SharedString RoomIconUrl = new();
    public SharedString CryptAPI = new();
    public SharedInt CryptKind = new();

    protected override string? RemoteAddress => HttpUrl.Value;
    /// <summary>
    /// Concerns the cache request; the scene posted in Answered sets its own iskod to true.
    /// </summary>
    protected override bool IsKod => false;

    protected override void Answered(LocalCacheFile answer)
    {
        if (string.IsNullOrEmpty(answer.path))
        {
            Raise(GetLocalPathFaild);
            return;
        }
        // Raised before the load message is posted, so it tells that the file is available, not
        // that the scene is open.
        Raise(GetLocalPath);
        // May be null: roomurl and preurl are then null and the scene is still posted.
        var g = GlobalState;
        var scene = new WsSceneInfo
        {
            id = SceneName.Value, scene = answer.path, name = SceneName.Value, version = Sign.Value,
            isremote = true, isupdate = false, iskod = true, icon = RoomIconUrl.Value, cryptAPI = CryptAPI.Value, ckind = CryptKind.Value,
            kod = new WsMediaFile
            {
                roomurl = g?.nowRoomServerUrl, preurl = g?.ThisKODfileUrl, url = HttpUrl.Value, name = SceneName.Value,
                size = "11111", ext = "scene", mtime = answer.sign, isupdate = false, fileMd5 = "",
            },
        };
        MessageDispatcher.Post(VrDispMessageType.LoadLocalPathScene.ToString(), true, scene, 0f);
    }
}
