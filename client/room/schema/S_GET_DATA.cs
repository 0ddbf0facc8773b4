/*
 * Returns room data as a list of pbStrKeyValue entries, each written as its own field 1.
 */
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace Com.Message;

/// <summary>Room message 34: room data.</summary>
public sealed class S_GET_DATA : SchemaMessage<S_GET_DATA>
{
    public const int DataDicFieldNumber = 1;

    private static readonly SchemaLayout<S_GET_DATA> Fields = new(
        RecordsField<pbStrKeyValue>(DataDicFieldNumber, m => m.DataDic));

    public static MessageParser<S_GET_DATA> Parser { get; } = new(() => new S_GET_DATA());

    /// <summary>
    /// A list and not a map: entries with the same key are all kept, in wire order.
    /// </summary>
    public RepeatedField<pbStrKeyValue> DataDic { get; } = new();

    private protected override SchemaLayout<S_GET_DATA> Layout => Fields;
}
