using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Bodies wire a loaded model to its driver, show the model or the paper figure by the driver's state and
/// release the model (through <see cref="CustomAvatarDriver.DealDestroyAvatarModel"/>) when the body goes.
/// </summary>
public interface IAvatarBodies
{
    /// <summary>A body without a model (name panel, paper figure); with <paramref name="switchOn"/> it switches the driver on.</summary>
    void CreateWithoutBody(CustomAvatarDriver driver, bool switchOn);

    /// <summary>A body on the driver's loaded model; with <paramref name="switchOn"/> it switches the driver to its forward state.</summary>
    void CreateAvatarBody(CustomAvatarDriver driver, bool switchOn);

    void OnFrameDataUpdate(string? id);

    void OnAvatarStateChange(string? id, AvatarStateType oldState);

    /// <summary>Releases the member's body and with it the model.</summary>
    void OnDestroyAvatar(string? id);

    /// <summary>The member changed something other than its model (name, colour, parts).</summary>
    void OnAvatarChange(string? id, WsAvatarFrame frame);

    Transform? GetAvatarBodyPart(string? id, AvatarBodyPartType part);

    SceneObject? GetAvatarModel(string? id);

    CustomAvatarData? GetModelAvatarData(string? id);
}
