/*
 * Carries two integers as varints, each left out when zero, so a message of zeros encodes to no
 * bytes.
 */
using Google.Protobuf;

namespace Com.Message;

/// <summary>Room message 10: test request of two integers.</summary>
public sealed class C_TEST_MSG : SchemaMessage<C_TEST_MSG>
{
    public const int KeyFieldNumber = 1;
    public const int ValueFieldNumber = 2;

    /// <summary>
    /// Key 1 and Value 2 encode as the bytes 8, 1, 16, 2: each tag is the number times 8 plus wire
    /// type 0.
    /// </summary>
    private static readonly SchemaLayout<C_TEST_MSG> Fields = new(
        Int32Field(KeyFieldNumber, m => m.Key, (m, v) => m.Key = v),
        Int32Field(ValueFieldNumber, m => m.Value, (m, v) => m.Value = v));

    public static MessageParser<C_TEST_MSG> Parser { get; } = new(() => new C_TEST_MSG());

    public int Key { get; set; }

    public int Value { get; set; }

    private protected override SchemaLayout<C_TEST_MSG> Layout => Fields;
}
