/*
 * Carries one optional pbAvatarFrameList, so the member list sits inside a nested record and not
 * directly in this message.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 39: member list for checking, with the shared room state.</summary>
public sealed class S_SYN_CHECKAVATAR : SchemaMessage<S_SYN_CHECKAVATAR>
{
    public const int AvatarFrameListFieldNumber = 1;

    private static readonly SchemaLayout<S_SYN_CHECKAVATAR> Fields = new(
        RecordField<pbAvatarFrameList>(AvatarFrameListFieldNumber, m => m.AvatarFrameList, (m, v) => m.AvatarFrameList = v));

    public static MessageParser<S_SYN_CHECKAVATAR> Parser { get; } = new(() => new S_SYN_CHECKAVATAR());

    /// <summary>
    /// Null means no list record was sent, which differs from a record that is present but empty.
    /// </summary>
    public pbAvatarFrameList? AvatarFrameList { get; set; }

    private protected override SchemaLayout<S_SYN_CHECKAVATAR> Layout => Fields;
}
