/*
 * Bundles a list of avatar frames, a list of string pairs and three optional single records into
 * one protobuf message. The static table pairs a field number with accessors for its property,
 * Layout hands that table to the base class, and Parser supplies blank instances for incoming
 * data.
 */
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Wire record of <c>WsAvatarFrameList</c>.</summary>
public sealed class pbAvatarFrameList : SchemaMessage<pbAvatarFrameList>
{
    public const int AlistFieldNumber = 1;
    public const int NowsceneFieldNumber = 2;
    public const int ChdataFieldNumber = 3;
    public const int NowmediaFieldNumber = 4;
    public const int NowbigscreenFieldNumber = 5;

    /// <summary>
    /// List entries pass only a getter because the lists have no setter: items are added to the
    /// existing list, while single records are assigned whole.
    /// </summary>
    private static readonly SchemaLayout<pbAvatarFrameList> Fields = new(
        RecordsField<pbAvatarFrame>(AlistFieldNumber, m => m.Alist),
        RecordField<pbSceneInfo>(NowsceneFieldNumber, m => m.Nowscene, (m, v) => m.Nowscene = v),
        RecordsField<pbStrKeyValue>(ChdataFieldNumber, m => m.Chdata),
        RecordField<pbMediaFrame>(NowmediaFieldNumber, m => m.Nowmedia, (m, v) => m.Nowmedia = v),
        RecordField<pbBigScreen>(NowbigscreenFieldNumber, m => m.Nowbigscreen, (m, v) => m.Nowbigscreen = v));

    public static MessageParser<pbAvatarFrameList> Parser { get; } = new(() => new pbAvatarFrameList());

    public RepeatedField<pbAvatarFrame> Alist { get; } = new();

    /// <summary>
    /// Stays null until a record is assigned, so readers must check before using it.
    /// </summary>
    public pbSceneInfo? Nowscene { get; set; }

    public RepeatedField<pbStrKeyValue> Chdata { get; } = new();

    public pbMediaFrame? Nowmedia { get; set; }

    public pbBigScreen? Nowbigscreen { get; set; }

    private protected override SchemaLayout<pbAvatarFrameList> Layout => Fields;
}
