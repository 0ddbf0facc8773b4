/*
 * Forwards the drivers' calls to the one AvatarBodyMgr. The two create calls go through Ensure,
 * which makes a registry when none is alive. The others go through Instance, so without a registry
 * the events do nothing and the getters return null.
 */
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>The drivers' way to the body registry; asking for something never makes a registry.</summary>
public sealed class AvatarBodyService : IAvatarBodies
{
    public void CreateWithoutBody(CustomAvatarDriver driver, bool switchOn) => AvatarBodyMgr.Ensure().CreateAvatarBody(driver, null, switchOn);

    /// <summary>
    /// The model is whatever the driver's cache holds at this moment; an empty cache gives a body
    /// without model.
    /// </summary>
    public void CreateAvatarBody(CustomAvatarDriver driver, bool switchOn) =>
        AvatarBodyMgr.Ensure().CreateAvatarBody(driver, driver.GetAvatarModelCache(), switchOn);

    public void OnFrameDataUpdate(string? id) => AvatarBodyMgr.Instance?.OnFrameDataUpdate(id);

    public void OnAvatarStateChange(string? id, AvatarStateType oldState) => AvatarBodyMgr.Instance?.OnAvatarStateChange(id, oldState);

    public void OnDestroyAvatar(string? id) => AvatarBodyMgr.Instance?.OnDestroyAvatar(id);

    public void OnAvatarChange(string? id, WsAvatarFrame frame) => AvatarBodyMgr.Instance?.OnAvatarChange(id, frame);

    public Transform? GetAvatarBodyPart(string? id, AvatarBodyPartType part) => AvatarBodyMgr.Instance?.GetAvatarBodyPart(id, part);

    public SceneObject? GetAvatarModel(string? id) => AvatarBodyMgr.Instance?.GetAvatarModel(id)?.sceneObject;

    public CustomAvatarData? GetModelAvatarData(string? id) => AvatarBodyMgr.Instance?.GetModelAvatarData(id);
}
