/*
 * Holds one pbVRChanelRoom record as field 1, reached by the layout through the property's getter
 * and setter.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 35: change of room.</summary>
public sealed class A_CHANGE_ROOM : SchemaMessage<A_CHANGE_ROOM>
{
    public const int ChanelRoomFieldNumber = 1;

    private static readonly SchemaLayout<A_CHANGE_ROOM> Fields = new(
        RecordField<pbVRChanelRoom>(ChanelRoomFieldNumber, m => m.ChanelRoom, (m, v) => m.ChanelRoom = v));

    public static MessageParser<A_CHANGE_ROOM> Parser { get; } = new(() => new A_CHANGE_ROOM());

    /// <summary>
    /// Null on a new message, so check it before reading the room.
    /// </summary>
    public pbVRChanelRoom? ChanelRoom { get; set; }

    private protected override SchemaLayout<A_CHANGE_ROOM> Layout => Fields;
}
