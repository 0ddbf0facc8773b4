/*
 * Carries one optional pbVRSaveRoomData as field 1, encoded through the field table.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 32: store or clear room data.</summary>
public sealed class C_SAVE_DATA : SchemaMessage<C_SAVE_DATA>
{
    public const int SaveDataFieldNumber = 1;

    private static readonly SchemaLayout<C_SAVE_DATA> Fields = new(
        RecordField<pbVRSaveRoomData>(SaveDataFieldNumber, m => m.SaveData, (m, v) => m.SaveData = v));

    public static MessageParser<C_SAVE_DATA> Parser { get; } = new(() => new C_SAVE_DATA());

    /// <summary>
    /// Null encodes to zero bytes, while a present but empty record encodes to two: tag 10 and
    /// length 0.
    /// </summary>
    public pbVRSaveRoomData? SaveData { get; set; }

    private protected override SchemaLayout<C_SAVE_DATA> Layout => Fields;
}
