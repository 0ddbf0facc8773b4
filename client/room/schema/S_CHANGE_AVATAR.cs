/*
 * Pairs a full avatar frame with an avatar body, both optional nested records in one field table.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 43: a member changed its avatar.</summary>
public sealed class S_CHANGE_AVATAR : SchemaMessage<S_CHANGE_AVATAR>
{
    public const int NewAvatarFieldNumber = 1;
    public const int AvatarbodyFieldNumber = 2;

    private static readonly SchemaLayout<S_CHANGE_AVATAR> Fields = new(
        RecordField<pbAvatarFrame>(NewAvatarFieldNumber, m => m.NewAvatar, (m, v) => m.NewAvatar = v),
        RecordField<pbAvatarBody>(AvatarbodyFieldNumber, m => m.Avatarbody, (m, v) => m.Avatarbody = v));

    public static MessageParser<S_CHANGE_AVATAR> Parser { get; } = new(() => new S_CHANGE_AVATAR());

    /// <summary>
    /// This record and Avatarbody are present or null independently, since a null one is simply
    /// skipped when writing; check both after parsing.
    /// </summary>
    public pbAvatarFrame? NewAvatar { get; set; }

    public pbAvatarBody? Avatarbody { get; set; }

    private protected override SchemaLayout<S_CHANGE_AVATAR> Layout => Fields;
}
