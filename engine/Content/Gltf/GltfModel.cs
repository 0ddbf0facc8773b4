namespace NorvexVR.Engine;

/// <summary>An imported model: its root object (the glTF scene's nodes below it) and its clips.</summary>
public sealed class GltfModel
{
    internal GltfModel(SceneObject root, AnimationClip[] clips)
    {
        this.root = root;
        this.clips = clips;
    }

    public SceneObject root { get; }

    /// <summary>The model's clips, in file order; also added by name to the root's <see cref="Animation"/>.</summary>
    public AnimationClip[] clips { get; }

    /// <summary>The root's clip player, or null when the model has no clips.</summary>
    public Animation? animation => root.GetComponent<Animation>();
}
