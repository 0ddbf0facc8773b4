namespace NorvexVR.Engine;

/// <summary>
/// An asynchronous model import. Reading and image decoding run off the main thread, the scene is built on
/// it a little each frame. When done, <see cref="model"/> holds the result, or is null and <see cref="error"/> says why.
/// </summary>
public sealed class GltfImportRequest : AsyncOperation
{
    internal GltfImportRequest() { }

    public GltfModel? model { get; private set; }

    public SceneObject? root => model?.root;

    public AnimationClip[] clips => model?.clips ?? [];

    public string? error { get; private set; }

    /// <summary>The off-thread part (reading, checking, decoding); the build continues on the main thread after it.</summary>
    internal Task? Work { get; set; }

    /// <summary>The longest main-thread slice the build took in one frame, in milliseconds.</summary>
    internal double LongestFrameMilliseconds { get; set; }

    internal int BuildFrames { get; set; }

    internal void Report(float p) => progress = Math.Min(p, 0.99f);

    internal void Finish(GltfModel? m, string? e)
    {
        model = m;
        error = e;
        Complete();
    }
}
