namespace NorvexVR.Engine;

/// <summary>An asynchronous bundle open. When done, <see cref="bundle"/> holds the bundle, or is null and <see cref="error"/> says why.</summary>
public sealed class ContentBundleRequest : AsyncOperation
{
    internal ContentBundleRequest() { }

    public ContentBundle? bundle { get; private set; }

    public string? error { get; private set; }

    /// <summary>The off-thread part (reading and checking); the request completes on the main thread after it.</summary>
    internal Task? Work { get; set; }

    internal void Report(float p) => progress = Math.Min(p, 0.99f);

    internal void Finish(ContentBundle? b, string? e)
    {
        bundle = b;
        error = e;
        Complete();
    }
}
