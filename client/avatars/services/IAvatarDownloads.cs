namespace NorvexVR.Client.Avatars;

/// <summary>Fetching a member's model: the download queue, with its default models and tuning.</summary>
public interface IAvatarDownloads
{
    /// <summary>The driver entered the download state: fetch its model id, then switch it to model creation.</summary>
    void StartDownload(CustomAvatarDriver driver);

    /// <summary>A driver changed state (its model id, avatar id and the state it left).</summary>
    void OnAvatarStateChange(string? aid, string? id, AvatarStateType oldState);

    /// <summary>The model id may be downloaded (it has not given up and been replaced by a default).</summary>
    bool CheckAvatarCanDownLoad(string? aid);

    string? maleDefaultAvatarAid { get; }

    string? femaleDefaultAvatarAid { get; }

    void SetDownloadDefaultConfig(bool loadansys, int retrycount, int downloadtimeout, string? maleaid, string? femaleaid);
}
