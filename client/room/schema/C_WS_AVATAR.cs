/*
 * Wraps a single pbAvatarFrameJian, the same record type that S_SYN_AVATARLIST repeats as a list.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 14: the client's own compact avatar frame.</summary>
public sealed class C_WS_AVATAR : SchemaMessage<C_WS_AVATAR>
{
    public const int AvatarFrameJianFieldNumber = 1;

    private static readonly SchemaLayout<C_WS_AVATAR> Fields = new(
        RecordField<pbAvatarFrameJian>(AvatarFrameJianFieldNumber, m => m.AvatarFrameJian, (m, v) => m.AvatarFrameJian = v));

    public static MessageParser<C_WS_AVATAR> Parser { get; } = new(() => new C_WS_AVATAR());

    /// <summary>
    /// Stays null when the input has no field 1, so a reader has to check it before use.
    /// </summary>
    public pbAvatarFrameJian? AvatarFrameJian { get; set; }

    private protected override SchemaLayout<C_WS_AVATAR> Layout => Fields;
}
