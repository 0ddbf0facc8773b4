namespace NorvexVR.Engine;

/// <summary>Quality levels, each with its own render-pipeline slot, and the anti-aliasing sample count.</summary>
public static class QualitySettings
{
    static readonly string[] levelNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    static readonly RenderPipelineAsset?[] pipelines = new RenderPipelineAsset?[levelNames.Length];
    static int level = levelNames.Length - 1;
    static int aa;

    public static string[] names => (string[])levelNames.Clone();

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        if ((uint)index < (uint)levelNames.Length) level = index;
    }

    /// <summary>The render-pipeline configuration of the current quality level.</summary>
    public static RenderPipelineAsset? renderPipeline
    {
        get => pipelines[level];
        set => pipelines[level] = value;
    }

    public static RenderPipelineAsset? GetRenderPipelineAssetAt(int index) => (uint)index < (uint)pipelines.Length ? pipelines[index] : null;

    /// <summary>Multi-sample count: 0 (off), 2, 4 or 8; other values round down to one of those.</summary>
    public static int antiAliasing
    {
        get => aa;
        set => aa = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    public static int vSyncCount { get; set; }

    /// <summary>Back to the start state; used when a new engine run begins.</summary>
    internal static void Reset()
    {
        Array.Clear(pipelines);
        level = levelNames.Length - 1;
        aa = 0;
        GraphicsSettings.defaultRenderPipeline = null;
    }
}
