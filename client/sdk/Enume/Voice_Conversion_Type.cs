namespace QuenbySDK.Enume;

/// <summary>Voice-changer presets, passed to the voice engine unchanged (group x 16777216 + kind x 65536 + preset x 256).</summary>
public enum Voice_Conversion_Type
{
    VOICE_CONVERSION_OFF = 0,
    VOICE_CHANGER_NEUTRAL = (3 << 24) | (1 << 16) | (1 << 8),
    VOICE_CHANGER_SWEET = (3 << 24) | (1 << 16) | (2 << 8),
    VOICE_CHANGER_SOLID = (3 << 24) | (1 << 16) | (3 << 8),
    VOICE_CHANGER_BASS = (3 << 24) | (1 << 16) | (4 << 8),
}
