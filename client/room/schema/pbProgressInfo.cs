/*
 * Reports loading progress for one connection: three strings, a float amount and a flag for scene
 * loading. Layout exposes the static field table to the base class, and Parser creates the blank
 * message that decoding fills.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>WsProgressInfo</c>.</summary>
public sealed class pbProgressInfo : SchemaMessage<pbProgressInfo>
{
    public const int WsidFieldNumber = 1;
    public const int NameFieldNumber = 2;
    public const int SignFieldNumber = 3;
    public const int ProgressFieldNumber = 4;
    public const int IssceneloadFieldNumber = 5;

    private static readonly SchemaLayout<pbProgressInfo> Fields = new(
        StringField(WsidFieldNumber, m => m.Wsid, (m, v) => m.Wsid = v),
        StringField(NameFieldNumber, m => m.Name, (m, v) => m.Name = v),
        StringField(SignFieldNumber, m => m.Sign, (m, v) => m.Sign = v),
        FloatField(ProgressFieldNumber, m => m.Progress, (m, v) => m.Progress = v),
        BoolField(IssceneloadFieldNumber, m => m.Issceneload, (m, v) => m.Issceneload = v));

    public static MessageParser<pbProgressInfo> Parser { get; } = new(() => new pbProgressInfo());

    /// <summary>
    /// Null becomes an empty string, so this is never null for readers.
    /// </summary>
    [AllowNull]
    public string Wsid { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Name { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Sign { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Stored without clamping or a range check, so a consumer that needs a bounded value must
    /// limit it itself.
    /// </summary>
    public float Progress { get; set; }

    /// <summary>
    /// A plain flag that starts false and is not derived from Progress.
    /// </summary>
    public bool Issceneload { get; set; }

    private protected override SchemaLayout<pbProgressInfo> Layout => Fields;
}
