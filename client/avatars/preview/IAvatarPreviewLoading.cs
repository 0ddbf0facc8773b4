using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>Fetching and building a model by its id outside any room member, for a preview.</summary>
public interface IAvatarPreviewLoading
{
    /// <summary>One download of the model's file; <paramref name="done"/> gets its row, or none on failure.</summary>
    void Download(string aid, int fileTimeout, Action<string?, LocalAvatar?> done);

    /// <summary>Builds the model from its row; <paramref name="done"/> gets the model, or none on failure.</summary>
    void LoadModel(LocalAvatar row, Action<string?, SceneObject?> done);
}
