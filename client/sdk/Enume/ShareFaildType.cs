namespace QuenbySDK.Enume;

/// <summary>Why a screen or camera share failed.</summary>
public enum ShareFaildType
{
    NoDevice = 0,
    NoneCaptchPic = 1,
    Quit = 2,
}
