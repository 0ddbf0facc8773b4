/*
 * Holds three strings and two whole numbers as one flat message with no nested records. The static
 * table binds field numbers 1 to 5 to the properties, and the base class reaches it through
 * Layout.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsPicFrame</c>.</summary>
public sealed class pbPicFrame : SchemaMessage<pbPicFrame>
{
    public const int IdFieldNumber = 1;
    public const int PFieldNumber = 2;
    public const int TpFieldNumber = 3;
    public const int WFieldNumber = 4;
    public const int HFieldNumber = 5;

    /// <summary>
    /// The two numbers use plain int32, unlike the sint32 fields in pbVoiceFrame. A negative value
    /// would take ten bytes, while 300 takes two.
    /// </summary>
    private static readonly SchemaLayout<pbPicFrame> Fields = new(
        StringField(IdFieldNumber, m => m.Id, (m, v) => m.Id = v),
        StringField(PFieldNumber, m => m.P, (m, v) => m.P = v),
        StringField(TpFieldNumber, m => m.Tp, (m, v) => m.Tp = v),
        Int32Field(WFieldNumber, m => m.W, (m, v) => m.W = v),
        Int32Field(HFieldNumber, m => m.H, (m, v) => m.H = v));

    public static MessageParser<pbPicFrame> Parser { get; } = new(() => new pbPicFrame());

    [AllowNull]
    public string Id { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Protobuf strings are UTF-8 text, so raw binary data must be encoded as text first.
    /// </summary>
    [AllowNull]
    public string P { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Tp { get; set => field = value ?? ""; } = "";

    public int W { get; set; }

    public int H { get; set; }

    private protected override SchemaLayout<pbPicFrame> Layout => Fields;
}
