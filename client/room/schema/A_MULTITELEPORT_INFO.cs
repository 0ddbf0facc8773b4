/*
 * Combines an id, an enum kind and a flag with a repeated list of pbTeleTransform records. The
 * layout reads and writes the single values through accessor pairs, but takes only a getter for
 * the list, which is filled in place.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Room message 18: a teleport kind with a list of target transforms.</summary>
public sealed class A_MULTITELEPORT_INFO : SchemaMessage<A_MULTITELEPORT_INFO>
{
    public const int IdFieldNumber = 1;
    public const int TeleKindFieldNumber = 2;
    public const int IsArrowFieldNumber = 3;
    public const int AllTeleTransformsFieldNumber = 4;

    private static readonly SchemaLayout<A_MULTITELEPORT_INFO> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        EnumField(TeleKindFieldNumber, m => (int)m.TeleKind, (m, v) => m.TeleKind = (pbTeleportEnum.Types.pbTeleportKind)v),
        BoolField(IsArrowFieldNumber, m => m.IsArrow, (m, v) => m.IsArrow = v),
        RecordsField<pbTeleTransform>(AllTeleTransformsFieldNumber, m => m.AllTeleTransforms));

    public static MessageParser<A_MULTITELEPORT_INFO> Parser { get; } = new(() => new A_MULTITELEPORT_INFO());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    public pbTeleportEnum.Types.pbTeleportKind TeleKind { get; set; }

    public bool IsArrow { get; set; }

    /// <summary>
    /// Created with the message and without a setter: add to it or clear it, but do not expect to
    /// replace it.
    /// </summary>
    public RepeatedField<pbTeleTransform> AllTeleTransforms { get; } = new();

    private protected override SchemaLayout<A_MULTITELEPORT_INFO> Layout => Fields;
}
