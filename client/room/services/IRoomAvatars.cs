namespace NorvexVR.Client.Room;

/// <summary>What the room link and the room-state application need of the avatar registry.</summary>
public interface IRoomAvatars
{
    /// <summary>The own current full frame, new at each call; its scene is the open-scene record itself.</summary>
    WsAvatarFrame GetCurrentAvatarFrame();

    /// <summary>The own current body, possibly none.</summary>
    WsAvatarBody? GetCurrentAvatarBody();

    /// <summary>Hands a member's compact frame to that member's avatar.</summary>
    void RecieveWsAvatar(WsAvatarFrameJian frame);

    bool IsAvatarAlive(string? id);

    /// <summary>Cancels a pending removal of the frame's avatar, if it lives.</summary>
    void SetAvatarStopDestroy(WsAvatarFrame frame);

    void AddAvatarPartData(string? id, Dictionary<string, string>? parts);

    /// <summary>Gives the live avatar of the id its new body parts; false when no avatar lives for it.</summary>
    bool SaveDriverBodyPartData(string? id, Dictionary<string, string>? parts);

    void ClearAvatars();

    /// <summary>Applies the own frame to the own avatar, or asks for it to be made.</summary>
    void LoadSelfAvatarModel();

    /// <summary>Brings the avatars in line with the member registry.</summary>
    void UpdateAvatar();
}
