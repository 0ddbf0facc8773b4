/*
 * Combines one optional pbConnectAvatars with a list of avatar bodies, written as one field 2 per
 * element.
 */
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Room message 23: room state for the client that became ready.</summary>
public sealed class S_CONNECT_READY : SchemaMessage<S_CONNECT_READY>
{
    public const int ConnectAvatarsFieldNumber = 1;
    public const int AvatarbodyFieldNumber = 2;

    private static readonly SchemaLayout<S_CONNECT_READY> Fields = new(
        RecordField<pbConnectAvatars>(ConnectAvatarsFieldNumber, m => m.ConnectAvatars, (m, v) => m.ConnectAvatars = v),
        RecordsField<pbAvatarBody>(AvatarbodyFieldNumber, m => m.Avatarbody));

    public static MessageParser<S_CONNECT_READY> Parser { get; } = new(() => new S_CONNECT_READY());

    public pbConnectAvatars? ConnectAvatars { get; set; }

    /// <summary>
    /// Reading appends to this list in place, so merging into a message that already has bodies
    /// adds to them; parse into a new object for a fresh state.
    /// </summary>
    public RepeatedField<pbAvatarBody> Avatarbody { get; } = new();

    private protected override SchemaLayout<S_CONNECT_READY> Layout => Fields;
}
