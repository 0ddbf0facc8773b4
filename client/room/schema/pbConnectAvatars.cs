/*
 * Combines a connection's string id, sort number and pen colour with lists of avatar frames and
 * string pairs, plus optional scene, media and big-screen records. The last three records and the
 * string pairs use the same types as in pbAvatarFrameList but different field numbers, so the
 * bytes of the two messages are not interchangeable. Layout gives the base class the static table
 * that links numbers to properties.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Wire record of <c>ConnectAvatars</c>.</summary>
public sealed class pbConnectAvatars : SchemaMessage<pbConnectAvatars>
{
    public const int WsidFieldNumber = 1;
    public const int SortFieldNumber = 2;
    public const int NowpencolorFieldNumber = 3;
    public const int SceneavatarsFieldNumber = 4;
    public const int NowsceneFieldNumber = 5;
    public const int ChdataFieldNumber = 6;
    public const int NowmediaFieldNumber = 7;
    public const int NowbigscreenFieldNumber = 8;

    /// <summary>
    /// Sort is sint32, where -1 is encoded as 1 and 1 as 2, so small negative values stay short.
    /// Both ends must use the same encoding.
    /// </summary>
    private static readonly SchemaLayout<pbConnectAvatars> Fields = new(
        StringField(WsidFieldNumber, m => m.Wsid, (m, v) => m.Wsid = v),
        SInt32Field(SortFieldNumber, m => m.Sort, (m, v) => m.Sort = v),
        StringField(NowpencolorFieldNumber, m => m.Nowpencolor, (m, v) => m.Nowpencolor = v),
        RecordsField<pbAvatarFrame>(SceneavatarsFieldNumber, m => m.Sceneavatars),
        RecordField<pbSceneInfo>(NowsceneFieldNumber, m => m.Nowscene, (m, v) => m.Nowscene = v),
        RecordsField<pbStrKeyValue>(ChdataFieldNumber, m => m.Chdata),
        RecordField<pbMediaFrame>(NowmediaFieldNumber, m => m.Nowmedia, (m, v) => m.Nowmedia = v),
        RecordField<pbBigScreen>(NowbigscreenFieldNumber, m => m.Nowbigscreen, (m, v) => m.Nowbigscreen = v));

    public static MessageParser<pbConnectAvatars> Parser { get; } = new(() => new pbConnectAvatars());

    [AllowNull]
    public string Wsid { get; set => field = value ?? ""; } = "";

    public int Sort { get; set; }

    [AllowNull]
    public string Nowpencolor { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// The list exists from construction and cannot be replaced. Fill it with Add or AddRange;
    /// RepeatedField throws on null items.
    /// </summary>
    public RepeatedField<pbAvatarFrame> Sceneavatars { get; } = new();

    public pbSceneInfo? Nowscene { get; set; }

    public RepeatedField<pbStrKeyValue> Chdata { get; } = new();

    public pbMediaFrame? Nowmedia { get; set; }

    public pbBigScreen? Nowbigscreen { get; set; }

    private protected override SchemaLayout<pbConnectAvatars> Layout => Fields;
}
