/*
 * Carries one optional pbConnectAvatars as field 1, the record type that S_CONNECT_READY also has
 * as its first field.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 13: room state after an admin mark.</summary>
public sealed class S_MARK_ADMIN : SchemaMessage<S_MARK_ADMIN>
{
    public const int ConnectAvatarsFieldNumber = 1;

    private static readonly SchemaLayout<S_MARK_ADMIN> Fields = new(
        RecordField<pbConnectAvatars>(ConnectAvatarsFieldNumber, m => m.ConnectAvatars, (m, v) => m.ConnectAvatars = v));

    public static MessageParser<S_MARK_ADMIN> Parser { get; } = new(() => new S_MARK_ADMIN());

    /// <summary>
    /// Null after parsing means the field was absent, not that the record was empty.
    /// </summary>
    public pbConnectAvatars? ConnectAvatars { get; set; }

    private protected override SchemaLayout<S_MARK_ADMIN> Layout => Fields;
}
