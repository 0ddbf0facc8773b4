using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>
/// Binds one loaded model (or none) to its driver: makes the six parts, hands them every received frame,
/// shows the model or the paper figure by the driver's state and at the end gives the model back.
/// </summary>
public class AvatarBodyBase
{
    public CustomAvatarDriver? driver;
    public CustomAvatarData? curModelData;
    public Transform? modelAvatar;
    public SceneObject? paperAvatar;
    /// <summary>The state machine on the model root, or none.</summary>
    public StateMachine? playmarker;
    public string ModelCompareWolfName = "Wolf3D";
    public int bodyPartCount = 6;
    public AvatarBodyPartBase?[]? bodyPart;

    const float PartSeconds = 0.1f;

    /// <summary>Binds <paramref name="bodyobj"/> (may be null) and creates the parts.</summary>
    public virtual void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj) => BaseBinding(driver, bodyobj);

    /// <summary>Applies the driver's current frame; true when it went to a shown model rather than the paper figure.</summary>
    public virtual bool OnFrameDataUpdate()
    {
        if (driver is null)
        {
            Debug.LogError("AvatarBodyBase OnFrameDataUpdate driver == null");
            return false;
        }
        if (IsAlive(playmarker) && driver.GetAvatarFrameData() is { } frame)
        {
            // the model's machine hears the voice level and hand poses in every state, hidden ones too
            SetInt(playmarker!, "vol", frame.vol);
            SetInt(playmarker!, "lp", frame.lp);
            SetInt(playmarker!, "rp", frame.rp);
        }
        if (driver.GetCurrentStateType() == AvatarStateType.AvatarHide)
            return false;
        if (bodyPart is { } parts)
            for (int i = 0; i < parts.Length; i++)
                parts[i]?.OnFrameDataUpdate();
        if (IsAlive(paperAvatar) && CheckPaperShow())
        {
            if (driver.GetAvatarFrameData()?.cp is { } cp)
            {
                TransformInterpolat interpolat = driver.GetInterpolatControl();
                Transform paper = paperAvatar!.transform;
                interpolat.SetInterpolatPosition(paper, new Vector3(cp.hp.x, 0f, cp.hp.z), PartSeconds, InterpolatType.LocalPosition);
                interpolat.SetInterpolatRotate(paper, Quaternion.Euler(0f, cp.hr.eulerAngles.y, 0f), PartSeconds, InterpolatType.LocalRotate);
            }
            return false;
        }
        return true;
    }

    static void SetInt(StateMachine machine, string name, int value)
    {
        if (machine.GetVariable<SharedInt>(name) is { } v) v.Value = value;
    }

    public virtual void OnAvatarStateChange(AvatarStateType oldtype)
    {
        if (IsAlive(paperAvatar))
        {
            paperAvatar!.SetActive(CheckPaperShow());
            paperAvatar.transform.localPosition = Vector3.zero;
        }
        if (IsAlive(modelAvatar))
            modelAvatar!.sceneObject.SetActive(CheckModelShow());
        if (bodyPart is { } parts)
            for (int i = 0; i < parts.Length; i++)
                parts[i]?.OnAvatarStateChange(oldtype);
    }

    public virtual void OnAvatarChange(WsAvatarFrame framedata)
    {
        if (bodyPart is { } parts)
            for (int i = 0; i < parts.Length; i++)
                parts[i]?.OnAvatarChange(framedata);
    }

    public virtual void LateTick()
    {
        if (bodyPart is not { } parts || !IsAlive(driver))
            return;
        for (int i = 0; i < parts.Length; i++)
            parts[i]?.LateTick();
    }

    public virtual void ShowBody(bool bshow) { }

    public virtual Component? GetBodyMarker() => null;

    public virtual Transform? GetAvatarModel() => modelAvatar;

    public virtual void ShowBodyPart(bool bshow, AvatarBodyPartType type) { }

    /// <summary>Gives the model back (pool or destruction) and releases the parts.</summary>
    public virtual void OnDestory()
    {
        bool pooled = false;
        if (modelAvatar is not null)
        {
            if (driver is not null && curModelData is not null)
                pooled = driver.DealDestroyAvatarModel(curModelData);
            else
                Debug.LogError("AvatarBodyBase OnDestroy driver == null");
            modelAvatar = null;
        }
        ReleaseParts(!pooled);
    }

    /// <summary>Drops the parts; with <paramref name="destroymodel"/> the nodes they moved out of the model go too.</summary>
    internal void ReleaseParts(bool destroymodel)
    {
        if (bodyPart is not { } parts)
            return;
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i]?.OnPartDestroy(destroymodel);
            parts[i] = null;
        }
        bodyPart = null;
    }

    public CustomAvatarDriver? GetAvatarDriver() => driver;

    public CustomAvatarData? GetAvatarData() => curModelData;

    /// <summary>The model or one of its nodes (inactive ones included) is named after the outside avatar service.</summary>
    public bool CheckAvatarWolf3D(SceneObject? bodyobj) => bodyobj is not null && NameContains(bodyobj.transform, ModelCompareWolfName);

    static bool NameContains(Transform t, string text)
    {
        if (t.name.Contains(text, StringComparison.Ordinal))
            return true;
        for (int i = 0; i < t.childCount; i++)
            if (NameContains(t.GetChild(i), text))
                return true;
        return false;
    }

    public bool CheckModelShow()
    {
        if (driver is null)
        {
            Debug.LogError("AvatarBodyBase CheckModelShow driver == null");
            return false;
        }
        AvatarStateType current = driver.GetCurrentStateType();
        return current == AvatarStateType.ModelShow || (BeforeShowing(current) && driver.GetForwardStateType() == AvatarStateType.ModelShow);
    }

    public bool CheckPaperShow()
    {
        if (driver is null)
        {
            Debug.LogError("AvatarBodyBase CheckPaperShow driver == null");
            return false;
        }
        AvatarStateType current = driver.GetCurrentStateType();
        if (current == AvatarStateType.PaperShow)
            return true;
        if (!BeforeShowing(current))
            return false;
        AvatarStateType forward = driver.GetForwardStateType();
        return driver.GetAvatarModel() is not null
            ? forward == AvatarStateType.PaperShow
            : forward is AvatarStateType.ModelShow or AvatarStateType.PaperShow;
    }

    static bool BeforeShowing(AvatarStateType state) => state >= AvatarStateType.None && state <= AvatarStateType.ModelBinding;

    public AvatarBodyPartBase? GetAvatarBodyPart(AvatarBodyPartType type) =>
        bodyPart is { } parts && (int)type >= 0 && (int)type < parts.Length ? parts[(int)type] : null;

    /// <summary>The first node named exactly "Hips", depth first from <paramref name="root"/> itself, inactive ones included.</summary>
    public static Transform? GetAvatarHipsNode(Transform? root)
    {
        if (root is null)
            return null;
        if (root.name == "Hips")
            return root;
        for (int i = 0; i < root.childCount; i++)
            if (GetAvatarHipsNode(root.GetChild(i)) is { } found)
                return found;
        return null;
    }

    /// <summary>The six parts, made by the part factory, each created on the driver in index order.</summary>
    public void CreateBodyPart(CustomAvatarDriver driver)
    {
        var parts = new AvatarBodyPartBase?[bodyPartCount];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = AvatarBodyParts.Create((AvatarBodyPartType)i);
        bodyPart = parts;
        for (int i = 0; i < parts.Length; i++)
            parts[i]!.OnCreate(driver);
    }

    /// <summary>Picks the body for the driver's model by its kind and marker and creates it; null when none fits.</summary>
    public static AvatarBodyBase? CreateAvatarBody(CustomAvatarDriver driver, SceneObject? bodyobj)
    {
        AvatarBodyBase? body = Choose(driver, bodyobj);
        body?.OnCreate(driver, bodyobj);
        return body;
    }

    static AvatarBodyBase? Choose(CustomAvatarDriver driver, SceneObject? bodyobj)
    {
        if (bodyobj is null)
            return new AvatarWithoutBody();
        if (driver.GetLoaclAvatarData() is not LocalAvatar row)
        {
            Debug.LogError("CreateAvatarBody Error aid = " + driver.GetAvatarAid());
            return null;
        }
        switch (row.glbkind)
        {
            case "0":
                if (bodyobj.GetComponent<CustomFullBodyAvatarMarker>() is not null)
                    return new AvatarFbxFullBody();
                if (bodyobj.GetComponent<CustomAvatarMarker>() is not null)
                    return new AvatarFbxHalfBody();
                if (bodyobj.GetComponent<CustomOtherAvatarMarker>() is not null)
                    return new AvatarVirtualBody();
                break;
            case "1": return new AvatarGlbHalfBody();
            case "2": return new AvatarGlbFullBody();
            case "3": return new AvatarCustomHalfBody();
            case "4": return new AvatarCustomFullBody();
            case "t": return new AvatarVirtualBody();
            default:
                Debug.LogError("CreateAvatarBody Type Not Exist glbkind = " + row.glbkind + " aid = " + row.id);
                break;
        }
        Debug.LogError("CreateAvatarBody Error aid = " + driver.GetAvatarAid());
        return null;
    }

    /// <summary>Keeps the driver, copies its data with this model, parents the model to the driver and makes the parts.</summary>
    protected void BaseBinding(CustomAvatarDriver driver, SceneObject? bodyobj)
    {
        this.driver = driver;
        curModelData = driver.avatarData.CopyData(driver.avatarData);
        curModelData.avatarModel = bodyobj;
        driver.SetAvatarModelCache(bodyobj);
        modelAvatar = bodyobj?.transform;
        paperAvatar = driver.transform.Find("PaperAvatar")?.sceneObject;
        playmarker = bodyobj is not null ? StateMachine.Of(bodyobj) : null;
        if (bodyobj is not null)
        {
            Transform t = bodyobj.transform;
            t.SetParent(driver.transform, false);
            t.SetLocalPositionAndRotation(Vector3.zero, Quaternion.identity);
            t.localScale = Vector3.one;
        }
        driver.SetModelWolf3D(CheckAvatarWolf3D(bodyobj));
        CreateBodyPart(driver);
    }

    /// <summary>Sets the name panel's offset from the marker's name point, or the standard height.</summary>
    protected void SetNamePanelOffset(Transform? namepanel)
    {
        Vector3 offset = namepanel is not null ? namepanel.localPosition : new Vector3(0f, 0.24f, 0f);
        (GetAvatarBodyPart(AvatarBodyPartType.NamePanel) as AvatarBodyNamePanel)?.SetNamePanelOffset(offset.x, offset.y, offset.z);
    }

    protected void InitPart(AvatarBodyPartType type, Transform? target, Transform? defaultTrans, AvatarBodyType parentType) =>
        GetAvatarBodyPart(type)?.InitBodyPart(target, defaultTrans, parentType);

    protected Transform? DriverChild(string name) => driver?.transform.Find(name);

    protected static bool IsAlive(EngineObject? obj) => EngineObject.IsAlive(obj);
}
