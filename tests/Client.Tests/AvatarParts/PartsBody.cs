/*
 * Keeps each member's parts and driver under the member id and passes every call on to them.
 * CreateWithoutBody and CreateAvatarBody make the parts, initialise them and register them; from
 * then on the callbacks find them by id until Destroy takes them out. Callbacks for a null or
 * unknown id do nothing, while Part throws for an unknown one. Late ticks come from a small
 * component that Attach adds to a scene object.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarParts;

/// <summary>
/// Bodies as the body manager drives them, for one kind of rig per test: parts come from the factory, are
/// created on the driver, initialised with the rig's nodes, and get every frame, state change, full-frame
/// change, late tick and the destruction.
/// </summary>
public sealed class PartsBody : IAvatarBodies
{
    /// <summary>
    /// Each array is indexed by the numeric value of AvatarBodyPartType.
    /// </summary>
    public readonly Dictionary<string, AvatarBodyPartBase[]> Parts = [];
    public readonly Dictionary<string, CustomAvatarDriver> Drivers = [];

    /// <summary>Calls every body's late tick once per frame.</summary>
    public void Attach(SceneObject host) => host.AddComponent<LateTicker>().Tick = () =>
    {
        // A late tick must not register a body under a new id, because adding to the dictionary
        // during this loop makes the enumeration throw.
        foreach (AvatarBodyPartBase[] parts in Parts.Values)
            foreach (AvatarBodyPartBase part in parts)
                part.LateTick();
    };

    public static AvatarBodyPartBase[] CreateParts(CustomAvatarDriver driver)
    {
        // Covers the part types 0 to 5. By the nodes they are given below, 0 is the head, 2 and 3
        // the left and right hands, 4 the laser and 5 the feet; the name panel is reached through
        // its enum value.
        var parts = new AvatarBodyPartBase[6];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = AvatarBodyParts.Create((AvatarBodyPartType)i);
        // A second loop, so all six parts exist before the first one is told about the driver.
        foreach (AvatarBodyPartBase part in parts)
            part.OnCreate(driver);
        return parts;
    }

    /// <summary>
    /// Single also throws if the member has no part of this type or more than one.
    /// </summary>
    public T Part<T>(string id) where T : AvatarBodyPartBase => Parts[id].OfType<T>().Single();

    public void CreateWithoutBody(CustomAvatarDriver driver, bool switchOn)
    {
        AvatarBodyPartBase[] parts = CreateParts(driver);
        var panel = (AvatarBodyNamePanel)parts[(int)AvatarBodyPartType.NamePanel];
        // The offset is set before the panel is initialised, here and in both branches of
        // CreateAvatarBody. The other five parts are registered without being given nodes.
        panel.SetNamePanelOffset(0f, 0.24f, 0f);
        panel.InitBodyPart(driver.transform.Find("NamePanel"), null, AvatarBodyType.HalfBody);
        Register(driver, parts);
    }

    public void CreateAvatarBody(CustomAvatarDriver driver, bool switchOn)
    {
        // The model has to be in the driver's cache before this is called.
        SceneObject model = driver.GetAvatarModelCache()!;
        AvatarBodyPartBase[] parts = CreateParts(driver);
        Transform root = driver.transform;
        Transform? panelNode = root.Find("NamePanel");
        var panel = (AvatarBodyNamePanel)parts[(int)AvatarBodyPartType.NamePanel];
        // The full-body marker is looked for first, so a model carrying both markers is treated as
        // a full body.
        if (model.GetComponent<CustomFullBodyAvatarMarker>() is { } full)
        {
            driver.SetAvatarBodyType(AvatarBodyType.FullBody);
            parts[2].InitBodyPart(full.leftAnchor, full.Defaltleft, AvatarBodyType.FullBody);
            parts[3].InitBodyPart(full.rightAnchor, full.Defaltright, AvatarBodyType.FullBody);
            parts[4].InitBodyPart(full.LaserStart, null, AvatarBodyType.FullBody);
            parts[0].InitBodyPart(full.headroot, full.DefaltHead, AvatarBodyType.FullBody);
            // A model with its own panel node decides the offset; without one it is the same 0.24
            // as for a half body.
            Vector3 offset = full.namepanel?.localPosition ?? new Vector3(0f, 0.24f, 0f);
            panel.SetNamePanelOffset(offset.x, offset.y, offset.z);
            panel.InitBodyPart(panelNode, full.DefaltHead, AvatarBodyType.FullBody);
            panel.SetHeadNameMarkPoint(full.animationAvatarNameRoot);
            parts[5].InitBodyPart(full.footRoot, null, AvatarBodyType.FullBody);
        }
        else
        {
            CustomAvatarMarker half = model.GetComponent<CustomAvatarMarker>()!;
            driver.SetAvatarBodyType(AvatarBodyType.HalfBody);
            // Lifts the half body to head height; with the 0.24 offset the panel starts at 1.64.
            model.transform.localPosition = new Vector3(0f, 1.4f, 0f);
            parts[2].InitBodyPart(half.leftAnchor, null, AvatarBodyType.HalfBody);
            parts[3].InitBodyPart(half.rightAnchor, null, AvatarBodyType.HalfBody);
            parts[0].InitBodyPart(half.headroot, null, AvatarBodyType.HalfBody);
            parts[4].InitBodyPart(half.LaserStart, null, AvatarBodyType.HalfBody);
            panel.SetNamePanelOffset(0f, 0.24f, 0f);
            panel.InitBodyPart(panelNode, null, AvatarBodyType.HalfBody);
            parts[5].InitBodyPart(root.Find("legs"), null, AvatarBodyType.HalfBody);
        }
        // Registered before the state switch, because OnAvatarStateChange finds the parts by id
        // and would skip them otherwise.
        Register(driver, parts);
        if (switchOn)
        {
            // A state the driver is already waiting for wins: PaperShow ahead leads to PaperShow,
            // and None leads to ModelShow.
            AvatarStateType forward = driver.GetForwardStateType();
            driver.SwitchState(forward == AvatarStateType.None ? AvatarStateType.ModelShow : forward, true);
        }
    }

    void Register(CustomAvatarDriver driver, AvatarBodyPartBase[] parts)
    {
        // The indexers replace an entry with the same id, where Add would throw.
        string id = driver.GetAvatarId()!;
        Parts[id] = parts;
        Drivers[id] = driver;
    }

    public void OnFrameDataUpdate(string? id)
    {
        if (id is null || !Parts.TryGetValue(id, out AvatarBodyPartBase[]? parts))
            return;
        // Hidden members get no frame data, though their late ticks and state changes still
        // arrive.
        if (Drivers[id].GetCurrentStateType() == AvatarStateType.AvatarHide)
            return;
        foreach (AvatarBodyPartBase part in parts)
            part.OnFrameDataUpdate();
    }

    public void OnAvatarStateChange(string? id, AvatarStateType oldState)
    {
        if (id is not null && Parts.TryGetValue(id, out AvatarBodyPartBase[]? parts))
            foreach (AvatarBodyPartBase part in parts)
                part.OnAvatarStateChange(oldState);
    }

    public void OnDestroyAvatar(string? id) => Destroy(id, true);

    public void Destroy(string? id, bool destroyModel)
    {
        // Removing the entry first means a repeated call finds nothing, so the parts are destroyed
        // once.
        if (id is null || !Parts.Remove(id, out AvatarBodyPartBase[]? parts))
            return;
        foreach (AvatarBodyPartBase part in parts)
            part.OnPartDestroy(destroyModel);
    }

    public void OnAvatarChange(string? id, WsAvatarFrame frame)
    {
        if (id is not null && Parts.TryGetValue(id, out AvatarBodyPartBase[]? parts))
            foreach (AvatarBodyPartBase part in parts)
                part.OnAvatarChange(frame);
    }

    public Transform? GetAvatarBodyPart(string? id, AvatarBodyPartType part) =>
        id is not null && Parts.TryGetValue(id, out AvatarBodyPartBase[]? parts) ? parts[(int)part].GetRootTransform() : null;

    public SceneObject? GetAvatarModel(string? id) => id is not null && Drivers.TryGetValue(id, out CustomAvatarDriver? d) ? d.GetAvatarModelCache() : null;

    public CustomAvatarData? GetModelAvatarData(string? id) => null;

    sealed class LateTicker : Behaviour
    {
        public Action? Tick;

        /// <summary>
        /// Tick is assigned only after AddComponent returns, so the null check covers an update
        /// before that.
        /// </summary>
        protected override void LateUpdate() => Tick?.Invoke();
    }
}
