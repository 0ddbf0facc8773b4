namespace NorvexVR.Client.Avatars;

/// <summary>What moves a member's root and actions after its frames (scripts can install their own).</summary>
public interface IAvatarActionHook
{
    /// <summary>Every received compact frame: move the member's root towards it.</summary>
    void SyncAvatarTransform(CustomAvatarDriver driver, WsAvatarFrameJian frame);

    /// <summary>A model was just bound: bring it to the newest frame at once.</summary>
    void Sync(CustomAvatarDriver driver, WsAvatarFrameJian frame);
}
