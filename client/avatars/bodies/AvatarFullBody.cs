/*
 * Builds bodies for full-skeleton models and sets up their parts. OnCreate binds the model, then
 * FullBodySetUp reads the marker on it and hands the marker's transforms to InitPart.
 * AvatarGlbFullBody first passes its model through WrapInTemplate, where WireFullTemplate connects
 * the template's rig to the model's bones, and then takes the same path. AvatarCustomFullBody uses
 * the second template and stops after the binding.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>A skeleton driven by inverse kinematics through head, hand and foot targets.</summary>
public class AvatarFullBody : AvatarBodyBase
{
    public CustomFullBodyAvatarMarker? bodyMarker;

    public override void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj)
    {
        // The binding comes first because FullBodySetUp reads modelAvatar.
        BaseBinding(driver, bodyobj);
        FullBodySetUp(driver);
    }

    protected void FullBodySetUp(CustomAvatarDriver driver)
    {
        // Null when there is no model or the model carries no marker. The parts below are still
        // initialised then, with null in place of each marker transform.
        bodyMarker = modelAvatar?.sceneObject.GetComponent<CustomFullBodyAvatarMarker>();
        driver.SetAvatarBodyType(AvatarBodyType.FullBody);
        CustomFullBodyAvatarMarker? m = bodyMarker;
        InitPart(AvatarBodyPartType.LeftHand, m?.leftAnchor, m?.Defaltleft, AvatarBodyType.FullBody);
        InitPart(AvatarBodyPartType.RightHand, m?.rightAnchor, m?.Defaltright, AvatarBodyType.FullBody);
        InitPart(AvatarBodyPartType.Laser, m?.LaserStart, null, AvatarBodyType.FullBody);
        InitPart(AvatarBodyPartType.Head, m?.headroot, m?.DefaltHead, AvatarBodyType.FullBody);
        SetNamePanelOffset(m?.namepanel);
        // The panel's root is a child of the driver, not of the model; the marker adds only the
        // head's rest pose and the mark point.
        InitPart(AvatarBodyPartType.NamePanel, DriverChild("NamePanel"), m?.DefaltHead, AvatarBodyType.FullBody);
        (GetAvatarBodyPart(AvatarBodyPartType.NamePanel) as AvatarBodyNamePanel)?.SetHeadNameMarkPoint(m?.GetNamePanelRoot());
        InitPart(AvatarBodyPartType.Legs, m?.footRoot, null, AvatarBodyType.FullBody);
    }

    public override Component? GetBodyMarker() => bodyMarker;

    /// <summary>The model wrapped in the first or the second full-body template; the model itself when it cannot be.</summary>
    internal static SceneObject? WrapInTemplate(CustomAvatarDriver driver, SceneObject? bodyobj, bool second) =>
        AvatarTemplateBinding.Wrap<CustomFullBodyAvatarMarker, ReadyPlayerMeFullStringDefine>(driver, bodyobj, second,
            c => (second ? c?.fullbodyTemplate2 : c?.fullbodyTemplate, c?.fullbodyStringDefine ?? AvatarRigTemplates.FullDefine),
            WireFullTemplate);

    /// <summary>
    /// Wires a model into the full-body template: the model under the rig object, the rig's bones from the
    /// define's paths (under the skeleton root, or from the model's root with <paramref name="fromModelRoot"/>),
    /// and the laser start under the right hand.
    /// </summary>
    internal static void WireFullTemplate(CustomFullBodyAvatarMarker marker, SceneObject template, SceneObject avatarobj,
        ReadyPlayerMeFullStringDefine d, bool fromModelRoot)
    {
        // Both the rig object and the skeleton root are needed. If either is missing, nothing
        // below runs and the marker keeps the LaserStart it came with.
        if (AvatarTemplateBinding.Mount(nameof(AvatarFullBody), "rig object", template, avatarobj, d.Glbroot, fromModelRoot) is not ({ } rig, { } skeleton))
            return;
        FullBodyIK? ik = rig.sceneObject.GetComponent<FullBodyIK>();
        if (ik is not null)
        {
            // Only the root and the bones are filled in here; the head, hand and foot targets stay
            // as the template has them. Each bone is found by its path from the skeleton: the
            // shipped define gives "Hips/LeftUpLeg/LeftLeg" for leftCalf, so a model with other
            // node names needs its own define.
            ik.root = rig;
            ik.pelvis = AvatarTemplateBinding.Node(skeleton, d.pelvis);
            ik.spine = AvatarTemplateBinding.Node(skeleton, d.spine);
            ik.chest = AvatarTemplateBinding.Node(skeleton, d.chest);
            ik.neck = AvatarTemplateBinding.Node(skeleton, d.neck);
            ik.head = AvatarTemplateBinding.Node(skeleton, d.head);
            ik.leftShoulder = AvatarTemplateBinding.Node(skeleton, d.leftShoulder);
            ik.leftUpperArm = AvatarTemplateBinding.Node(skeleton, d.leftUpperArm);
            ik.leftForearm = AvatarTemplateBinding.Node(skeleton, d.leftForearm);
            ik.leftHand = AvatarTemplateBinding.Node(skeleton, d.leftHand);
            ik.rightShoulder = AvatarTemplateBinding.Node(skeleton, d.rightShoulder);
            ik.rightUpperArm = AvatarTemplateBinding.Node(skeleton, d.rightUpperArm);
            ik.rightForearm = AvatarTemplateBinding.Node(skeleton, d.rightForearm);
            ik.rightHand = AvatarTemplateBinding.Node(skeleton, d.rightHand);
            ik.leftThigh = AvatarTemplateBinding.Node(skeleton, d.leftThigh);
            ik.leftCalf = AvatarTemplateBinding.Node(skeleton, d.leftCalf);
            ik.leftFoot = AvatarTemplateBinding.Node(skeleton, d.leftFoot);
            ik.rightThigh = AvatarTemplateBinding.Node(skeleton, d.rightThigh);
            ik.rightCalf = AvatarTemplateBinding.Node(skeleton, d.rightCalf);
            ik.rightFoot = AvatarTemplateBinding.Node(skeleton, d.rightFoot);
        }
        else
        {
            Debug.LogError("AvatarFullBody rig object without FullBodyIK " + d.Glbroot);
        }
        if (!fromModelRoot)
            AvatarTemplateBinding.KeepSkinning(AvatarTemplateBinding.Node(skeleton, d._handmesh));
        // A rig without FullBodyIK is logged but does not stop the wiring: the hand is then looked
        // up by the same path, so the laser can still be placed. If the hand or the laser anchor
        // is not found, LaserStart is left alone.
        Transform? hand = ik?.rightHand ?? AvatarTemplateBinding.Node(skeleton, d.rightHand);
        Transform? laser = AvatarTemplateBinding.Node(template.transform, d._laseranchor);
        if (hand is not null && laser is not null)
            marker.LaserStart = AvatarTemplateBinding.MoveLaser(laser, hand, d._laseranchorparent, d.lasershift);
        // A model without the head mesh node gets no face wiring. Otherwise ReFacePlayMaker takes
        // the mouth and eye controls in one call, while with fromModelRoot SetHeadMesh is called
        // once for each, with the same variable name and mesh.
        if (AvatarTemplateBinding.Node(skeleton, d._headmesh) is { } headmesh)
        {
            if (!fromModelRoot)
                AvatarTemplateBinding.ReFacePlayMaker(template.transform, headmesh.sceneObject, true, d.mouthcontrol, d.eyecontrol, d.playmakerheadmesh);
            else
            {
                AvatarTemplateBinding.SetHeadMesh(template.transform, d.mouthcontrol, d.playmakerheadmesh, headmesh.sceneObject);
                AvatarTemplateBinding.SetHeadMesh(template.transform, d.eyecontrol, d.playmakerheadmesh, headmesh.sceneObject);
            }
        }
    }
}

/// <summary>A full body from a content bundle: the model carries its own marker and rig.</summary>
public class AvatarFbxFullBody : AvatarFullBody { }

/// <summary>A full-body GLB model wrapped in the full-body rig template.</summary>
public class AvatarGlbFullBody : AvatarFullBody
{
    /// <summary>
    /// Wrapping must happen before the base call, so that the object bound as the model is the
    /// template, whose root carries the marker FullBodySetUp looks for. When wrapping is not
    /// possible, the bare model is bound instead.
    /// </summary>
    public override void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj) =>
        base.OnCreate(driver, WrapInTemplate(driver, bodyobj, second: false));
}

/// <summary>A full-body GLB model in the second template: bound and shown, with no parts set up.</summary>
public class AvatarCustomFullBody : AvatarBodyBase
{
    /// <summary>
    /// FullBodySetUp is not reached, so this class itself neither reads a marker nor sets the
    /// driver's body type. It is not an AvatarFullBody either, and a type test for that class does
    /// not match it.
    /// </summary>
    public override void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj) =>
        BaseBinding(driver, AvatarFullBody.WrapInTemplate(driver, bodyobj, second: true));
}
