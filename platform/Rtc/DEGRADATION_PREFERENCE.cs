namespace Agora.Rtc;

/// <summary>What the encoder gives up first when the link is poor.</summary>
public enum DEGRADATION_PREFERENCE
{
    MAINTAIN_QUALITY = 0,
    MAINTAIN_FRAMERATE = 1,
    MAINTAIN_BALANCED = 2,
}
