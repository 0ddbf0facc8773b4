namespace NorvexVR.Engine;

/// <summary>An asynchronous asset load. When done, <see cref="asset"/> holds the template, or is null and <see cref="error"/> says why.</summary>
public sealed class ContentAssetRequest : AsyncOperation
{
    internal ContentAssetRequest() { }

    public SceneObject? asset { get; private set; }

    public string? error { get; private set; }

    internal Task? Work { get; set; }

    internal void Finish(SceneObject? a, string? e)
    {
        asset = a;
        error = e;
        Complete();
    }
}
