/*
 * Maps a single pbBigScreen record to protobuf field 1 through the getter and setter given to the
 * layout.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 25: big-screen placement and state.</summary>
public sealed class A_BIGSCREEN_INFO : SchemaMessage<A_BIGSCREEN_INFO>
{
    public const int BigScreenFieldNumber = 1;

    private static readonly SchemaLayout<A_BIGSCREEN_INFO> Fields = new(
        RecordField<pbBigScreen>(BigScreenFieldNumber, m => m.BigScreen, (m, v) => m.BigScreen = v));

    public static MessageParser<A_BIGSCREEN_INFO> Parser { get; } = new(() => new A_BIGSCREEN_INFO());

    /// <summary>
    /// Null on a new message, until a caller or the layout's setter assigns a record.
    /// </summary>
    public pbBigScreen? BigScreen { get; set; }

    private protected override SchemaLayout<A_BIGSCREEN_INFO> Layout => Fields;
}
