/*
 * Sends a pbAvatarFrame as field 1 and a pbAvatarBody as field 2, with the same numbers and record
 * types as A_NEW_AVATAR.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 30: the client changed its avatar.</summary>
public sealed class C_CHANGE_AVATAR : SchemaMessage<C_CHANGE_AVATAR>
{
    public const int NewAvatarFieldNumber = 1;
    public const int AvatarbodyFieldNumber = 2;

    private static readonly SchemaLayout<C_CHANGE_AVATAR> Fields = new(
        RecordField<pbAvatarFrame>(NewAvatarFieldNumber, m => m.NewAvatar, (m, v) => m.NewAvatar = v),
        RecordField<pbAvatarBody>(AvatarbodyFieldNumber, m => m.Avatarbody, (m, v) => m.Avatarbody = v));

    public static MessageParser<C_CHANGE_AVATAR> Parser { get; } = new(() => new C_CHANGE_AVATAR());

    /// <summary>
    /// Both records start as null, and nothing here requires a sender to set either.
    /// </summary>
    public pbAvatarFrame? NewAvatar { get; set; }

    public pbAvatarBody? Avatarbody { get; set; }

    private protected override SchemaLayout<C_CHANGE_AVATAR> Layout => Fields;
}
