using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Stands in for the download queue, the model loader, the pool, the bodies and the root hook until they
/// land, so that members are seen: nothing is fetched, every member gets the same simple figure (a capsule
/// with a head under a "root" node), shown in <c>ModelShow</c>, flattened in <c>PaperShow</c>, hidden
/// otherwise and destroyed when released; the member's root is placed at each received frame.
/// </summary>
public class PlaceholderAvatarModels : IAvatarDownloads, IAvatarModelLoader, IAvatarModelPool, IAvatarBodies, IAvatarActionHook
{
    /// <summary>Name of the figure's object under the driver.</summary>
    public const string FigureName = "PlaceholderAvatar";

    public string? maleDefaultAvatarAid { get; private set; }

    public string? femaleDefaultAvatarAid { get; private set; }

    // Download queue: there is nothing to fetch.
    public void StartDownload(CustomAvatarDriver driver) => driver.SwitchState(AvatarStateType.ModelCreate, false);

    void IAvatarDownloads.OnAvatarStateChange(string? aid, string? id, AvatarStateType oldState) { }

    public bool CheckAvatarCanDownLoad(string? aid) => true;

    public void SetDownloadDefaultConfig(bool loadansys, int retrycount, int downloadtimeout, string? maleaid, string? femaleaid)
    {
        maleDefaultAvatarAid = maleaid;
        femaleDefaultAvatarAid = femaleaid;
    }

    // Model loader.
    public void LoadModel(CustomAvatarDriver driver)
    {
        // A member that went out of range while loading is not built.
        if (driver.GetForwardStateType() == AvatarStateType.ModelDestroy)
        {
            driver.SwitchState(AvatarStateType.ModelDestroy, false);
            return;
        }
        if (!EngineObject.IsAlive(driver.GetAvatarModelCache()))
            driver.SetAvatarModelCache(BuildFigure(driver.transform));
        driver.SwitchState(AvatarStateType.ModelBinding, false);
    }

    void IAvatarModelLoader.OnFrameDataUpdate(string? id) { }

    void IAvatarModelLoader.OnAvatarStateChange(string? id, AvatarStateType oldState) { }

    public void DestroyModel(string? aid) { }

    public void SetModelLoaderDefaultConfig(float instanceInterval, bool loadansys, bool loadAnimation) { }

    // Pool: keeps nothing.
    public void SetPoolDefaultCount(int count, int sameModelCount) { }

    public bool CheckPoolExistModel(string? aid) => false;

    public object? GetPoolAvatarLocalData(string? aid) => null;

    public bool GetAvatarConfigFromPool(string? aid, out object? localData, out ServerAvatarConfig? config)
    {
        localData = null;
        config = null;
        return false;
    }

    public bool GetAvatarModelFromPool(string? aid, out List<SceneObject>? nodes, out object? localData, out ServerAvatarConfig? config)
    {
        nodes = null;
        localData = null;
        config = null;
        return false;
    }

    public bool PutAvatarModelToPool(string? aid, CustomAvatarDriver driver, object? localData, ServerAvatarConfig? config) => false;

    // Bodies.
    public void CreateWithoutBody(CustomAvatarDriver driver, bool switchOn) { }

    public void CreateAvatarBody(CustomAvatarDriver driver, bool switchOn)
    {
        if (!switchOn)
            return;
        AvatarStateType forward = driver.GetForwardStateType();
        driver.SwitchState(forward == AvatarStateType.None ? AvatarStateType.AvatarHide : forward, true);
    }

    void IAvatarBodies.OnFrameDataUpdate(string? id) { }

    void IAvatarBodies.OnAvatarStateChange(string? id, AvatarStateType oldState)
    {
        CustomAvatarDriver? driver = AvatarManager.Live?.FindDriver(id);
        if (driver is null || driver.GetAvatarModelCache() is not { } model || !EngineObject.IsAlive(model))
            return;
        switch (driver.GetCurrentStateType())
        {
            case AvatarStateType.ModelShow:
                model.SetActive(true);
                model.transform.localScale = Vector3.one;
                break;
            case AvatarStateType.PaperShow:
                model.SetActive(true);
                model.transform.localScale = new Vector3(1f, 1f, 0.05f);
                break;
            case AvatarStateType.ModelBinding:
            case AvatarStateType.AvatarHide:
            case AvatarStateType.ModelCreate:
                model.SetActive(false);
                break;
            default:
                driver.DealDestroyAvatarModel(driver.GetDriverAvatarData());
                break;
        }
    }

    public void OnDestroyAvatar(string? id)
    {
        CustomAvatarDriver? driver = AvatarManager.Live?.FindDriver(id);
        if (driver is not null && EngineObject.IsAlive(driver.GetAvatarModelCache()))
            driver.DealDestroyAvatarModel(driver.GetDriverAvatarData());
    }

    public void OnAvatarChange(string? id, WsAvatarFrame frame) { }

    public Transform? GetAvatarBodyPart(string? id, AvatarBodyPartType part) => null;

    public SceneObject? GetAvatarModel(string? id) => AvatarManager.Live?.FindDriver(id)?.GetAvatarModelCache();

    public CustomAvatarData? GetModelAvatarData(string? id) => AvatarManager.Live?.FindDriver(id)?.GetDriverAvatarData();

    // Root hook: the root goes straight to the frame's place.
    public void SyncAvatarTransform(CustomAvatarDriver driver, WsAvatarFrameJian frame)
    {
        Transform t = driver.transform;
        t.SetPositionAndRotation(frame.wp, frame.wr);
        t.localScale = frame.ws;
    }

    public void Sync(CustomAvatarDriver driver, WsAvatarFrameJian frame) => SyncAvatarTransform(driver, frame);

    /// <summary>A grey capsule body with a sphere head, 1.7 m tall, under a "root" node; hidden until shown.</summary>
    public static SceneObject BuildFigure(Transform parent)
    {
        var figure = new SceneObject(FigureName);
        figure.transform.SetParent(parent, false);
        var root = new SceneObject("root");
        root.transform.SetParent(figure.transform, false);
        SceneObject body = Primitives.Create(PrimitiveType.Capsule);
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, 0.65f, 0f);
        body.transform.localScale = new Vector3(0.45f, 0.65f, 0.3f);
        SceneObject head = Primitives.Create(PrimitiveType.Sphere);
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0f, 1.52f, 0f);
        head.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        figure.SetActive(false);
        return figure;
    }
}
