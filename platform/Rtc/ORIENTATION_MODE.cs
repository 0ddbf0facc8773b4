namespace Agora.Rtc;

/// <summary>How the encoder orients the picture.</summary>
public enum ORIENTATION_MODE
{
    ORIENTATION_MODE_ADAPTIVE = 0,
    ORIENTATION_MODE_FIXED_LANDSCAPE = 1,
    ORIENTATION_MODE_FIXED_PORTRAIT = 2,
}
