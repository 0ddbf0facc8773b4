/*
 * Carries a pbAvatarFrame as field 1 and a pbAvatarBody as field 2, the same layout as
 * C_CHANGE_AVATAR under a separate type.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 22: the client is ready, with its full avatar frame.</summary>
public sealed class C_CONNECT_READY : SchemaMessage<C_CONNECT_READY>
{
    public const int NewAvatarFieldNumber = 1;
    public const int AvatarbodyFieldNumber = 2;

    private static readonly SchemaLayout<C_CONNECT_READY> Fields = new(
        RecordField<pbAvatarFrame>(NewAvatarFieldNumber, m => m.NewAvatar, (m, v) => m.NewAvatar = v),
        RecordField<pbAvatarBody>(AvatarbodyFieldNumber, m => m.Avatarbody, (m, v) => m.Avatarbody = v));

    public static MessageParser<C_CONNECT_READY> Parser { get; } = new(() => new C_CONNECT_READY());

    /// <summary>
    /// Can be null, as can Avatarbody: the type does not enforce that either record is present.
    /// </summary>
    public pbAvatarFrame? NewAvatar { get; set; }

    public pbAvatarBody? Avatarbody { get; set; }

    private protected override SchemaLayout<C_CONNECT_READY> Layout => Fields;
}
