namespace NorvexVR.Client.Avatars;

/// <summary>
/// The parts a driver reaches outside itself: the download queue (installed by the downloader when it starts;
/// <see cref="PlaceholderAvatarModels"/> until then), the model loader and pool, the bodies, the root hook and the
/// own view. Tests swap them.
/// </summary>
public static class AvatarServices
{
    static readonly PlaceholderAvatarModels placeholder = new();

    public static IAvatarDownloads Downloads { get; set; } = placeholder;

    public static IAvatarModelLoader Loader { get; set; } = new AvatarModelLoaderMgr();

    public static IAvatarModelPool Pool { get; set; } = new AvatarModelPoolMgr();

    public static IAvatarBodies Bodies { get; set; } = new AvatarBodyService();

    public static IAvatarActionHook Actions { get; set; } = new AvatarActionHooks();

    public static IAvatarView View { get; set; } = new OwnAvatarView();

    /// <summary>Puts the standard services back.</summary>
    public static void Reset()
    {
        Downloads = placeholder;
        Loader = new AvatarModelLoaderMgr();
        Pool = new AvatarModelPoolMgr();
        Bodies = new AvatarBodyService();
        Actions = new AvatarActionHooks();
        View = new OwnAvatarView();
    }
}
