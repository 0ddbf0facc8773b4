/*
 * Places avatar bodies that need little rigging: one moved as a whole by the head pose, and one
 * that has no model. On creation the first wraps its model in a template carrying a marker, and
 * that marker's headkind later decides how each frame moves the model. Frames run the base update
 * first and return its result. The second sets up only a name panel and an optional paper figure.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>A model moved as a whole by the head pose, the way its head kind says.</summary>
public class AvatarVirtualBody : AvatarBodyBase
{
    public CustomOtherAvatarMarker? bodyMarker;

    public override void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj)
    {
        SceneObject? wrapped = bodyobj;
        if (bodyobj is not null)
        {
            CustomAvatarConfiger? configer = AvatarRigTemplates.Resolve(driver);
            string headkind = (driver.GetLoaclAvatarData() as LocalAvatar)?.headkind ?? "";
            // The callback runs only when a new template is instantiated; a marker found under the
            // driver keeps its headkind. If no marker can be had, the bare model is bound and
            // bodyMarker ends up null.
            wrapped = AvatarTemplateBinding.CreateCustomAvatarMarker<CustomOtherAvatarMarker>(driver, bodyobj, configer?.otherBodyTemplate,
                (marker, made) =>
                {
                    marker.headkind = headkind;
                    bodyobj.transform.SetParent(made.transform, false);
                    bodyobj.transform.localPosition = Vector3.zero;
                }) ?? bodyobj;
        }
        BaseBinding(driver, wrapped);
        bodyMarker = wrapped?.GetComponent<CustomOtherAvatarMarker>();
        driver.SetAvatarBodyType(AvatarBodyType.VirtualBody);
        InitPart(AvatarBodyPartType.Head, bodyMarker?.glbroot, null, AvatarBodyType.FullBody);
    }

    /// <summary>The frame as for every body, then the model straight to the head pose by its head kind.</summary>
    public override bool OnFrameDataUpdate()
    {
        bool shown = base.OnFrameDataUpdate();
        // The base result is returned untouched when the model is gone, no head pose came with the
        // frame, or the avatar is hidden.
        if (!IsAlive(modelAvatar) || driver?.GetAvatarFrameData()?.cp is not { } cp || driver.GetCurrentStateType() == AvatarStateType.AvatarHide)
            return shown;
        Transform model = modelAvatar!;
        float yaw = cp.hr.eulerAngles.y;
        switch (bodyMarker?.headkind)
        {
            // Upright on the floor: a head at (1, 1.7, 2) turned 90 degrees puts the model at (1,
            // 0, 2) with angles (0, 90, 0).
            case "0":
                model.localPosition = new Vector3(cp.hp.x, 0f, cp.hp.z);
                model.localEulerAngles = new Vector3(0f, yaw, 0f);
                break;
            // Head height is kept here, but pitch and roll are still dropped.
            case "1":
                model.localPosition = cp.hp;
                model.localEulerAngles = new Vector3(0f, yaw, 0f);
                break;
            case "2":
                model.localPosition = cp.hp;
                model.localRotation = cp.hr;
                break;
            // Any other kind, an empty one or a missing marker leaves position, rotation and scale
            // as the base update left them.
            default:
                return shown;
        }
        model.localScale = Vector3.one;
        return shown;
    }

    public override Component? GetBodyMarker() => bodyMarker;
}

/// <summary>A member shown without a model: only the name panel (and the paper figure) stand for it.</summary>
public class AvatarWithoutBody : AvatarBodyBase
{
    /// <summary>
    /// Ignores bodyobj and does not go through BaseBinding, so the driver field is set here.
    /// </summary>
    public override void OnCreate(CustomAvatarDriver driver, SceneObject? bodyobj)
    {
        this.driver = driver;
        paperAvatar = driver.transform.Find("PaperAvatar")?.sceneObject;
        CreateBodyPart(driver);
        SetNamePanelOffset(null);
        InitPart(AvatarBodyPartType.NamePanel, DriverChild("NamePanel"), null, AvatarBodyType.HalfBody);
    }
}
