using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>What the drivers read of the own view: mode, gravity, own body and camera.</summary>
public interface IAvatarView
{
    PersionViewModeState curModeState { get; }

    FlipDir CurFlipDir { get; }

    /// <summary>The own avatar body.</summary>
    Transform? GetAvatarBody();

    /// <summary>The view's camera root, if the view has its own.</summary>
    Transform? CameraRoot { get; }

    /// <summary>The view's main camera, if the view has its own.</summary>
    Transform? MainCamera { get; }

    /// <summary>The own frame data changed: refresh the own avatar.</summary>
    void UpdateAvatar();
}
