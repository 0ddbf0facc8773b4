using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>Released models kept for reuse, by model id.</summary>
public interface IAvatarModelPool
{
    void SetPoolDefaultCount(int count, int sameModelCount);

    bool CheckPoolExistModel(string? aid);

    /// <summary>The cache row of a pooled model, or none.</summary>
    object? GetPoolAvatarLocalData(string? aid);

    bool GetAvatarConfigFromPool(string? aid, out object? localData, out ServerAvatarConfig? config);

    /// <summary>Takes a pooled model out of the pool.</summary>
    bool GetAvatarModelFromPool(string? aid, out List<SceneObject>? nodes, out object? localData, out ServerAvatarConfig? config);

    /// <summary>Offers a released model; false when the pool refuses it (the caller then destroys it).</summary>
    bool PutAvatarModelToPool(string? aid, CustomAvatarDriver driver, object? localData, ServerAvatarConfig? config);
}
