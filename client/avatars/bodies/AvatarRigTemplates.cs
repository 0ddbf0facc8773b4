using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The rig templates GLB models are wrapped in, and the node paths of such models, as shipped with the
/// client. A driver whose configer leaves a template or a define empty gets these.
/// Full body: the template root carries the marker; "Rig" carries the inverse kinematics (the model goes
/// under it); "Targets" holds the head, hand and foot targets and the rest poses; "LaserAnchor" is the laser
/// start. Half body: the root carries the marker; "ModelRoot" holds the model; "LeftAnchor" and
/// "RightAnchor" hold the hands. Virtual: the root carries the marker and holds the model.
/// The models have their skeleton under a node named "Hips" ("Hips/Spine/Spine1/Spine2/Neck/Head", arms
/// from "Spine2", legs from "Hips"); half bodies have "Hips/LeftHand" and "Hips/RightHand".
/// </summary>
public static class AvatarRigTemplates
{
    static SceneObject? full, half, other;
    static Scene? builtFor;

    const string Chest = "Hips/Spine/Spine1/Spine2";

    public static readonly ReadyPlayerMeFullStringDefine FullDefine = new()
    {
        Glbroot = "Rig",
        pelvis = "Hips",
        spine = "Hips/Spine",
        chest = Chest,
        neck = Chest + "/Neck",
        head = Chest + "/Neck/Head",
        leftShoulder = Chest + "/LeftShoulder",
        leftUpperArm = Chest + "/LeftShoulder/LeftArm",
        leftForearm = Chest + "/LeftShoulder/LeftArm/LeftForeArm",
        leftHand = Chest + "/LeftShoulder/LeftArm/LeftForeArm/LeftHand",
        rightShoulder = Chest + "/RightShoulder",
        rightUpperArm = Chest + "/RightShoulder/RightArm",
        rightForearm = Chest + "/RightShoulder/RightArm/RightForeArm",
        rightHand = Chest + "/RightShoulder/RightArm/RightForeArm/RightHand",
        leftThigh = "Hips/LeftUpLeg",
        leftCalf = "Hips/LeftUpLeg/LeftLeg",
        leftFoot = "Hips/LeftUpLeg/LeftLeg/LeftFoot",
        leftToes = "Hips/LeftUpLeg/LeftLeg/LeftFoot/LeftToeBase",
        rightThigh = "Hips/RightUpLeg",
        rightCalf = "Hips/RightUpLeg/RightLeg",
        rightFoot = "Hips/RightUpLeg/RightLeg/RightFoot",
        rightToes = "Hips/RightUpLeg/RightLeg/RightFoot/RightToeBase",
        _headmesh = "Wolf3D_Head",
        _handmesh = "Wolf3D_Hands",
        _laseranchor = "LaserAnchor",
        _laseranchorparent = "",
        lasershift = "0,0,0.08",
        mouthcontrol = "mouthcontrol",
        eyecontrol = "eyecontrol",
        playmakerheadmesh = "headmesh",
    };

    public static readonly ReadyPlayerMeHalfStringDefine HalfDefine = new()
    {
        Glbroot = "ModelRoot",
        _lefthand = "Hips/LeftHand",
        _righthand = "Hips/RightHand",
        _headmesh = "Wolf3D_Head",
        _handmesh = "Wolf3D_Hands",
        _laseranchorparent = "",
        _laseranchor = "LaserAnchor",
        HeadRotate = "Hips/Spine/Neck/Head",
        mouthcontrol = "mouthcontrol",
        playmakerheadmesh = "headmesh",
        lasershift = "0,0,0.08",
    };

    /// <summary>The driver's configer with every empty template and define filled in.</summary>
    public static CustomAvatarConfiger? Resolve(CustomAvatarDriver driver)
    {
        CustomAvatarConfiger? c = driver.GetCustomAvatarConfier();
        if (c is null)
            return null;
        if (!EngineObject.IsAlive(c.fullbodyTemplate)) c.fullbodyTemplate = FullBody;
        if (!EngineObject.IsAlive(c.fullbodyTemplate2)) c.fullbodyTemplate2 = FullBody;
        if (!EngineObject.IsAlive(c.halfbodyTemplate)) c.halfbodyTemplate = HalfBody;
        if (!EngineObject.IsAlive(c.halfbodyTemplate2)) c.halfbodyTemplate2 = HalfBody;
        if (!EngineObject.IsAlive(c.otherBodyTemplate)) c.otherBodyTemplate = OtherBody;
        if (c.fullbodyStringDefine.Glbroot is null) c.fullbodyStringDefine = FullDefine;
        if (c.halfbodyStringDefine.Glbroot is null) c.halfbodyStringDefine = HalfDefine;
        return c;
    }

    /// <summary>The full-body template (inactive, built once per world).</summary>
    public static SceneObject FullBody => Current(ref full, BuildFullBody);

    public static SceneObject HalfBody => Current(ref half, BuildHalfBody);

    public static SceneObject OtherBody => Current(ref other, BuildOtherBody);

    // Templates belong to the scene they were built in.
    static SceneObject Current(ref SceneObject? slot, Func<SceneObject> build)
    {
        if (!ReferenceEquals(builtFor, Scenes.GetActiveScene()))
        {
            full = half = other = null;
            builtFor = Scenes.GetActiveScene();
        }
        if (!EngineObject.IsAlive(slot))
            slot = build();
        return slot!;
    }

    static Transform Child(Transform parent, string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = at;
        return so.transform;
    }

    static SceneObject BuildFullBody()
    {
        var root = new SceneObject("FullBodyTemplate");
        root.SetActive(false);
        Transform t = root.transform;
        CustomFullBodyAvatarMarker marker = root.AddComponent<CustomFullBodyAvatarMarker>();
        FullBodyIK ik = Child(t, "Rig", Vector3.zero).sceneObject.AddComponent<FullBodyIK>();
        Transform targets = Child(t, "Targets", Vector3.zero);
        marker.headroot = Child(targets, "HeadTarget", new Vector3(0f, 1.6f, 0f));
        marker.leftAnchor = Child(targets, "LeftHandTarget", new Vector3(-0.25f, 0.9f, 0.1f));
        marker.rightAnchor = Child(targets, "RightHandTarget", new Vector3(0.25f, 0.9f, 0.1f));
        marker.footRoot = Child(targets, "FootRoot", Vector3.zero);
        Transform leftFoot = Child(marker.footRoot, "LeftFootTarget", new Vector3(-0.1f, 0.08f, 0f));
        Transform rightFoot = Child(marker.footRoot, "RightFootTarget", new Vector3(0.1f, 0.08f, 0f));
        marker.DefaltHead = Child(targets, "DefaultHead", new Vector3(0f, 1.6f, 0f));
        marker.Defaltleft = Child(targets, "DefaultLeft", new Vector3(-0.25f, 0.9f, 0.1f));
        marker.Defaltright = Child(targets, "DefaultRight", new Vector3(0.25f, 0.9f, 0.1f));
        marker.LaserStart = Child(t, "LaserAnchor", new Vector3(0.25f, 0.9f, 0.2f));
        marker.root = ik.sceneObject;
        ik.root = ik.transform;
        ik.headTarget = marker.headroot;
        ik.leftHandTarget = marker.leftAnchor;
        ik.rightHandTarget = marker.rightAnchor;
        ik.leftFootTarget = leftFoot;
        ik.rightFootTarget = rightFoot;
        return root;
    }

    static SceneObject BuildHalfBody()
    {
        var root = new SceneObject("HalfBodyTemplate");
        root.SetActive(false);
        Transform t = root.transform;
        CustomAvatarMarker marker = root.AddComponent<CustomAvatarMarker>();
        Child(t, "ModelRoot", Vector3.zero);
        marker.leftAnchor = Child(t, "LeftAnchor", new Vector3(-0.25f, -0.5f, 0.1f));
        marker.rightAnchor = Child(t, "RightAnchor", new Vector3(0.25f, -0.5f, 0.1f));
        marker.LaserStart = Child(t, "LaserAnchor", new Vector3(0.25f, -0.5f, 0.2f));
        return root;
    }

    static SceneObject BuildOtherBody()
    {
        var root = new SceneObject("OtherBodyTemplate");
        root.SetActive(false);
        CustomOtherAvatarMarker marker = root.AddComponent<CustomOtherAvatarMarker>();
        marker.glbroot = root.transform;
        return root;
    }
}
