/*
 * Describes a message of one integer and seven strings to the schema base class. The static layout
 * pairs each field number with a getter and a setter, and Layout hands that one instance to every
 * message. The string setters turn null into an empty string, so the getters never return null.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 16: typed change: a type and seven texts.</summary>
public sealed class A_CCHANGE_OBJ : SchemaMessage<A_CCHANGE_OBJ>
{
    public const int TypeFieldNumber = 1;
    /// <summary>
    /// The letters run from 2 to 8 because Type holds 1. A_CHANGE_OBJ numbers its own A as 5, so
    /// the constants of the two messages are not interchangeable.
    /// </summary>
    public const int AFieldNumber = 2;
    public const int BFieldNumber = 3;
    public const int CFieldNumber = 4;
    public const int DFieldNumber = 5;
    public const int EFieldNumber = 6;
    public const int FFieldNumber = 7;
    public const int GFieldNumber = 8;

    private static readonly SchemaLayout<A_CCHANGE_OBJ> Fields = new(
        Int32Field(TypeFieldNumber, m => m.Type, (m, v) => m.Type = v),
        StringField(AFieldNumber, m => m.A, (m, v) => m.A = v),
        StringField(BFieldNumber, m => m.B, (m, v) => m.B = v),
        StringField(CFieldNumber, m => m.C, (m, v) => m.C = v),
        StringField(DFieldNumber, m => m.D, (m, v) => m.D = v),
        StringField(EFieldNumber, m => m.E, (m, v) => m.E = v),
        StringField(FFieldNumber, m => m.F, (m, v) => m.F = v),
        StringField(GFieldNumber, m => m.G, (m, v) => m.G = v));

    public static MessageParser<A_CCHANGE_OBJ> Parser { get; } = new(() => new A_CCHANGE_OBJ());

    public int Type { get; set; }

    /// <summary>
    /// AllowNull lets callers assign null without a warning; A = null then reads back as "", the
    /// same as a text never set.
    /// </summary>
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

    [AllowNull]
    public string F { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string G { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<A_CCHANGE_OBJ> Layout => Fields;
}
