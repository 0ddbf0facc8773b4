/*
 * Groups a repeated list of pbPlaceMark records under an enum kind and two texts. The static
 * layout binds the four fields to their numbers, and the parser fills an empty message through it.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Room message 17: list of place marks.</summary>
public sealed class A_PLACEMARK_LIST : SchemaMessage<A_PLACEMARK_LIST>
{
    public const int KindFieldNumber = 1;
    public const int IdFieldNumber = 2;
    public const int GnameFieldNumber = 3;
    public const int MarksFieldNumber = 4;

    private static readonly SchemaLayout<A_PLACEMARK_LIST> Fields = new(
        EnumField(KindFieldNumber, m => (int)m.Kind, (m, v) => m.Kind = (pbPlayceEnum.Types.pbPlaycePortKind)v),
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(GnameFieldNumber, m => m.Gname, (m, v) => m.Gname = v),
        RecordsField<pbPlaceMark>(MarksFieldNumber, m => m.Marks));

    public static MessageParser<A_PLACEMARK_LIST> Parser { get; } = new(() => new A_PLACEMARK_LIST());

    /// <summary>
    /// The layout casts it to int and back unchecked, so code that switches on it needs a case for
    /// unknown numbers.
    /// </summary>
    public pbPlayceEnum.Types.pbPlaycePortKind Kind { get; set; }

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Gname { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Never null; a message without marks has an empty list, so a loop over it simply does
    /// nothing.
    /// </summary>
    public RepeatedField<pbPlaceMark> Marks { get; } = new();

    private protected override SchemaLayout<A_PLACEMARK_LIST> Layout => Fields;
}
