/*
 * Sends a list of media files together with sender and target ids, an info string, a post kind and
 * an update flag. It is a message in its own right and also the type of Nowmedia in
 * pbAvatarFrameList and pbConnectAvatars, so layout changes reach those two as well.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Wire record of <c>WsMediaFrame</c>.</summary>
public sealed class pbMediaFrame : SchemaMessage<pbMediaFrame>
{
    public const int WsidFieldNumber = 1;
    public const int InfoFieldNumber = 2;
    public const int FilesFieldNumber = 3;
    public const int PkindFieldNumber = 4;
    public const int TowsidFieldNumber = 5;
    public const int IsupdateFieldNumber = 6;

    /// <summary>
    /// Pkind is cast to and from int without a range check, so a number outside pbMediaPostKind
    /// survives decoding as an undefined value.
    /// </summary>
    private static readonly SchemaLayout<pbMediaFrame> Fields = new(
        StringField(WsidFieldNumber, m => m.Wsid, (m, v) => m.Wsid = v),
        StringField(InfoFieldNumber, m => m.Info, (m, v) => m.Info = v),
        RecordsField<pbMediaFile>(FilesFieldNumber, m => m.Files),
        EnumField(PkindFieldNumber, m => (int)m.Pkind, (m, v) => m.Pkind = (pbMediaEnum.Types.pbMediaPostKind)v),
        StringField(TowsidFieldNumber, m => m.Towsid, (m, v) => m.Towsid = v),
        BoolField(IsupdateFieldNumber, m => m.Isupdate, (m, v) => m.Isupdate = v));

    public static MessageParser<pbMediaFrame> Parser { get; } = new(() => new pbMediaFrame());

    [AllowNull]
    public string Wsid { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Info { get; set => field = value ?? ""; } = "";

    public RepeatedField<pbMediaFile> Files { get; } = new();

    public pbMediaEnum.Types.pbMediaPostKind Pkind { get; set; }

    /// <summary>
    /// Independent of Pkind: setting a target here does not change the kind, and no check ties the
    /// two together.
    /// </summary>
    [AllowNull]
    public string Towsid { get; set => field = value ?? ""; } = "";

    public bool Isupdate { get; set; }

    private protected override SchemaLayout<pbMediaFrame> Layout => Fields;
}
