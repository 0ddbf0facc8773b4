using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The own avatar among the shipped models: "--avatar ID" for this run, else the stored choice, else the first.
/// The choice becomes the own model id (and sex) that the room hears.
/// </summary>
public static class AvatarChoice
{
    public const string PrefKey = "HotFix_Project.avatar";
    public const string Switch = "--avatar";
    public const string ChosenMarker = "HotFix_Project: avatar chosen ";

    /// <summary>The menu's text id of each shipped model's name.</summary>
    public static string TextId(DefaultAvatarModels.ShippedAvatar avatar) => avatar.File switch
    {
        "female" => "AvatarFemale",
        "male" => "AvatarMale",
        "orange" => "AvatarOrange",
        _ => avatar.File,
    };

    /// <summary>The model in use now: the run's switch (a model id or its short name), the stored one, the first.</summary>
    public static DefaultAvatarModels.ShippedAvatar Current
    {
        get
        {
            if (RoomFlow.Switch(Switch) is { } wanted && Find(wanted) is { } forRun) return forRun;
            if (Prefs.HasKey(PrefKey) && DefaultAvatarModels.FindShipped(Prefs.GetString(PrefKey, "")) is { } stored) return stored;
            return DefaultAvatarModels.Choosable[0];
        }
    }

    static DefaultAvatarModels.ShippedAvatar? Find(string name) =>
        DefaultAvatarModels.FindShipped(name) ?? DefaultAvatarModels.FindShipped(DefaultAvatarModels.ShippedPrefix + name);

    /// <summary>Puts the current model's id and sex on the own member.</summary>
    public static void Apply()
    {
        if (mStaticThings.I is not { } state) return;
        DefaultAvatarModels.ShippedAvatar avatar = Current;
        state.aid = avatar.Aid;
        state.msex = avatar.Sex;
    }

    /// <summary>The user picked <paramref name="aid"/>: stored, and the own member wears it from the next room on.</summary>
    public static void Choose(string aid)
    {
        if (DefaultAvatarModels.FindShipped(aid) is not { } avatar) return;
        Prefs.SetString(PrefKey, avatar.Aid);
        Prefs.Save();
        if (mStaticThings.I is { } state)
        {
            state.aid = avatar.Aid;
            state.msex = avatar.Sex;
        }
        Debug.Log(ChosenMarker + avatar.Aid);
    }
}
