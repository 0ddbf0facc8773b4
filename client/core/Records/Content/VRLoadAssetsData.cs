/*
 * Holds the paging, download and scene-panel state of asset loading; its lists and texts start
 * empty, while the panel references start null.
 */
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

/// <summary>Asset-loading state.</summary>
public class VRLoadAssetsData
{
    /// <summary>Cache signs of downloads under way, each with its URL; shared by all instances.</summary>
    public static Dictionary<string, string> CachedFileDic = new();
    /// <summary>
    /// Two levels of list: an inner list has to be added before tokens can go into it.
    /// </summary>
    public List<List<JToken>> ScenePages = new();
#pragma warning disable CS0169, CS0414 // read and written by the scripts through the bindings
    private int nowpage;
    private string downloadpath = "";
#pragma warning restore CS0169, CS0414
    public string downloadingname = "";
    public string isloadingscene = "";
    /// <summary>
    /// A float, so an integer divided by it keeps its fraction: 45 / 20f gives 2.25, not 2.
    /// </summary>
    public float pagecountnum = 20f;
    public bool LoadFromeSDK;
    public List<NorvexVR.Caches.WsRemoteScene> nowRemoteScenes = new();
    public Transform? ScenePanelRoot;
    public SceneObject? SceneBtTemplate;
    public Transform? ScenePageButtonRoot;
    public SceneObject? ScenePageButtonTemplate;
}
