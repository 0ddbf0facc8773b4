/*
 * Transports one canvas action: two identifying strings, an action code, and a vector, a string
 * and a float as possible arguments. All three arguments have their own field and none excludes
 * another, so the message itself does not say which of them belongs to which action. The static
 * table drives encoding and decoding through Layout.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>CanvasWebviewActionFrame</c>.</summary>
public sealed class pbCanvasWebviewActionFrame : SchemaMessage<pbCanvasWebviewActionFrame>
{
    public const int IdFieldNumber = 1;
    public const int CnameFieldNumber = 2;
    public const int TypeFieldNumber = 3;
    public const int V2FieldNumber = 4;
    public const int StrFieldNumber = 5;
    public const int FlFieldNumber = 6;

    /// <summary>
    /// The enum passes through int casts that do not check the range. An incoming 42 becomes an
    /// undefined enum value without an exception, so code switching on Type needs a default branch.
    /// </summary>
    private static readonly SchemaLayout<pbCanvasWebviewActionFrame> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(CnameFieldNumber, m => m.Cname, (m, v) => m.Cname = v),
        EnumField(TypeFieldNumber, m => (int)m.Type, (m, v) => m.Type = (pbCanvasViewEnum.Types.pbCanvasWebviewActionType)v),
        RecordField<pbVector2>(V2FieldNumber, m => m.V2, (m, v) => m.V2 = v),
        StringField(StrFieldNumber, m => m.Str, (m, v) => m.Str = v),
        FloatField(FlFieldNumber, m => m.Fl, (m, v) => m.Fl = v));

    public static MessageParser<pbCanvasWebviewActionFrame> Parser { get; } = new(() => new pbCanvasWebviewActionFrame());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Cname { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Starts as Click, the zero value, so an unset action looks like a click.
    /// </summary>
    public pbCanvasViewEnum.Types.pbCanvasWebviewActionType Type { get; set; }

    public pbVector2? V2 { get; set; }

    [AllowNull]
    public string Str { get; set => field = value ?? ""; } = "";

    public float Fl { get; set; }

    private protected override SchemaLayout<pbCanvasWebviewActionFrame> Layout => Fields;
}
