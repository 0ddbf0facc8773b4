namespace QuenbySDK.Enume;

/// <summary>What a member shares.</summary>
public enum ScreenShareType
{
    PCWindow = 0,
    Camera = 1,
    GameScreen = 2,
    PhoneWindow = 3,
    MediaPlayer = 4,
    MicAudio = 5,
}
