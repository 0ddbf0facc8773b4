/*
 * Carries one integer, Time, as a varint.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 29: answer to the delay probe.</summary>
public sealed class S_CHECK_DELAY : SchemaMessage<S_CHECK_DELAY>
{
    public const int TimeFieldNumber = 1;

    private static readonly SchemaLayout<S_CHECK_DELAY> Fields = new(
        Int32Field(TimeFieldNumber, m => m.Time, (m, v) => m.Time = v));

    public static MessageParser<S_CHECK_DELAY> Parser { get; } = new(() => new S_CHECK_DELAY());

    /// <summary>
    /// Zero is not written and reads back as the default zero; a negative value takes ten bytes
    /// plus the tag.
    /// </summary>
    public int Time { get; set; }

    private protected override SchemaLayout<S_CHECK_DELAY> Layout => Fields;
}
