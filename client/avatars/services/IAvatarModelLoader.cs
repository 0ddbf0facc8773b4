namespace NorvexVR.Client.Avatars;

/// <summary>Building a member's model from its file or the pool, one at a time.</summary>
public interface IAvatarModelLoader
{
    /// <summary>
    /// The driver entered model creation: build its model, hand it over with
    /// <see cref="CustomAvatarDriver.SetAvatarModelCache"/> and switch the driver to binding.
    /// </summary>
    void LoadModel(CustomAvatarDriver driver);

    void OnFrameDataUpdate(string? id);

    void OnAvatarStateChange(string? id, AvatarStateType oldState);

    /// <summary>A model of this id was released and not pooled: drop what the loader keeps for it.</summary>
    void DestroyModel(string? aid);

    void SetModelLoaderDefaultConfig(float instanceInterval, bool loadansys, bool loadAnimation);
}
