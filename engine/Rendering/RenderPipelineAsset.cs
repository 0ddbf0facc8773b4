namespace NorvexVR.Engine;

/// <summary>A render-pipeline configuration. None set means the engine's built-in renderer.</summary>
public abstract class RenderPipelineAsset : EngineObject
{
    string assetName = "";

    public override string name { get => assetName; set => assetName = value ?? ""; }

    /// <summary>Which pipeline this configures, e.g. "universal".</summary>
    public abstract string kind { get; }
}
