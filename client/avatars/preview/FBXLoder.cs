using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>
/// Loads an avatar model by its id for a preview and answers with "GetLoadFbxAvatar". Requests for an id
/// already loading are ignored; a failed load answers with no model and may be asked for again.
/// </summary>
public class FBXLoder : Behaviour
{
    public List<string> isDonloadAid = [];

    /// <summary>Seconds a model file may take to download.</summary>
    public const int downloadAvatarFileTimeout = 20;

    /// <summary>Dispatcher handler: the message data is the avatar id.</summary>
    public void LoadFbxAvatar(IMessage message)
    {
        if (message.Data is not string aid || aid.Length == 0)
            return;
        if (isDonloadAid.Contains(aid))
            return;
        isDonloadAid.Add(aid);
        AvatarPreviewLoading.Current.Download(aid, downloadAvatarFileTimeout, (_, row) => DownloadOver(aid, row));
    }

    void DownloadOver(string aid, LocalAvatar? row)
    {
        if (!IsAlive(this))
            return;
        if (row is null)
        {
            Answer(aid, null);
            return;
        }
        AvatarPreviewLoading.Current.LoadModel(row, (_, model) => Answer(aid, model));
    }

    void Answer(string aid, SceneObject? model)
    {
        if (!IsAlive(this))
            return;
        isDonloadAid.Remove(aid);
        MessageDispatcher.Post(nameof(VrDispMessageType.GetLoadFbxAvatar), null, new LoadAvatarOBJ { aid = aid, avatarModel = model });
    }
}
