/*
 * Represents one key and value pair, used as the item type of the Chdata lists in
 * pbAvatarFrameList and pbConnectAvatars.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace Com.Message;

/// <summary>Wire record of one entry of a string-to-string dictionary.</summary>
public sealed class pbStrKeyValue : SchemaMessage<pbStrKeyValue>
{
    public const int KeyFieldNumber = 1;
    public const int ValueFieldNumber = 2;

    private static readonly SchemaLayout<pbStrKeyValue> Fields = new(
        StringField(KeyFieldNumber, m => m.Key, (m, v) => m.Key = v),
        StringField(ValueFieldNumber, m => m.Value, (m, v) => m.Value = v));

    public static MessageParser<pbStrKeyValue> Parser { get; } = new(() => new pbStrKeyValue());

    /// <summary>
    /// Uniqueness is not enforced: a list may hold the same key twice, so code building a
    /// dictionary must decide which entry wins.
    /// </summary>
    [AllowNull]
    public string Key { get; set => field = value ?? ""; } = "";

    /// <summary>
    /// Null is stored as an empty string, so the two cannot be told apart.
    /// </summary>
    [AllowNull]
    public string Value { get; set => field = value ?? ""; } = "";

    private protected override SchemaLayout<pbStrKeyValue> Layout => Fields;
}
