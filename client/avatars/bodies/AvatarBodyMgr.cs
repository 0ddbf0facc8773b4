/*
 * Keeps one body per avatar id and passes a driver's events on to it: frame data, state changes,
 * avatar changes and destruction. CreateAvatarBody fills dicAvatarBody and replaces a body already
 * held under the id. The event methods look an id up through Live, which also drops a body whose
 * driver is gone; the getters use Find and change nothing. LateUpdate ticks from a copied list, so
 * code that adds or removes an entry must set tickingDirty too.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>The one registry of avatar bodies, by avatar id; ticks every body after the frame's updates.</summary>
public class AvatarBodyMgr : Behaviour, IAvatarBodies
{
    static AvatarBodyMgr? _instance;

    /// <summary>
    /// An instance the engine has destroyed counts as none, even while the field still points at
    /// it.
    /// </summary>
    public static AvatarBodyMgr? Instance => IsAlive(_instance) ? _instance : null;

    public readonly Dictionary<string, AvatarBodyBase> dicAvatarBody = new(StringComparer.Ordinal);

    /// <summary>
    /// A copy of the dictionary's values, walked by index. A body added or removed during a tick
    /// changes only the dictionary, so the loop is not disturbed; the copy catches up in the next
    /// LateUpdate.
    /// </summary>
    readonly List<AvatarBodyBase> ticking = new(64);
    bool tickingDirty = true;

    /// <summary>The registry, made on first need.</summary>
    internal static AvatarBodyMgr Ensure() => Instance ?? new SceneObject("AvatarBodyMgr").AddComponent<AvatarBodyMgr>();

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        // A registry destroyed after another has woken must not clear the other's reference.
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>Makes and registers the body of the driver's avatar from <paramref name="bodyobj"/> (null: a body without model).</summary>
    public void CreateAvatarBody(CustomAvatarDriver? driver, SceneObject? bodyobj, bool bswitchstate)
    {
        if (driver is null)
        {
            Debug.LogError("AvatarBodyMgr CreateAvatarBody Error driver = null");
            return;
        }
        string id = driver.GetAvatarId() ?? "";
        if (dicAvatarBody.Remove(id, out AvatarBodyBase? old))
        {
            Debug.LogError("CreateAvatarBody already exist id = " + id);
            tickingDirty = true;
            // Runs before the new body is made, so the parent checks in Detach see bodyobj where
            // the old body left it, not yet moved into a new template.
            Detach(old, bodyobj);
        }
        AvatarBodyBase? body = AvatarBodyBase.CreateAvatarBody(driver, bodyobj);
        bool modelDropped = false;
        if (body is null && bodyobj is not null)
        {
            // A model no body can be made for is not left under the driver; the member shows without one.
            DropModel(driver, bodyobj);
            modelDropped = true;
            body = AvatarBodyBase.CreateAvatarBody(driver, null);
        }
        if (body is not null)
        {
            dicAvatarBody[id] = body;
            tickingDirty = true;
        }
        // The driver is put in place before the message and the state switch below. With neither
        // kind of frame it stays where it is.
        if (driver.GetAvatarFrameData() is { } frame)
            driver.transform.position = frame.wp;
        else if (driver.GetAvatarFrame() is { } full)
            driver.transform.position = full.wp;
        // Posted only for a model that was given and kept; a body without model posts nothing.
        if (bodyobj is not null && !modelDropped)
            MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadAvatarDone), driver, driver.transform);
        if (bswitchstate)
        {
            // The switch comes last, when the new body is registered, so a state change reported
            // back to this registry finds it. A driver with no forward state goes to AvatarHide.
            AvatarStateType target = driver.GetForwardStateType();
            if (target == AvatarStateType.None)
                target = AvatarStateType.AvatarHide;
            Debug.Log("Binding AvatarBody id = " + id + " state = " + target);
            driver.SwitchState(target, true);
        }
    }

    // The replaced body stops listening and lets go of its parts; its model goes too unless the new body reuses it.
    static void Detach(AvatarBodyBase old, SceneObject? bodyobj)
    {
        old.ReleaseParts(false);
        Transform? model = old.modelAvatar;
        old.modelAvatar = null;
        if (!IsAlive(model))
            return;
        // The model counts as reused if it is bodyobj itself, holds it, or lies inside it. For
        // example, a GLB model wrapped in a template sits below the old body's modelAvatar, and
        // destroying that template would take the model with it.
        bool reused = bodyobj is not null && (ReferenceEquals(model!.sceneObject, bodyobj) || bodyobj.transform.IsChildOf(model) || model.IsChildOf(bodyobj.transform));
        if (!reused)
        {
            AvatarServices.Loader.DestroyModel(old.curModelData?.aid);
            Destroy(model!.sceneObject);
        }
    }

    static void DropModel(CustomAvatarDriver driver, SceneObject model)
    {
        Debug.LogError("CreateAvatarBody no body for model, destroyed id = " + driver.GetAvatarId() + " aid = " + driver.GetAvatarAid());
        AvatarServices.Loader.DestroyModel(driver.GetAvatarAid());
        Destroy(model);
        // The cache feeds the next CreateAvatarBody call made through the interface, which would
        // otherwise be handed the destroyed model.
        if (ReferenceEquals(driver.GetAvatarModelCache(), model))
            driver.SetAvatarModelCache(null);
    }

    public void OnFrameDataUpdate(string? avatarid)
    {
        if (Live(avatarid) is { } body)
            body.OnFrameDataUpdate();
    }

    public void OnAvatarStateChange(string? avatarid, AvatarStateType oldtype)
    {
        if (Live(avatarid) is not { } body)
            return;
        body.OnAvatarStateChange(oldtype);
        // The state is read after the body has handled the change, from the manager's driver for
        // this id or, failing that, the body's own.
        CustomAvatarDriver? driver = AvatarManager.Live?.FindDriver(avatarid) ?? body.driver;
        // Only a body with a model goes in the model-less states: the name panel and paper figure stay until a model body replaces them.
        if (driver is not null && body.modelAvatar is not null && IsModelLess(driver.GetCurrentStateType()))
            OnDestroyAvatar(avatarid);
    }

    /// <summary>
    /// A state not listed here keeps its body: ModelDownload ends a body that has a model,
    /// AvatarHide does not.
    /// </summary>
    static bool IsModelLess(AvatarStateType state) => state is AvatarStateType.None or AvatarStateType.DriveCreated or AvatarStateType.WithoutBody
        or AvatarStateType.ModelDownload or AvatarStateType.ModelDestroy or AvatarStateType.DriverDestroy;

    public void OnAvatarChange(string? avatarid, WsAvatarFrame framedata)
    {
        if (Live(avatarid) is { } body)
            body.OnAvatarChange(framedata);
    }

    public void OnDestroyAvatar(string? avatarid)
    {
        // The entry goes before OnDestory runs, so a repeated or nested call for the same id finds
        // nothing and returns.
        if (avatarid is null || !dicAvatarBody.Remove(avatarid, out AvatarBodyBase? body))
            return;
        tickingDirty = true;
        body.OnDestory();
    }

    /// <summary>
    /// Only forgets the body: OnDestory is not called and the model is left as it is.
    /// </summary>
    public void RemoveBodyBinding(string? avatarid)
    {
        if (avatarid is not null && dicAvatarBody.Remove(avatarid))
            tickingDirty = true;
    }

    public Transform? GetAvatarModel(string? avatarid) => Find(avatarid)?.GetAvatarModel();

    public CustomAvatarData? GetModelAvatarData(string? avatarid) => Find(avatarid)?.curModelData;

    public Transform? GetAvatarBodyPart(string? avatarid, AvatarBodyPartType part) =>
        Find(avatarid)?.GetAvatarBodyPart(part)?.GetRootTransform();

    public AvatarBodyBase? GetAvatarBody(string? avatarid) => Find(avatarid);

    void IAvatarBodies.CreateWithoutBody(CustomAvatarDriver driver, bool switchOn) => CreateAvatarBody(driver, null, switchOn);

    void IAvatarBodies.CreateAvatarBody(CustomAvatarDriver driver, bool switchOn) => CreateAvatarBody(driver, driver.GetAvatarModelCache(), switchOn);

    SceneObject? IAvatarBodies.GetAvatarModel(string? id) => GetAvatarModel(id)?.sceneObject;

    AvatarBodyBase? Find(string? avatarid) => avatarid is not null && dicAvatarBody.TryGetValue(avatarid, out AvatarBodyBase? body) ? body : null;

    // A body whose driver is gone is dropped without being destroyed.
    AvatarBodyBase? Live(string? avatarid)
    {
        if (Find(avatarid) is not { } body)
            return null;
        if (IsAlive(body.driver))
            return body;
        // The id cannot be null here, since Find returns a body only for a non-null id.
        dicAvatarBody.Remove(avatarid!);
        tickingDirty = true;
        return null;
    }

    protected override void LateUpdate()
    {
        if (tickingDirty)
        {
            ticking.Clear();
            foreach (AvatarBodyBase body in dicAvatarBody.Values)
                ticking.Add(body);
            tickingDirty = false;
        }
        for (int i = 0; i < ticking.Count; i++)
            ticking[i].LateTick();
    }
}
