/*
 * Wraps one optional pbVRSaveRoomData as field 1, the same layout as C_SAVE_DATA, so the encoded
 * bytes alone cannot tell the two requests apart.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 33: ask for room data.</summary>
public sealed class C_GET_DATA : SchemaMessage<C_GET_DATA>
{
    public const int SaveDataFieldNumber = 1;

    private static readonly SchemaLayout<C_GET_DATA> Fields = new(
        RecordField<pbVRSaveRoomData>(SaveDataFieldNumber, m => m.SaveData, (m, v) => m.SaveData = v));

    public static MessageParser<C_GET_DATA> Parser { get; } = new(() => new C_GET_DATA());

    /// <summary>
    /// Null leaves the field out of the encoding.
    /// </summary>
    public pbVRSaveRoomData? SaveData { get; set; }

    private protected override SchemaLayout<C_GET_DATA> Layout => Fields;
}
