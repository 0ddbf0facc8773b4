/*
 * Passes voice setup and scene requests to the live GME or scene loader when there is one. Without
 * them, voice setup is posted as an event for a listener to pick up, and a scene request only
 * records the join flag. Questions about state get fixed answers, and the virtual members let a
 * subclass replace them one by one.
 */
using NorvexVR.Engine;

namespace NorvexVR.Client.Room;

/// <summary>The neighbouring services in their plainest working form, until their own subsystems replace them.</summary>
public class RoomNeighbours : IRoomNeighbours
{
    public virtual void InfoLog(string text, InfoColor color, float seconds)
    {
        // Text from the first question mark on stays out of the log: "load a.png?k=1" is logged as
        // "InfoLog info load a.png".
        int cut = text.IndexOf('?');
        Debug.Log("InfoLog info " + (cut >= 0 ? text[..cut] : text));
    }

    public virtual void InitGME(string appID, string roomID, string appKey, bool initPTT)
    {
        if (GME.I is { } gme) gme.InitGME(appID, roomID, appKey, initPTT);
        else
            MessageDispatcher.Post(nameof(VRVoiceModelEventType.VRVoiceInitEvent), null, new VRVoiceInitConfig
            {
                appid = appID,
                appkey = appKey,
                roomid = roomID,
                userid = mStaticThings.I?.mAvatarID,
                initPTT = initPTT,
            });
    }

    public virtual bool isTeleshow => false;

    public virtual bool isLinkedSceneCheckFirst => false;

    public virtual bool isAvatarSceneUpdateble => true;

    public virtual void LoadNextScene(WsSceneInfo scene, bool selfJoinScene)
    {
        if (GameManager.Instance?.sceneLoader is { } loader)
        {
            loader.LoadNextScene(scene, selfJoinScene);
            return;
        }
        // Without a loader nothing is loaded: a scene with iskod set leaves the join flag as it
        // was.
        if (scene.iskod)
            return;
        if (mStaticThings.I is { } things)
            things.IsSelfJoinScene = selfJoinScene;
    }

    public virtual void LoadDefaultStartScene() => GameManager.Instance?.sceneLoader?.LoadDefaultStartScene();

    public virtual string ActiveSceneName => "";

    public virtual bool HasCloudRender => false;

    public virtual void ServerConenectSendInfo()
    {
    }

    public virtual string GetLanguageString(string group, string id) => id;
}
