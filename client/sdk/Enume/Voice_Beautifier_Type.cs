/*
 * Gives callers named preset codes that hold one number per byte with the lowest byte zero, so a
 * value is one whole choice and not a set of flags.
 */
namespace QuenbySDK.Enume;

/// <summary>Voice-beautifier presets, passed to the voice engine unchanged (group x 16777216 + kind x 65536 + preset x 256).</summary>
public enum Voice_Beautifier_Type
{
    VOICE_BEAUTIFIER_OFF = 0,
    CHAT_BEAUTIFIER_MAGNETIC = (1 << 24) | (1 << 16) | (1 << 8),
    /// <summary>
    /// ORing presets gives another preset: MAGNETIC | FRESH has preset byte 1 | 2 = 3, which is
    /// VITALITY.
    /// </summary>
    CHAT_BEAUTIFIER_FRESH = (1 << 24) | (1 << 16) | (2 << 8),
    CHAT_BEAUTIFIER_VITALITY = (1 << 24) | (1 << 16) | (3 << 8),
    SINGING_BEAUTIFIER = (1 << 24) | (2 << 16) | (1 << 8),
    TIMBRE_TRANSFORMATION_VIGOROUS = (1 << 24) | (3 << 16) | (1 << 8),
    TIMBRE_TRANSFORMATION_DEEP = (1 << 24) | (3 << 16) | (2 << 8),
    TIMBRE_TRANSFORMATION_MELLOW = (1 << 24) | (3 << 16) | (3 << 8),
    TIMBRE_TRANSFORMATION_FALSETTO = (1 << 24) | (3 << 16) | (4 << 8),
    TIMBRE_TRANSFORMATION_FULL = (1 << 24) | (3 << 16) | (5 << 8),
    TIMBRE_TRANSFORMATION_CLEAR = (1 << 24) | (3 << 16) | (6 << 8),
    TIMBRE_TRANSFORMATION_RESOUNDING = (1 << 24) | (3 << 16) | (7 << 8),
    TIMBRE_TRANSFORMATION_RINGING = (1 << 24) | (3 << 16) | (8 << 8),
    /// <summary>
    /// Works out as 16777216 + 4 x 65536 + 256 = 17039616.
    /// </summary>
    ULTRA_HIGH_QUALITY_VOICE = (1 << 24) | (4 << 16) | (1 << 8),
}
