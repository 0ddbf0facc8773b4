/*
 * Carries one pbPicFrame record as field 1 through a static layout.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 38: picture frame.</summary>
public sealed class A_VR_PIC : SchemaMessage<A_VR_PIC>
{
    public const int VrPicFieldNumber = 1;

    private static readonly SchemaLayout<A_VR_PIC> Fields = new(
        RecordField<pbPicFrame>(VrPicFieldNumber, m => m.VrPic, (m, v) => m.VrPic = v));

    public static MessageParser<A_VR_PIC> Parser { get; } = new(() => new A_VR_PIC());

    /// <summary>
    /// Null on a new message; the parser's factory starts from that state too.
    /// </summary>
    public pbPicFrame? VrPic { get; set; }

    private protected override SchemaLayout<A_VR_PIC> Layout => Fields;
}
