/*
 * Pairs two optional records, a pbAvatarFrame as field 1 and a pbAvatarBody as field 2, in one
 * static layout.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 21: a member's full avatar frame on joining.</summary>
public sealed class A_NEW_AVATAR : SchemaMessage<A_NEW_AVATAR>
{
    public const int NewAvatarFieldNumber = 1;
    public const int AvatarbodyFieldNumber = 2;

    private static readonly SchemaLayout<A_NEW_AVATAR> Fields = new(
        RecordField<pbAvatarFrame>(NewAvatarFieldNumber, m => m.NewAvatar, (m, v) => m.NewAvatar = v),
        RecordField<pbAvatarBody>(AvatarbodyFieldNumber, m => m.Avatarbody, (m, v) => m.Avatarbody = v));

    public static MessageParser<A_NEW_AVATAR> Parser { get; } = new(() => new A_NEW_AVATAR());

    /// <summary>
    /// Independent of Avatarbody: either can be null while the other is set, so check each before
    /// use.
    /// </summary>
    public pbAvatarFrame? NewAvatar { get; set; }

    public pbAvatarBody? Avatarbody { get; set; }

    private protected override SchemaLayout<A_NEW_AVATAR> Layout => Fields;
}
