/// <summary>
/// The renderer's quality slots the quality settings write: the default pipeline configuration, the
/// configuration of the current quality level, and the anti-aliasing sample count.
/// </summary>
internal static class RenderQuality
{
    public static RenderPipelineConfig? DefaultPipeline;
    public static RenderPipelineConfig? LevelPipeline;
    public static int AntiAliasing;

    public static void Reset()
    {
        DefaultPipeline = null;
        LevelPipeline = null;
        AntiAliasing = 0;
    }
}
