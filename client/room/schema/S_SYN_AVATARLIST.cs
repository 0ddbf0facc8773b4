/*
 * Carries compact avatar frames as a list, one length-delimited field 1 per frame, in list order.
 */
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Room message 40: the members' compact avatar frames.</summary>
public sealed class S_SYN_AVATARLIST : SchemaMessage<S_SYN_AVATARLIST>
{
    public const int AvatarFrameJianListFieldNumber = 1;

    private static readonly SchemaLayout<S_SYN_AVATARLIST> Fields = new(
        RecordsField<pbAvatarFrameJian>(AvatarFrameJianListFieldNumber, m => m.AvatarFrameJianList));

    public static MessageParser<S_SYN_AVATARLIST> Parser { get; } = new(() => new S_SYN_AVATARLIST());

    /// <summary>
    /// An empty list encodes to zero bytes; three frames give three records, each with its own tag
    /// and length.
    /// </summary>
    public RepeatedField<pbAvatarFrameJian> AvatarFrameJianList { get; } = new();

    private protected override SchemaLayout<S_SYN_AVATARLIST> Layout => Fields;
}
