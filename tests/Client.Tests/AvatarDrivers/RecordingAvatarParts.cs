/*
 * Implements five avatar service interfaces in one object, so that calls from a driver or the
 * manager land in a single list in the order they were made, whichever service they went to.
 * Install puts the object into the shared AvatarServices slots, after which the avatar code
 * reaches it through them. Tests seed Pooled and NamePanels to steer the answers that are not
 * fixed, clear Calls before the step under test, and compare the entries afterwards.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarDrivers;

/// <summary>Download queue, loader, pool, bodies and root hook that only record what they are asked, and hand out name panels.</summary>
public sealed class RecordingAvatarParts : IAvatarDownloads, IAvatarModelLoader, IAvatarModelPool, IAvatarBodies, IAvatarActionHook
{
    public readonly List<string> Calls = [];
    public readonly Dictionary<string, Transform> NamePanels = [];
    /// <summary>
    /// Holds model ids such as "model-a", not member ids such as "a".
    /// </summary>
    public readonly HashSet<string> Pooled = [];

    public string? maleDefaultAvatarAid => null;
    public string? femaleDefaultAvatarAid => null;

    /// <summary>
    /// Nothing is fetched and no completion is reported back from here, so a test can examine a
    /// driver while it is still downloading.
    /// </summary>
    public void StartDownload(CustomAvatarDriver driver) => Calls.Add("download " + driver.GetAvatarId());
    /// <summary>
    /// The state and frame callbacks are implemented explicitly because several interfaces declare
    /// the same names. Each version writes its own prefix, which tells the receiving service apart
    /// in the shared list.
    /// </summary>
    void IAvatarDownloads.OnAvatarStateChange(string? aid, string? id, AvatarStateType oldState) => Calls.Add($"queue-state {id} {oldState}");
    public bool CheckAvatarCanDownLoad(string? aid) => true;
    public void SetDownloadDefaultConfig(bool loadansys, int retrycount, int downloadtimeout, string? maleaid, string? femaleaid) { }

    public void LoadModel(CustomAvatarDriver driver) => Calls.Add("load " + driver.GetAvatarId());
    void IAvatarModelLoader.OnFrameDataUpdate(string? id) => Calls.Add("loader-frame " + id);
    void IAvatarModelLoader.OnAvatarStateChange(string? id, AvatarStateType oldState) => Calls.Add($"loader-state {id} {oldState}");
    public void DestroyModel(string? aid) => Calls.Add("destroy-model " + aid);
    public void SetModelLoaderDefaultConfig(float instanceInterval, bool loadansys, bool loadAnimation) { }

    public void SetPoolDefaultCount(int count, int sameModelCount) { }
    public bool CheckPoolExistModel(string? aid) => aid is not null && Pooled.Contains(aid);
    public object? GetPoolAvatarLocalData(string? aid) => null;

    /// <summary>
    /// The out values are filled even on a miss, and the return value alone tells whether the model
    /// is pooled. For "model-a" the row is "row model-a", a text a test can recognise later on the
    /// driver.
    /// </summary>
    public bool GetAvatarConfigFromPool(string? aid, out object? localData, out ServerAvatarConfig? config)
    {
        localData = "row " + aid;
        config = new ServerAvatarConfig { vr_avatars_id = aid, vr_avatars_ispublic = 1 };
        return CheckPoolExistModel(aid);
    }

    /// <summary>
    /// Reports a miss even for ids in Pooled, so a pooled description can be tested without any
    /// model nodes.
    /// </summary>
    public bool GetAvatarModelFromPool(string? aid, out List<SceneObject>? nodes, out object? localData, out ServerAvatarConfig? config)
    {
        nodes = null;
        localData = null;
        config = null;
        return false;
    }

    public bool PutAvatarModelToPool(string? aid, CustomAvatarDriver driver, object? localData, ServerAvatarConfig? config) => false;

    public void CreateWithoutBody(CustomAvatarDriver driver, bool switchOn) => Calls.Add($"without-body {driver.GetAvatarId()} {switchOn}");
    public void CreateAvatarBody(CustomAvatarDriver driver, bool switchOn) => Calls.Add($"body {driver.GetAvatarId()} {switchOn}");
    void IAvatarBodies.OnFrameDataUpdate(string? id) => Calls.Add("body-frame " + id);
    void IAvatarBodies.OnAvatarStateChange(string? id, AvatarStateType oldState) => Calls.Add($"body-state {id} {oldState}");
    public void OnDestroyAvatar(string? id) => Calls.Add("body-destroy " + id);
    public void OnAvatarChange(string? id, WsAvatarFrame frame) => Calls.Add("body-change " + id);
    /// <summary>
    /// Another body part, a null id or an id without a registered panel gives null.
    /// </summary>
    public Transform? GetAvatarBodyPart(string? id, AvatarBodyPartType part) =>
        part == AvatarBodyPartType.NamePanel && id is not null && NamePanels.TryGetValue(id, out Transform? t) ? t : null;
    public SceneObject? GetAvatarModel(string? id) => null;
    public CustomAvatarData? GetModelAvatarData(string? id) => null;

    public void SyncAvatarTransform(CustomAvatarDriver driver, WsAvatarFrameJian frame) => Calls.Add("sync-transform " + driver.GetAvatarId());
    public void Sync(CustomAvatarDriver driver, WsAvatarFrameJian frame) => Calls.Add("sync " + driver.GetAvatarId());

    /// <summary>
    /// Overwrites static slots, so it belongs before the manager is started. AvatarServices.View is
    /// left as it is.
    /// </summary>
    public void Install()
    {
        AvatarServices.Downloads = this;
        AvatarServices.Loader = this;
        AvatarServices.Pool = this;
        AvatarServices.Bodies = this;
        AvatarServices.Actions = this;
    }
}
