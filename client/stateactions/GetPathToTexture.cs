using System.Collections;
using NorvexVR.Engine;

/// <summary>
/// Loads a local picture as a texture: <see cref="EventGetTexture"/> with the texture, or
/// <see cref="EventGetTextureFail"/> with none for a missing or undecodable file or a path outside the data
/// and cache folders. A load still running when the state is left drops its result.
/// </summary>
public class GetPathToTexture : MessageListenerAction
{
    public SharedString Path = new();
    public StateEvent EventGetTexture = new();
    public StateEvent EventGetTextureFail = new();
    public SharedTexture GetedTexture = new();

    int activation;

    public override void OnEnter()
    {
        activation++;
        StartRoutine(IELoadLocalPath(Path.Value));
    }

    public override void OnExit() => activation++;

    public IEnumerator IELoadLocalPath(string? path)
    {
        int mine = activation;
        var inside = LocalPathRoots.Inside(path);
        if (inside is null) LogWarning($"texture path '{path}' is outside the data and cache folders; not read");
        var read = inside is null ? null : Task.Run(() => File.ReadAllBytesAsync(inside));
        while (read is { IsCompleted: false }) yield return null;
        if (mine != activation) yield break;
        Texture2D? texture = null;
        if (read is { IsCompletedSuccessfully: true })
        {
            var t = new Texture2D(2, 2);
            if (t.LoadImage(read.Result)) texture = t;
            else EngineObject.Destroy(t);
        }
        GetedTexture.Value = texture;
        Raise(texture is null ? EventGetTextureFail : EventGetTexture);
    }

    /// <summary>Empties <see cref="GetedTexture"/> and frees assets nothing references any more.</summary>
    public void CleanUp()
    {
        GetedTexture.Value = null;
        ContentBundle.UnloadUnusedAssets();
    }
}
