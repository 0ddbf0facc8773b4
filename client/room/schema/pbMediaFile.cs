/*
 * Describes one media file by eight strings and an update flag. It travels nested in other
 * messages: pbMediaFrame holds a list of them and pbSceneInfo an optional single one in Kod. A
 * change to its field numbers therefore alters those messages too, along with the messages that
 * contain them.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsMediaFile</c>.</summary>
public sealed class pbMediaFile : SchemaMessage<pbMediaFile>
{
    public const int RoomurlFieldNumber = 1;
    public const int PreurlFieldNumber = 2;
    public const int UrlFieldNumber = 3;
    public const int NameFieldNumber = 4;
    public const int SizeFieldNumber = 5;
    public const int MtimeFieldNumber = 6;
    public const int ExtFieldNumber = 7;
    public const int FileMd5FieldNumber = 8;
    public const int IsupdateFieldNumber = 9;

    /// <summary>
    /// The table holds accessors rather than values, so one copy serves all instances. Number and
    /// type here must match what peers use.
    /// </summary>
    private static readonly SchemaLayout<pbMediaFile> Fields = new(
        StringField(RoomurlFieldNumber, m => m.Roomurl, (m, v) => m.Roomurl = v),
        StringField(PreurlFieldNumber, m => m.Preurl, (m, v) => m.Preurl = v),
        StringField(UrlFieldNumber, m => m.Url, (m, v) => m.Url = v),
        StringField(NameFieldNumber, m => m.Name, (m, v) => m.Name = v),
        StringField(SizeFieldNumber, m => m.Size, (m, v) => m.Size = v),
        StringField(MtimeFieldNumber, m => m.Mtime, (m, v) => m.Mtime = v),
        StringField(ExtFieldNumber, m => m.Ext, (m, v) => m.Ext = v),
        StringField(FileMd5FieldNumber, m => m.FileMd5, (m, v) => m.FileMd5 = v),
        BoolField(IsupdateFieldNumber, m => m.Isupdate, (m, v) => m.Isupdate = v));

    public static MessageParser<pbMediaFile> Parser { get; } = new(() => new pbMediaFile());

    /// <summary>
    /// The setter turns null into an empty string because protobuf strings cannot be null;
    /// AllowNull lets callers pass null without a compiler warning.
    /// </summary>
    [AllowNull]
    public string Roomurl { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Preurl { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Url { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Name { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Size is text, so parse it before doing arithmetic or comparing: as strings, "9" sorts after
    /// "10".
    /// </summary>
    [AllowNull]
    public string Size { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Also text, and no format is enforced here.
    /// </summary>
    [AllowNull]
    public string Mtime { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Ext { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string FileMd5 { get; set => field = value ?? ""; } = "";

    public bool Isupdate { get; set; }

    private protected override SchemaLayout<pbMediaFile> Layout => Fields;
}
