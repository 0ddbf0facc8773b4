/*
 * Wraps a single pbVoiceFrame record as field 1, bound to its property by the static layout.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 37: voice frame.</summary>
public sealed class A_VOICE_FRAME : SchemaMessage<A_VOICE_FRAME>
{
    public const int VoiceFrameFieldNumber = 1;

    private static readonly SchemaLayout<A_VOICE_FRAME> Fields = new(
        RecordField<pbVoiceFrame>(VoiceFrameFieldNumber, m => m.VoiceFrame, (m, v) => m.VoiceFrame = v));

    public static MessageParser<A_VOICE_FRAME> Parser { get; } = new(() => new A_VOICE_FRAME());

    /// <summary>
    /// Null until assigned, so test it before using the frame.
    /// </summary>
    public pbVoiceFrame? VoiceFrame { get; set; }

    private protected override SchemaLayout<A_VOICE_FRAME> Layout => Fields;
}
