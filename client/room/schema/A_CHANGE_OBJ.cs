/*
 * Describes a message made up of nine strings, numbered 1 to 9 in the order they are declared. The
 * static layout binds each number to its property, and the parser starts from an empty message
 * whose texts are all "". A null assigned to a property is stored as an empty string, so reading
 * code needs no null checks.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 15: change of a shared object.</summary>
public sealed class A_CHANGE_OBJ : SchemaMessage<A_CHANGE_OBJ>
{
    public const int IdFieldNumber = 1;
    public const int NameFieldNumber = 2;
    public const int KindFieldNumber = 3;
    public const int ChangenumFieldNumber = 4;
    /// <summary>
    /// The lettered texts follow the four named ones, so A to E take 5 to 9.
    /// </summary>
    public const int AFieldNumber = 5;
    public const int BFieldNumber = 6;
    public const int CFieldNumber = 7;
    public const int DFieldNumber = 8;
    public const int EFieldNumber = 9;

    /// <summary>
    /// A new text needs its own unused number, a property and an entry here; without the entry the
    /// layout does not know the field.
    /// </summary>
    private static readonly SchemaLayout<A_CHANGE_OBJ> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(NameFieldNumber, m => m.Name, (m, v) => m.Name = v),
        StringField(KindFieldNumber, m => m.Kind, (m, v) => m.Kind = v),
        StringField(ChangenumFieldNumber, m => m.Changenum, (m, v) => m.Changenum = v),
        StringField(AFieldNumber, m => m.A, (m, v) => m.A = v),
        StringField(BFieldNumber, m => m.B, (m, v) => m.B = v),
        StringField(CFieldNumber, m => m.C, (m, v) => m.C = v),
        StringField(DFieldNumber, m => m.D, (m, v) => m.D = v),
        StringField(EFieldNumber, m => m.E, (m, v) => m.E = v));

    public static MessageParser<A_CHANGE_OBJ> Parser { get; } = new(() => new A_CHANGE_OBJ());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Name { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Kind { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Text like the others, despite its name: a caller with a number has to format and parse it.
    /// </summary>
    [AllowNull]
    public string Changenum { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string A { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string B { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string C { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string D { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string E { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<A_CHANGE_OBJ> Layout => Fields;
}
