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

    internal const string CancelledMessage = "The model import was cancelled.";

    internal bool Cancelled { get; private set; }

    /// <summary>
    /// Stops an import that has not finished: what it built so far is destroyed (GPU objects included) and it
    /// completes, in a later frame, with no model and an error saying it was cancelled. A finished import is not touched.
    /// </summary>
    public void Cancel()
    {
        if (!isDone) Cancelled = true;
    }

    internal void Report(float p) => progress = Math.Min(p, 0.99f);

    internal void Finish(GltfModel? m, string? e)
    {
        if (isDone) return;
        model = m;
        error = e;
        Complete();
    }
}
