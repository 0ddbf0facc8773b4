/*
 * Carries one key and value pair with three flags for room storage. The message only transports
 * these settings; nothing here acts on them or checks which flags are combined. Layout returns the
 * static table that the base class uses for the fields.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of <c>VRSaveRoomData</c>.</summary>
public sealed class pbVRSaveRoomData : SchemaMessage<pbVRSaveRoomData>
{
    public const int IsclearFieldNumber = 1;
    public const int SallFieldNumber = 2;
    public const int ForeverFieldNumber = 3;
    public const int KeyFieldNumber = 4;
    public const int ValueFieldNumber = 5;

    private static readonly SchemaLayout<pbVRSaveRoomData> Fields = new(
        BoolField(IsclearFieldNumber, m => m.Isclear, (m, v) => m.Isclear = v),
        BoolField(SallFieldNumber, m => m.Sall, (m, v) => m.Sall = v),
        BoolField(ForeverFieldNumber, m => m.Forever, (m, v) => m.Forever = v),
        StringField(KeyFieldNumber, m => m.Key, (m, v) => m.Key = v),
        StringField(ValueFieldNumber, m => m.Value, (m, v) => m.Value = v));

    public static MessageParser<pbVRSaveRoomData> Parser { get; } = new(() => new pbVRSaveRoomData());

    /// <summary>
    /// The flags are independent and start false, so more than one can be set at once.
    /// </summary>
    public bool Isclear { get; set; }

    public bool Sall { get; set; }

    public bool Forever { get; set; }

    [AllowNull]
    public string Key { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// The value is text, so structured data has to be serialized to a string first.
    /// </summary>
    [AllowNull]
    public string Value { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<pbVRSaveRoomData> Layout => Fields;
}
