namespace NorvexVR.Client.Avatars;

/// <summary>
/// The parts a driver reaches outside itself. Until the download queue, the model loader, the pool and the
/// bodies land, <see cref="PlaceholderAvatarModels"/> stands in for all of them; each installs its own.
/// </summary>
public static class AvatarServices
{
    static readonly PlaceholderAvatarModels placeholder = new();

    public static IAvatarDownloads Downloads { get; set; } = placeholder;

    public static IAvatarModelLoader Loader { get; set; } = placeholder;

    public static IAvatarModelPool Pool { get; set; } = placeholder;

    public static IAvatarBodies Bodies { get; set; } = new AvatarBodyService();

    public static IAvatarActionHook Actions { get; set; } = new AvatarActionHooks();

    public static IAvatarView View { get; set; } = new OwnAvatarView();

    /// <summary>Puts the stand-ins back.</summary>
    public static void Reset()
    {
        Downloads = placeholder;
        Loader = placeholder;
        Pool = placeholder;
        Bodies = new AvatarBodyService();
        Actions = new AvatarActionHooks();
        View = new OwnAvatarView();
    }
}
