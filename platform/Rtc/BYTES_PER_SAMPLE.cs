namespace Agora.Rtc;

/// <summary>Bytes per sample of audio frames.</summary>
public enum BYTES_PER_SAMPLE
{
    TWO_BYTES_PER_SAMPLE = 2,
}
