using NorvexVR.Caches;
using NorvexVR.Engine;

namespace Cloud_Render;

/// <summary>
/// The host's start arguments of a cloud-render build: "--vr_scenes_id:ID" names the room scene to open at once
/// (cache-scene mode), "--pre_download_id:A|B|…" the scenes to fetch into the scene cache ahead of time.
/// </summary>
public static class CloudRenderHostArguments
{
    public const string SceneSwitch = "--vr_scenes_id:";
    public const string PreDownloadSwitch = "--pre_download_id:";

    /// <summary>Runs the steps of every argument in order (the program path included).</summary>
    public static void Apply(string[] args, CloudRenderBase provider)
    {
        string running = "";
        foreach (string arg in args)
        {
            if (arg.Contains(SceneSwitch, StringComparison.Ordinal))
            {
                string id = ValueOf(arg);
                if (mStaticThings.I is { } things)
                    things.nowRoomLinkScene = new WsSceneInfo { id = id, scene = id, isremote = true, isupdate = false, iskod = false };
                GameDataManager.LoadAssetsData.LoadFromeSDK = false;
                CloudRenderManager.RebuildTokenSuffix();
                Show(running);
                LocalFileCache.Open();
                provider.LoadCacheScene();
            }
            else if (arg.Contains(PreDownloadSwitch, StringComparison.Ordinal))
            {
                string value = ValueOf(arg);
                foreach (string id in value.Contains('|') ? value.Split('|') : [value])
                {
                    GameDataManager.LoadAssetsData.LoadFromeSDK = false;
                    CloudRenderManager.RebuildTokenSuffix();
                    Show(running);
                    LocalFileCache.Open();
                    if (GameManager.Instance is { } hub && EngineObject.IsAlive(hub.sceneAssetManager))
                        hub.sceneAssetManager!.PreDownloadSceneFile(id);
                }
            }
            running += " " + arg;
        }
    }

    /// <summary>The text after the first colon, up to the next colon if any.</summary>
    internal static string ValueOf(string arg)
    {
        int start = arg.IndexOf(':') + 1;
        int end = arg.IndexOf(':', start);
        return end < 0 ? arg[start..] : arg[start..end];
    }

    // The command line may hold tokens of other switches: it passes the one redaction first.
    static void Show(string running) => InfoController.Show(LogRedaction.Apply(running), InfoColor.red, 5f);
}
