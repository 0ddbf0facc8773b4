/// <summary>A render-pipeline configuration of a quality level, as the quality settings hand it to the renderer.</summary>
public class RenderPipelineConfig
{
    public string name = "";
    /// <summary>A configuration of the universal pipeline (the kind whose shader-program batching can be switched).</summary>
    public bool isUniversal;
    /// <summary>Shader-program batching of a universal configuration.</summary>
    public bool useSRPBatcher = true;
}
