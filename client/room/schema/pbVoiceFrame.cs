/*
 * Transmits a voice frame as two strings, two signed numbers, an optional 3D vector, a float and a
 * flag. The static table ties field numbers 1 to 7 to the properties and reaches the base class
 * through Layout.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsVoiceFrame</c>.</summary>
public sealed class pbVoiceFrame : SchemaMessage<pbVoiceFrame>
{
    public const int IdFieldNumber = 1;
    public const int VFieldNumber = 2;
    public const int ChFieldNumber = 3;
    public const int FrFieldNumber = 4;
    public const int V3FieldNumber = 5;
    public const int LFieldNumber = 6;
    public const int ZFieldNumber = 7;

    /// <summary>
    /// Ch and Fr use zigzag sint32: -2 becomes 3 and 2 becomes 4. A peer reading them as int32
    /// would get those encoded numbers instead.
    /// </summary>
    private static readonly SchemaLayout<pbVoiceFrame> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(VFieldNumber, m => m.V, (m, v) => m.V = v),
        SInt32Field(ChFieldNumber, m => m.Ch, (m, v) => m.Ch = v),
        SInt32Field(FrFieldNumber, m => m.Fr, (m, v) => m.Fr = v),
        RecordField<pbVector3>(V3FieldNumber, m => m.V3, (m, v) => m.V3 = v),
        FloatField(LFieldNumber, m => m.L, (m, v) => m.L = v),
        BoolField(ZFieldNumber, m => m.Z, (m, v) => m.Z = v));

    public static MessageParser<pbVoiceFrame> Parser { get; } = new(() => new pbVoiceFrame());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Being a protobuf string, it holds text only, so binary content needs a text encoding before
    /// it is assigned.
    /// </summary>
    [AllowNull]
    public string V { get; set => field = value ?? ""; } = "";

    public int Ch { get; set; }

    public int Fr { get; set; }

    public pbVector3? V3 { get; set; }

    public float L { get; set; }

    public bool Z { get; set; }

    private protected override SchemaLayout<pbVoiceFrame> Layout => Fields;
}
