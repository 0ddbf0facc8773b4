/*
 * Wraps one pbMediaFrame record as field 1; the message adds no other data of its own.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 24: media shown to one member or to all.</summary>
public sealed class A_MEDIA_INFO : SchemaMessage<A_MEDIA_INFO>
{
    public const int MediaFrameFieldNumber = 1;

    /// <summary>
    /// Static, so the accessors are built once and each message is passed in as m.
    /// </summary>
    private static readonly SchemaLayout<A_MEDIA_INFO> Fields = new(
        RecordField<pbMediaFrame>(MediaFrameFieldNumber, m => m.MediaFrame, (m, v) => m.MediaFrame = v));

    public static MessageParser<A_MEDIA_INFO> Parser { get; } = new(() => new A_MEDIA_INFO());

    public pbMediaFrame? MediaFrame { get; set; }

    private protected override SchemaLayout<A_MEDIA_INFO> Layout => Fields;
}
