namespace NorvexVR.Engine;

/// <summary>A pending scene load; activated at the end of a frame.</summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    public required string SceneName { get; init; }
    public required Action<Scene> Build { get; init; }
    public required LoadSceneMode Mode { get; init; }
    public int RequestFrame { get; init; }
    public bool Immediate { get; init; }

    internal void Report(float p) => progress = p;
    internal void Done() => Complete();
}
