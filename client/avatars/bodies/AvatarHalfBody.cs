using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>A model hanging from the head pose, with separate hands and a simple legs mesh.</summary>
public class AvatarHalfBody : AvatarBodyBase
{
    public CustomAvatarMarker? bodyMarker;

    static readonly Vector3 HangHeight = new(0f, 1.4f, 0f);

    public override void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj)
    {
        BaseBinding(driver, bodyobj);
        if (modelAvatar is not null)
            modelAvatar.localPosition = HangHeight;
        bodyMarker = modelAvatar?.sceneObject.GetComponent<CustomAvatarMarker>();
        driver.SetAvatarBodyType(AvatarBodyType.HalfBody);
        CustomAvatarMarker? m = bodyMarker;
        InitPart(AvatarBodyPartType.LeftHand, m?.leftAnchor, null, AvatarBodyType.HalfBody);
        InitPart(AvatarBodyPartType.RightHand, m?.rightAnchor, null, AvatarBodyType.HalfBody);
        InitPart(AvatarBodyPartType.Head, m?.headroot, null, AvatarBodyType.HalfBody);
        InitPart(AvatarBodyPartType.Laser, m?.LaserStart, null, AvatarBodyType.HalfBody);
        SetNamePanelOffset(m?.namepanel);
        InitPart(AvatarBodyPartType.NamePanel, DriverChild("NamePanel"), null, AvatarBodyType.HalfBody);
        InitPart(AvatarBodyPartType.Legs, DriverChild("legs"), null, AvatarBodyType.HalfBody);
    }

    /// <summary>The frame as for every body, then the model straight to the head position and yaw.</summary>
    public override bool OnFrameDataUpdate()
    {
        bool shown = base.OnFrameDataUpdate();
        if (IsAlive(modelAvatar) && driver?.GetAvatarFrameData()?.cp is { } cp && driver.GetCurrentStateType() != AvatarStateType.AvatarHide)
        {
            modelAvatar!.localPosition = cp.hp;
            modelAvatar.localScale = Vector3.one;
            modelAvatar.localEulerAngles = new Vector3(0f, cp.hr.eulerAngles.y, 0f);
        }
        return shown;
    }

    public override Component? GetBodyMarker() => bodyMarker;

    static readonly Vector3 LeftHandPos = new(-0.0094f, -0.03799986f, -0.0369f), LeftHandEuler = new(180f, -90f, -90f);
    static readonly Vector3 RightHandPos = new(0.012f, -0.0372f, -0.0366f), RightHandEuler = new(180f, 90f, 90f);

    /// <summary>The model wrapped in the first or the second half-body template; the model itself when it cannot be.</summary>
    internal static SceneObject? WrapInTemplate(CustomAvatarDriver driver, SceneObject? bodyobj, bool second) =>
        AvatarTemplateBinding.Wrap<CustomAvatarMarker, ReadyPlayerMeHalfStringDefine>(driver, bodyobj, second,
            c => (second ? c?.halfbodyTemplate2 : c?.halfbodyTemplate, c?.halfbodyStringDefine ?? AvatarRigTemplates.HalfDefine),
            WireHalfTemplate);

    /// <summary>
    /// Wires a model into the half-body template: the model under its holder, its hands under the marker's
    /// anchors, the laser start under the right hand and the head node as the marker's head. With
    /// <paramref name="fromModelRoot"/> nodes are found from the model's root and the hand mesh keeps its setting.
    /// </summary>
    internal static void WireHalfTemplate(CustomAvatarMarker marker, SceneObject template, SceneObject avatarobj,
        ReadyPlayerMeHalfStringDefine d, bool fromModelRoot)
    {
        if (AvatarTemplateBinding.Mount(nameof(AvatarHalfBody), "model holder", template, avatarobj, d.Glbroot, fromModelRoot) is not (_, { } skeleton))
            return;
        Transform? left = AvatarTemplateBinding.Node(skeleton, d._lefthand);
        Transform? right = AvatarTemplateBinding.Node(skeleton, d._righthand);
        Transform? laser = AvatarTemplateBinding.Node(template.transform, d._laseranchor);
        if (left is not null && marker.leftAnchor is not null)
        {
            left.SetParent(marker.leftAnchor, true);
            left.SetLocalPositionAndRotation(LeftHandPos, Quaternion.Euler(LeftHandEuler));
            left.localScale = Vector3.one;
        }
        if (right is not null && marker.rightAnchor is not null)
        {
            right.SetParent(marker.rightAnchor, true);
            right.SetLocalPositionAndRotation(RightHandPos, Quaternion.Euler(RightHandEuler));
            right.localScale = Vector3.one;
        }
        if (right is not null && laser is not null)
            marker.LaserStart = AvatarTemplateBinding.MoveLaser(laser, right, d._laseranchorparent, d.lasershift);
        if (AvatarTemplateBinding.Node(skeleton, d.HeadRotate) is { } head)
            marker.headroot = head;
        if (AvatarTemplateBinding.Node(skeleton, d._handmesh) is { } handMesh && marker.rightAnchor is not null)
        {
            handMesh.SetParent(marker.rightAnchor, true);
            if (!fromModelRoot)
                AvatarTemplateBinding.KeepSkinning(handMesh);
        }
        if (AvatarTemplateBinding.Node(skeleton, d._headmesh) is { } headmesh)
        {
            if (!fromModelRoot)
                AvatarTemplateBinding.ReFacePlayMaker(template.transform, headmesh.sceneObject, false, d.mouthcontrol, null, d.playmakerheadmesh);
            else
                AvatarTemplateBinding.SetHeadMesh(template.transform, d.mouthcontrol, d.playmakerheadmesh, headmesh.sceneObject);
        }
        marker.headrotefix = 0f;
        marker.isrotx = true;
    }
}

/// <summary>A half body from a content bundle: the model carries its own marker.</summary>
public class AvatarFbxHalfBody : AvatarHalfBody { }

/// <summary>A half-body GLB model wrapped in the half-body template.</summary>
public class AvatarGlbHalfBody : AvatarHalfBody
{
    public override void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj) =>
        base.OnCreate(driver, WrapInTemplate(driver, bodyobj, second: false));
}

/// <summary>A half-body GLB model in the second template: bound and shown, with no parts set up.</summary>
public class AvatarCustomHalfBody : AvatarBodyBase
{
    public override void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj) =>
        BaseBinding(driver, AvatarHalfBody.WrapInTemplate(driver, bodyobj, second: true));
}
