using System.Globalization;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>
/// Wraps a loaded model in the rig template of its kind once: a model back from the pool already carries its
/// template, whose marker is found under the driver and only its pose is reset.
/// </summary>
public static class AvatarTemplateBinding
{
    /// <summary>The template root that becomes the body's model, inactive; null when the kind has no template.</summary>
    public static SceneObject? CreateCustomAvatarMarker<T>(CustomAvatarDriver driver, SceneObject avatarobj, SceneObject? template, Action<T, SceneObject>? wire)
        where T : Behaviour
    {
        T? marker = driver.sceneObject.GetComponentInChildren<T>(true) ?? avatarobj.GetComponent<T>();
        if (marker is not null)
        {
            marker.transform.SetPositionAndRotation(Vector3.zero, Quaternion.identity);
        }
        else
        {
            if (template is null)
            {
                Debug.LogError("CreateCustomAvatarMarker no template for " + typeof(T).Name + " id = " + driver.GetAvatarId());
                return null;
            }
            SceneObject made = EngineObject.Instantiate(template, Vector3.zero, Quaternion.identity, driver.transform);
            made.name = template.name;
            marker = made.GetComponent<T>();
            if (marker is null)
            {
                Debug.LogError("CreateCustomAvatarMarker template without " + typeof(T).Name + " id = " + driver.GetAvatarId());
                EngineObject.Destroy(made);
                return null;
            }
            wire?.Invoke(marker, made);
        }
        marker.sceneObject.SetActive(false);
        avatarobj.SetActive(true);
        return marker.sceneObject;
    }

    /// <summary>
    /// <paramref name="bodyobj"/> wrapped in the template and define <paramref name="pick"/> takes from the avatar's
    /// configer and wired by <paramref name="wire"/> (told <paramref name="second"/> as its from-model-root flag):
    /// the marker object, or the model itself when no marker can be had.
    /// </summary>
    internal static SceneObject? Wrap<TMarker, TDefine>(CustomAvatarDriver driver, SceneObject? bodyobj, bool second,
        Func<CustomAvatarConfiger?, (SceneObject? Template, TDefine Define)> pick,
        Action<TMarker, SceneObject, SceneObject, TDefine, bool> wire) where TMarker : Behaviour
    {
        if (bodyobj is null) return null;
        (SceneObject? template, TDefine define) = pick(AvatarRigTemplates.Resolve(driver));
        return CreateCustomAvatarMarker<TMarker>(driver, bodyobj, template,
            (marker, made) => wire(marker, made, bodyobj, define, second)) ?? bodyobj;
    }

    /// <summary>
    /// Hangs the model under the template's node at <paramref name="holderPath"/> and finds its skeleton root
    /// (the model's root with <paramref name="fromModelRoot"/>, else the parent of its Hips node); none, with an
    /// error line naming <paramref name="body"/>, when the node or the Hips is missing.
    /// </summary>
    internal static (Transform Holder, Transform Skeleton)? Mount(string body, string holderWord, SceneObject template,
        SceneObject avatarobj, string? holderPath, bool fromModelRoot)
    {
        Transform? holder = Node(template.transform, holderPath);
        if (holder is null)
        {
            Debug.LogError(body + " template has no " + holderWord + " " + holderPath);
            return null;
        }
        Attach(avatarobj.transform, holder);
        Transform? skeleton = fromModelRoot ? avatarobj.transform : AvatarBodyBase.GetAvatarHipsNode(avatarobj.transform)?.parent;
        if (skeleton is null)
        {
            Debug.LogError(body + " model has no Hips node id = " + avatarobj.name);
            return null;
        }
        return (holder, skeleton);
    }

    /// <summary>Parents <paramref name="child"/> with local position and angles zero and unit scale.</summary>
    public static void Attach(Transform child, Transform parent)
    {
        child.SetParent(parent, false);
        child.SetLocalPositionAndRotation(Vector3.zero, Quaternion.identity);
        child.localScale = Vector3.one;
    }

    /// <summary>A node by path below <paramref name="root"/>; an empty path is the root itself, a missing path none.</summary>
    public static Transform? Node(Transform? root, string? path) => root is null || path is null ? null : root.Find(path);

    /// <summary>The laser shift vector "x,y,z" (invariant numbers); zero when it does not parse.</summary>
    public static Vector3 ParseShift(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return Vector3.zero;
        string[] p = text.Split(',');
        if (p.Length != 3)
            return Vector3.zero;
        var v = new float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(p[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                return Vector3.zero;
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>Moves the template's laser start under the hand's laser parent, at the shift, as the marker's laser start.</summary>
    public static Transform? MoveLaser(Transform? laser, Transform? hand, string? parentPath, string? shift)
    {
        if (laser is null)
            return null;
        Transform? parent = Node(hand, parentPath ?? "");
        if (parent is not null)
        {
            laser.SetParent(parent, true);
            laser.localPosition = ParseShift(shift);
        }
        return laser;
    }

    /// <summary>
    /// Face hook-up of the GLB kinds while the template is still inactive. A template holding state machines
    /// (inactive objects included) hands the head mesh to the machines on its mouth and, for full bodies, eye
    /// objects and gets no face control (null). Otherwise the template's "facecontrol" child (made when
    /// missing) gets a face control on <paramref name="headmesh"/> and, for full bodies, the teeth beside it.
    /// </summary>
    public static FaceControl? ReFacePlayMaker(Transform template, SceneObject headmesh, bool withTeeth,
        string? mouthcontrol, string? eyecontrol, string? headmeshVariable)
    {
        if (template.sceneObject.GetComponentInChildren<StateMachine>(includeInactive: true) is not null)
        {
            SetHeadMesh(template, mouthcontrol, headmeshVariable, headmesh);
            if (withTeeth) SetHeadMesh(template, eyecontrol, headmeshVariable, headmesh);
            return null;
        }
        Transform? holder = template.Find("facecontrol");
        if (holder is null)
        {
            holder = new SceneObject("facecontrol").transform;
            holder.SetParent(template, false);
        }
        FaceControl face = holder.sceneObject.GetComponent<FaceControl>() ?? holder.sceneObject.AddComponent<FaceControl>();
        SceneObject? teeth = withTeeth ? headmesh.transform.parent?.Find("Wolf3D_Teeth")?.sceneObject : null;
        face.InitGLBControl(template.sceneObject, headmesh, teeth);
        return face;
    }

    /// <summary>Sets the scene-object variable of the machine on the template's node at <paramref name="path"/> to the head mesh.</summary>
    public static void SetHeadMesh(Transform template, string? path, string? variable, SceneObject headmesh)
    {
        if (StateMachine.Of(Node(template, path)?.sceneObject) is not { } machine) return;
        if (machine.GetVariable<SharedObject>(variable) is { } v) v.Value = headmesh;
        else Debug.LogWarning($"Avatar face: the state machine on '{path}' has no object variable '{variable}'.");
    }

    /// <summary>The hand mesh keeps skinning off screen (it is seen only from close by).</summary>
    public static void KeepSkinning(Transform? mesh)
    {
        if (mesh?.sceneObject.GetComponent<SkinnedMeshRenderer>() is { } skin)
            skin.updateWhenOffscreen = true;
    }
}
