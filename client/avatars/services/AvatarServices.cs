namespace NorvexVR.Client.Avatars;

/// <summary>
/// The parts a driver reaches outside itself. Until the download queue, the model loader, the pool and the
/// bodies land, <see cref="PlaceholderAvatarModels"/> stands in for all of them; each installs its own.
/// </summary>
public static class AvatarServices
{
    static readonly PlaceholderAvatarModels placeholder = new();

    public static IAvatarDownloads Downloads { get; set; } = placeholder;

    public static IAvatarModelLoader Loader { get; set; } = new AvatarModelLoaderMgr();

    public static IAvatarModelPool Pool { get; set; } = new AvatarModelPoolMgr();

    public static IAvatarBodies Bodies { get; set; } = placeholder;

    public static IAvatarActionHook Actions { get; set; } = placeholder;

    public static IAvatarView View { get; set; } = new DefaultAvatarView();

    /// <summary>Puts the stand-ins back.</summary>
    public static void Reset()
    {
        Downloads = placeholder;
        Loader = new AvatarModelLoaderMgr();
        Pool = new AvatarModelPoolMgr();
        Bodies = placeholder;
        Actions = placeholder;
        View = new DefaultAvatarView();
    }
}
