/*
 * Links three string ids, Aid, Roomid and Wsid, in one flat message. The base class gets the
 * number-to-property table through Layout.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>VRChanelRoom</c>.</summary>
public sealed class pbVRChanelRoom : SchemaMessage<pbVRChanelRoom>
{
    public const int AidFieldNumber = 1;
    public const int RoomidFieldNumber = 2;
    public const int WsidFieldNumber = 3;

    /// <summary>
    /// All three are strings, so a mistaken number would not fail to decode but put one id in
    /// another's place.
    /// </summary>
    private static readonly SchemaLayout<pbVRChanelRoom> Fields = new(
        StringField(AidFieldNumber, m => m.Aid, (m, v) => m.Aid = v),
        StringField(RoomidFieldNumber, m => m.Roomid, (m, v) => m.Roomid = v),
        StringField(WsidFieldNumber, m => m.Wsid, (m, v) => m.Wsid = v));

    public static MessageParser<pbVRChanelRoom> Parser { get; } = new(() => new pbVRChanelRoom());

    [AllowNull]
    public string Aid { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Setting null yields an empty string, so test for emptiness rather than null.
    /// </summary>
    [AllowNull]
    public string Roomid { get; set => field = value ?? ""; } = "";

    [AllowNull]
    public string Wsid { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<pbVRChanelRoom> Layout => Fields;
}
