using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tests.AvatarDrivers;

namespace NorvexVR.Tests.AvatarBodies;

/// <summary>A pool that takes what it is told to and remembers what it was offered.</summary>
public sealed class TakingPool : IAvatarModelPool
{
    /// <summary>
    /// False unless a test sets it, so by default models are refused and the caller has to destroy
    /// them.
    /// </summary>
    public bool Take;
    public readonly List<string?> Offered = [];

    public void SetPoolDefaultCount(int count, int sameModelCount) { }
    public bool CheckPoolExistModel(string? aid) => false;
    public object? GetPoolAvatarLocalData(string? aid) => null;
    /// <summary>
    /// The lookups find nothing, so a driver cannot get a model from here in place of the one the
    /// test hands it.
    /// </summary>
    public bool GetAvatarConfigFromPool(string? aid, out object? localData, out ServerAvatarConfig? config) { localData = null; config = null; return false; }
    public bool GetAvatarModelFromPool(string? aid, out List<SceneObject>? nodes, out object? localData, out ServerAvatarConfig? config) { nodes = null; localData = null; config = null; return false; }

    public bool PutAvatarModelToPool(string? aid, CustomAvatarDriver driver, object? localData, ServerAvatarConfig? config)
    {
        // Recorded before the answer, so a refused model shows up in the list too.
        Offered.Add(aid);
        return Take;
    }
}

/// <summary>A download queue and loader that do nothing, so drivers stay in the state a test puts them in.</summary>
public sealed class StillLoading : IAvatarDownloads, IAvatarModelLoader
{
    /// <summary>
    /// Holds the ids passed to DestroyModel. Nothing is destroyed here, so a dead scene object in a
    /// test was destroyed by the code under test.
    /// </summary>
    public readonly List<string?> Destroyed = [];

    public string? maleDefaultAvatarAid => null;
    public string? femaleDefaultAvatarAid => null;
    public void StartDownload(CustomAvatarDriver driver) { }
    /// <summary>
    /// Implemented explicitly, like the two loader callbacks below, so it can be reached only
    /// through its interface and does not mix with the other OnAvatarStateChange.
    /// </summary>
    void IAvatarDownloads.OnAvatarStateChange(string? aid, string? id, AvatarStateType oldState) { }
    public bool CheckAvatarCanDownLoad(string? aid) => true;
    public void SetDownloadDefaultConfig(bool loadansys, int retrycount, int downloadtimeout, string? maleaid, string? femaleaid) { }
    public void LoadModel(CustomAvatarDriver driver) { }
    void IAvatarModelLoader.OnFrameDataUpdate(string? id) { }
    void IAvatarModelLoader.OnAvatarStateChange(string? id, AvatarStateType oldState) { }
    public void DestroyModel(string? aid) => Destroyed.Add(aid);
    public void SetModelLoaderDefaultConfig(float instanceInterval, bool loadansys, bool loadAnimation) { }
}

/// <summary>Drivers with real bodies on hand-built models (the loader is not involved).</summary>
public abstract class BodyTest : NorvexVR.Tests.AvatarDrivers.AvatarTest
{
    protected readonly TakingPool Pool = new();
    protected readonly StillLoading Loading = new();

    protected BodyTest()
    {
        // The three services have to be in place before StartManager, so that the manager and what
        // it creates never meet other implementations.
        AvatarServices.Pool = Pool;
        AvatarServices.Downloads = Loading;
        AvatarServices.Loader = Loading;
        StartManager();
    }

    /// <summary>
    /// Reads the instance at each use, so it is valid only once the constructor has started the
    /// manager.
    /// </summary>
    protected static AvatarBodyMgr Bodies => AvatarBodyMgr.Instance!;

    /// <summary>A still driver with a name panel, legs and paper figure, holding a frame at x = 3.</summary>
    protected CustomAvatarDriver Driver(string id = "a", string? glbkind = "1", string? headkind = "")
    {
        CustomAvatarDriver driver = StillDriver(Member(id, 3f));
        // Children are attached under fixed names, and false keeps their local placement at the
        // driver's origin.
        foreach (string child in new[] { "NamePanel", "legs", "PaperAvatar" })
            new SceneObject(child).transform.SetParent(driver.transform, false);
        // Passing null leaves the driver without a model row. The row id differs from the member
        // id, "row-a" for "a", so log messages show which of the two was used.
        if (glbkind is not null)
            driver.SetLocalAvatarData(new LocalAvatar { id = "row-" + id, glbkind = glbkind, headkind = headkind });
        // Binding places the root from the last frame received, so one must be held before Bind is
        // called.
        driver.RecieveWsAvatar(Pose(id, 3f));
        return driver;
    }

    /// <summary>Hands <paramref name="model"/> to the driver and binds it; the driver then goes to its forward state.</summary>
    protected static void Bind(CustomAvatarDriver driver, SceneObject model)
    {
        // The model must be in the cache before the switch, because entering ModelBinding is what
        // takes it from there and builds the body.
        driver.SetAvatarModelCache(model);
        driver.SwitchState(AvatarStateType.ModelBinding, true);
    }

    /// <summary>
    /// Sets the position after parenting, so at is an offset from the parent and defaults to its
    /// origin.
    /// </summary>
    protected static Transform Node(Transform parent, string name, Vector3 at = default)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = at;
        return so.transform;
    }

    /// <summary>A full-body GLB model: a humanoid skeleton under "Armature/Hips" with a head mesh beside it.</summary>
    protected static SceneObject FullModel(string name = "model")
    {
        var root = new SceneObject(name);
        // Models are handed over inactive, so one found active later was switched on by the body
        // or its state.
        root.SetActive(false);
        Transform arm = Node(root.transform, "Armature");
        Transform hips = Node(arm, "Hips", new Vector3(0f, 1f, 0f));
        Transform spine = Node(hips, "Spine", new Vector3(0f, 0.1f, 0f));
        Transform s1 = Node(spine, "Spine1", new Vector3(0f, 0.1f, 0f));
        Transform s2 = Node(s1, "Spine2", new Vector3(0f, 0.1f, 0f));
        Transform neck = Node(s2, "Neck", new Vector3(0f, 0.15f, 0f));
        Node(neck, "Head", new Vector3(0f, 0.1f, 0f));
        // The sign of x mirrors the limbs. Offsets add up along the chain: a right hand ends at x
        // 0.05 + 0.1 + 0.25 + 0.25 = 0.65 and height 1.4, and a foot at height 1 - 0.05 - 0.45 -
        // 0.42 = 0.08.
        foreach ((string side, float x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Transform sh = Node(s2, side + "Shoulder", new Vector3(0.05f * x, 0.1f, 0f));
            Transform up = Node(sh, side + "Arm", new Vector3(0.1f * x, 0f, 0f));
            Transform fore = Node(up, side + "ForeArm", new Vector3(0.25f * x, 0f, 0f));
            Node(fore, side + "Hand", new Vector3(0.25f * x, 0f, 0f));
            Transform thigh = Node(hips, side + "UpLeg", new Vector3(0.1f * x, -0.05f, 0f));
            Transform calf = Node(thigh, side + "Leg", new Vector3(0f, -0.45f, 0f));
            Transform foot = Node(calf, side + "Foot", new Vector3(0f, -0.42f, 0f));
            Node(foot, side + "ToeBase", new Vector3(0f, 0f, 0.1f));
        }
        // Gives the template a skinned mesh to configure; it sits beside Hips and not inside the
        // skeleton.
        Node(arm, "Wolf3D_Hands").sceneObject.AddComponent<SkinnedMeshRenderer>();
        return root;
    }

    /// <summary>A half-body GLB model: head and hands under "Armature/Hips".</summary>
    protected static SceneObject HalfModel(string name = "model")
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        Transform hips = Node(Node(root.transform, "Armature"), "Hips");
        Node(Node(Node(hips, "Spine"), "Neck"), "Head");
        // The hands hang directly from Hips with no arm bones between, so they can be moved to the
        // anchors without tearing a chain.
        Node(hips, "LeftHand", new Vector3(-0.2f, -0.4f, 0.2f));
        Node(hips, "RightHand", new Vector3(0.2f, -0.4f, 0.2f));
        return root;
    }

}
