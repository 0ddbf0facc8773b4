namespace NorvexVR.Engine;

/// <summary>Configuration of the universal pipeline.</summary>
public sealed class UniversalPipelineAsset : RenderPipelineAsset
{
    public override string kind => "universal";

    /// <summary>The shader-program batching option.</summary>
    public bool shaderBatching { get; set; } = true;

    /// <summary>Anti-aliasing samples this configuration asks for (1 = off).</summary>
    public int msaaSampleCount { get; set; } = 1;

    public float renderScale { get; set; } = 1f;

    public bool supportsHDR { get; set; } = true;
}
