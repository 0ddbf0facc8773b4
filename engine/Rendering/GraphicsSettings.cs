namespace NorvexVR.Engine;

/// <summary>The engine-wide render-pipeline slot.</summary>
public static class GraphicsSettings
{
    /// <summary>The default render-pipeline configuration; null for the built-in renderer.</summary>
    public static RenderPipelineAsset? defaultRenderPipeline { get; set; }

    /// <summary>The same slot under its older name.</summary>
    public static RenderPipelineAsset? renderPipelineAsset
    {
        get => defaultRenderPipeline;
        set => defaultRenderPipeline = value;
    }

    /// <summary>The configuration in force: the current quality level's, else the default.</summary>
    public static RenderPipelineAsset? currentRenderPipeline => QualitySettings.renderPipeline ?? defaultRenderPipeline;
}
